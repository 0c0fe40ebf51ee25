using System.Net;
using Tarvix.BoardSimulator;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class LanTests
{
    // The sweep covers 10.77.0.x only, so the first board can be found by broadcast alone. The second has the sweep's last
    // address, and is reached only if the probes to all the absent hosts before it do not jam the socket.
    [Theory]
    [InlineData("10.77.9.9", true)]
    [InlineData("10.77.0.254", false)]
    public void The_board_is_found_by_broadcast_or_else_by_the_sweep(string address, bool hearsBroadcasts)
    {
        using var headsetSide = new NetworkNamespace();
        using var boardSide = new NetworkNamespace();
        headsetSide.Connect("10.77.0.23/16", boardSide, $"{address}/16");
        using var board = new SimulatedBoard(boardSide, address: hearsBroadcasts ? null : IPAddress.Parse(address));
        using var rig = new LinkRig(headsetSide);
        rig.Host.WaitUntil(() => headsetSide.GetInterfaceAddresses().Count > 0 && boardSide.GetInterfaceAddresses().Count > 0);

        rig.StartCoordinator();
        Assert.True(SpinWait.SpinUntil(() => !rig.Coordinator.StatusProbeInFlight, 2 * LinkRig.PatientMs));

        // A board that hears broadcasts gets the directed and the limited one, and its second reply must not spoil the first pass.
        Assert.Equal((true, "10.77.0.23/16"), (rig.Coordinator.S3Connected, rig.Coordinator.QuestNetworkSummary));
        Assert.Equal(hearsBroadcasts, board.CountRequests(TarvixQuestProtocol.Discovery) > 1);
        Assert.Equal(1, board.CountRequests(TarvixQuestProtocol.QuestTransportStatusRequest));

        rig.Host.WaitUntil(() => rig.Receiver.IsConnected);
        Assert.Equal(address, rig.Receiver.ControllerAddress);
    }
}
