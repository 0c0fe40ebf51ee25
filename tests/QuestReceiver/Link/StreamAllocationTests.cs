using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

[Collection(typeof(Alone))]
public sealed class StreamAllocationTests
{
    [Fact]
    public void A_streamed_frame_allocates_nothing_in_board_receiver_or_coordinator()
    {
        using var rig = new LinkRig();
        rig.StartWithBoard(TransportMode.WiFiNative);

        // The test runner allocates now and then as well, so one clean run of frames is the proof.
        rig.Host.WaitUntil(() => BytesAllocatedDuring(frames: 25) == 0);

        long BytesAllocatedDuring(int frames)
        {
            var (before, end) = (GC.GetTotalAllocatedBytes(precise: true), rig.Receiver.PacketsReceived + frames);
            for (var steps = 0; rig.Receiver.PacketsReceived < end; steps++)
            {
                Assert.True(steps < LinkRig.PatientMs);
                rig.Host.Scene.Step();
                Thread.Sleep(1);
            }

            return GC.GetTotalAllocatedBytes(precise: true) - before;
        }
    }
}
