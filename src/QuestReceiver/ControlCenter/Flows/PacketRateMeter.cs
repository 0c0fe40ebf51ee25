/*
 * Derives a rate from the growth of the receiver's packet count, and relies on being called
 * repeatedly. One method restarts the window when the running state flips; the other closes it
 * once a second has passed, and until then PacketRateHz keeps its last value.
 */
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The receiver's packets per second, measured over windows of at least one second.</summary>
internal sealed class PacketRateMeter(TarvixQuestReceiver receiver, FrameClock clock)
{
    private const double WindowSeconds = 1;

    private double _rateSampleTime = clock.UnscaledTime;
    private long _rateSamplePackets = receiver.PacketsReceived;
    private bool _wasRunning;

    public float PacketRateHz { get; private set; }

    /// <summary>Starts from nothing whenever the receiver has started or stopped.</summary>
    public void SampleRealtimeSessionBoundary()
    {
        if (receiver.IsRunning != _wasRunning)
        {
            _wasRunning = !_wasRunning;
            BeginWindow(rate: 0f);
        }
    }

    public void UpdatePacketRate()
    {
        var (packets, seconds) = (receiver.PacketsReceived - _rateSamplePackets, clock.UnscaledTime - _rateSampleTime);
        // A count below the sample means that counting began again, so the difference gives no
        // rate.
        if (!receiver.IsRunning || packets < 0)
        {
            BeginWindow(rate: 0f);
        }
        else if (seconds >= WindowSeconds)
        {
            // 250 packets in 1.25 seconds give 200 Hz.
            BeginWindow((float)(packets / seconds));
        }
    }

    private void BeginWindow(float rate) =>
        (PacketRateHz, _rateSampleTime, _rateSamplePackets) = (rate, clock.UnscaledTime, receiver.PacketsReceived);
}
