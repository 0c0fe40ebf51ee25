using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Quest;

/// <summary>Runs the receiver only while the S3 is verified to be in Wi-Fi Native. Main thread only.</summary>
internal sealed class ReceiverControl(TarvixQuestReceiver receiver, AddressMemory addresses)
{
    public bool HasLiveInput => receiver.IsConnected;

    /// <summary>Stops the receiver, and keeps it from starting again by itself when the application resumes.</summary>
    public void Stop()
    {
        receiver.AutoStart = false;
        receiver.StopReceiver();
    }

    /// <summary>Takes note of the receiver's S3. Live input proves its address as well as any reply does.</summary>
    public void NoteAddress()
    {
        var address = receiver.ControllerAddress;
        addresses.NoteReceiverAddress(address);
        if (HasLiveInput)
        {
            addresses.Record(address);
        }
    }

    /// <summary>Carries out the stop and the start that a picture asks for, in that order.</summary>
    public void Follow(TransportPicture picture)
    {
        if (picture.Needs(MainThreadWork.StopReceiver))
        {
            Stop();
        }

        if (picture.Needs(MainThreadWork.StartReceiver) && picture.IsVerified(TransportMode.WiFiNative) && !receiver.IsRunning)
        {
            if (addresses.KnownAddress is { } known)
            {
                receiver.SetPreferredControllerAddress(known.ToString());
            }

            receiver.AutoStart = true;
            receiver.StartReceiver();
        }
    }
}
