using System.Net;
using Tarvix.BoardSimulator;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

/// <summary>A receiver, with or without its coordinator, in a headless host, and whatever boards a test puts beside it.</summary>
internal sealed class LinkRig : IDisposable
{
    /// <summary>A reply time-out that even a busy machine keeps, for exchanges that are meant to be answered.</summary>
    public const int PatientMs = 10_000;

    /// <summary>A reply time-out for exchanges that are meant to go unanswered.</summary>
    public const int HastyMs = 20;

    private readonly List<IDisposable> _peers = [];

    public LinkRig(INetwork? network = null)
    {
        Host = new HeadlessHost(network: network);
        Receiver = new TarvixQuestReceiver { AutoStart = false, DiscoveryRetrySeconds = 0.05f, DisconnectTimeoutSeconds = 60 };
        Receiver.StatusChanged += Statuses.Add;
        Receiver.ConnectionChanged += ConnectionEvents.Add;
        Host.Scene.CreateObject("Link").Add(Receiver);
    }

    public HeadlessHost Host { get; }

    public TarvixQuestReceiver Receiver { get; }

    /// <summary>Idle until <see cref="StartCoordinator"/>. After its first probe it probes only when asked.</summary>
    public TarvixQuestTransportCoordinator Coordinator { get; } = new() { ManagementTimeoutMs = PatientMs, StatusRefreshSeconds = 3600 };

    public List<string> Statuses { get; } = [];

    public List<bool> ConnectionEvents { get; } = [];

    public SimulatedBoard AddBoard(TransportMode mode = TransportMode.WiFiNative, string? address = null) =>
        Keep(new SimulatedBoard(Host.Network, mode: mode, address: address is null ? null : IPAddress.Parse(address)));

    /// <summary>A bare socket through which the test plays a peer by hand.</summary>
    public ScriptedPeer AddPeer(int port = 0, string address = "127.0.0.1") =>
        Keep(new ScriptedPeer(Host.Network.Open(port, address: IPAddress.Parse(address))));

    /// <summary>Adds the coordinator and runs its first frame, in which the first probe starts.</summary>
    public void StartCoordinator()
    {
        Receiver.Object.Add(Coordinator);
        Host.Step();
    }

    /// <summary>Adds a board and waits until the coordinator has verified it and, in Wi-Fi Native, its stream is live.</summary>
    public SimulatedBoard StartWithBoard(TransportMode mode)
    {
        var board = AddBoard(mode);
        StartCoordinator();
        Host.WaitUntil(() => Coordinator.S3Connected && (mode != TransportMode.WiFiNative || Receiver.IsConnected));
        return board;
    }

    /// <summary>Runs one status probe to its end and gives the status line.</summary>
    public string Probe()
    {
        Coordinator.RefreshTransportStatus();
        return Settle();
    }

    /// <summary>Waits until no exchange is under way and the main thread has acted on the outcome. Gives the status line.</summary>
    public string Settle()
    {
        Assert.True(SpinWait.SpinUntil(IsIdle, 2 * PatientMs), "An exchange never ended.");
        var status = Coordinator.LastControllerStatus;
        Host.Step();
        return status;
    }

    public void WaitForStatus(string status) => Host.WaitUntil(() => Statuses.Contains(status), status);

    public void Dispose()
    {
        _peers.ForEach(peer => peer.Dispose());
        Host.Dispose();
    }

    private bool IsIdle() => !Coordinator.CommandPending && !Coordinator.StatusProbeInFlight
        && !Coordinator.BleOutputProfileCommandPending && !Coordinator.GamepadProfileSyncPending;

    private T Keep<T>(T peer)
        where T : IDisposable
    {
        _peers.Add(peer);
        return peer;
    }
}
