using System.Net.Sockets;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProtocol;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

public sealed class ReceiverTests : IDisposable
{
    private readonly ScriptedNetwork _network = new();
    private readonly LinkRig _rig;

    public ReceiverTests() => _rig = new LinkRig(_network);

    private HeadlessHost Host => _rig.Host;

    private TarvixQuestReceiver Receiver => _rig.Receiver;

    private TarvixQuestFrame Frame => Receiver.LatestFrame;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void It_connects_times_out_to_neutral_and_recovers()
    {
        var board = _rig.AddBoard();
        board.HoldInput([1000], buttons: 0b10, hat: 2);
        Receiver.StartReceiver();
        Receiver.StartReceiver();
        Assert.Equal(double.PositiveInfinity, Receiver.LastValidPacketAgeSeconds);

        _rig.WaitForStatus("Realtime controller stream connected.");
        Host.Step();
        Assert.Equal(
            [
                "Wi-Fi receiver session 1 starting. Waiting for ESP32-S3 discovery...",
                "ESP32-S3 discovered at 127.0.0.1. Controller: DJI C5 (VID 0x2CA3 / PID 0x1020). Runtime streaming requested.",
                "Realtime controller stream connected.",
            ],
            _rig.Statuses);
        Assert.Equal((true, 1000, true, 2), (Receiver.IsConnected, Frame.GetAxisRaw(0), Frame.GetButton(1), Frame.GetHat(0)));
        var epoch = Receiver.InputEpoch;

        board.Faults.Silent = true;
        Receiver.DisconnectTimeoutSeconds = 0.1f;
        _rig.WaitForStatus("Realtime stream timed out. Reconnecting...");
        Assert.Equal((false, 0, 8, ""), (Receiver.IsConnected, Frame.AxisCount, Frame.Hats[0], Receiver.ControllerAddress));
        Assert.Equal((epoch + 1, 1, 0), (Receiver.InputEpoch, Receiver.StreamTimeouts, Receiver.RealtimeRecoveries));
        Assert.False(_rig.ConnectionEvents[^1]);

        Receiver.DisconnectTimeoutSeconds = 60;
        board.Restart();
        board.Faults.Silent = false;
        Host.WaitUntil(() => _rig.ConnectionEvents[^1]);
        Assert.Equal((1000, 1L, 0L), ((int)Frame.GetAxisRaw(0), Receiver.RealtimeRecoveries, Receiver.SequenceGaps));
    }

    [Fact]
    public void A_pause_turns_the_input_neutral_at_once_and_tells_the_board_nothing()
    {
        var board = _rig.AddBoard();
        Receiver.AutoStart = true;
        Host.Scene.SetFocused(true);
        Host.WaitUntil(() => Receiver.IsConnected);

        Host.Scene.SetPaused(true);
        Assert.Equal((false, false, 0), (Receiver.IsRunning, Receiver.IsConnected, Frame.AxisCount));
        _rig.WaitForStatus("Wi-Fi receiver session 1 stopped locally; S3 Wi-Fi transport unchanged.");
        Assert.True(board.IsStreaming);

        Host.Scene.SetPaused(false);
        Host.WaitUntil(() => Receiver.IsConnected);
        Assert.Equal(2, Receiver.ReceiverGeneration);
    }

    [Fact]
    public void Overwritten_frames_are_counted_and_only_missing_numbers_are_gaps()
    {
        var session = Receiver.State.Begin()!;
        (long, long) After(params uint[] sequences)
        {
            Array.ForEach(sequences, sequence => Receiver.State.PublishLiveFrame(session, new TarvixQuestFrame { Sequence = sequence }));
            Host.Step();
            return (Receiver.PacketsReceived, Receiver.SequenceGaps);
        }

        Assert.Equal((1, 0), After(4));
        Assert.Equal((6, 0), After(5, 6, 7, 8, 9));
        Assert.Equal((9, 8), After(10, 11, 20));
        Assert.Equal((10, 8), After(uint.MaxValue));
        Assert.Equal((11, 9), After(1));

        Receiver.State.LoseBoard(session);
        Assert.Equal((12, 9), After(500));

        Receiver.StopReceiver();
        Assert.Equal((12, 9), After(600));
    }

    [Fact]
    public void A_connection_made_in_the_middle_of_a_frame_is_still_announced()
    {
        var session = Receiver.State.Begin()!;
        Receiver.State.SetConnected(session, "127.0.0.1", isRecovery: false);
        Host.Step();

        Receiver.State.PublishLiveFrame(session, new TarvixQuestFrame());
        Host.Run(0.1);

        Assert.Equal([false, true], _rig.ConnectionEvents);
    }

    [Fact]
    public void Strays_neither_get_in_nor_hold_up_the_stream_nor_keep_it_alive()
    {
        const uint Frames = 100;
        var (board, stranger) = (_rig.AddPeer(address: "127.0.0.7"), _rig.AddPeer(address: "127.0.0.8"));
        Receiver.DiscoveryRetrySeconds = 3600;
        Receiver.StartReceiver();
        Host.WaitUntil(() => Sent(board, ScriptedPeer.Frame(0)) && Receiver.IsConnected);
        Assert.Equal("127.0.0.7", Receiver.ControllerAddress);
        Receiver.FrameReceived += frame => Assert.InRange(frame.Sequence, 0u, Frames);

        // A pause of 5 ms after each of these 10,000 strays would overrun the deadline.
        var sent = 0u;
        Host.WaitUntil(() =>
        {
            if (Frame.Sequence == sent && sent < Frames)
            {
                for (var i = 0; i < 50; i++)
                {
                    stranger.SendToReceiver(ScriptedPeer.Frame(999));
                    board.SendToReceiver([.. ScriptedPeer.Frame(999), .. new byte[i % 2 * 300 + 1]]);
                }

                sent++;
            }

            // Sent until it is seen, since a full receive buffer drops frames as well as strays.
            board.SendToReceiver(ScriptedPeer.Frame(sent));
            return Frame.Sequence == Frames;
        });

        Receiver.DisconnectTimeoutSeconds = 0.2f;
        Host.WaitUntil(() => Sent(board, [1, 2, 3]) && !Receiver.IsConnected);

        static bool Sent(ScriptedPeer peer, byte[] packet)
        {
            peer.SendToReceiver(packet);
            return true;
        }
    }

    [Fact]
    public void Only_the_boards_own_acknowledgement_of_a_start_counts()
    {
        var (board, stranger) = (_rig.AddPeer(ManagementPort, "127.0.0.7"), _rig.AddPeer());
        Receiver.SetPreferredControllerAddress("127.0.0.7");
        Receiver.StartReceiver();

        board.Expect(Discovery);
        board.Reply(BuildDiscoveryResponse());
        board.Expect(RuntimeControl);
        board.Reply(BuildRuntimeControlAck(start: false));
        stranger.Send(BuildRuntimeControlAck(start: true), board.LastSender);

        _rig.WaitForStatus("ESP32-S3 discovered, but Quest Wi-Fi RUNTIME START was not acknowledged. Transport remains unchanged.");
        Host.WaitUntil(() => !Receiver.IsRunning);
    }

    [Fact]
    public void A_discovery_reply_left_over_from_before_a_time_out_does_not_end_the_session()
    {
        var board = _rig.AddPeer(ManagementPort);
        Receiver.StartReceiver();
        board.Expect(Discovery);
        board.Reply(BuildDiscoveryResponse());
        board.Expect(RuntimeControl);
        board.Reply(BuildRuntimeControlAck(start: true));
        board.Reply(BuildDiscoveryResponse());
        board.SendToReceiver(ScriptedPeer.Frame(0));
        Host.WaitUntil(() => Receiver.IsConnected);

        Receiver.DisconnectTimeoutSeconds = 0.05f;

        // Nobody has answered this time, so there is nobody to ask for a start.
        Assert.Equal([Discovery, Discovery], [board.Receive()[3], board.Receive()[3]]);
        Assert.True(Receiver.IsRunning);
    }

    [Fact]
    public void A_board_that_acknowledges_but_does_not_stream_is_asked_again()
    {
        var board = _rig.AddBoard(TransportMode.None);
        Receiver.DisconnectTimeoutSeconds = 0.05f;
        Receiver.StartReceiver();

        _rig.WaitForStatus("ESP32-S3 is reachable but no realtime input arrived. Retrying discovery/runtime start...");
        Host.WaitUntil(() => board.CountRequests(RuntimeControl) >= 2);
        Assert.Equal(0, Receiver.StreamTimeouts);
    }

    [Fact]
    public void A_missing_identity_is_fetched_on_request()
    {
        var board = _rig.AddBoard();
        var announced = new List<string>();
        Receiver.ControllerIdentityChanged += identity => announced.Add(identity.DisplayName);
        board.Faults.WithholdsIdentity = true;
        Assert.False(Receiver.RequestControllerIdentityRefresh());
        Receiver.StartReceiver();
        _rig.WaitForStatus(
            "ESP32-S3 discovered at 127.0.0.1. Controller identity not provided by this firmware. Runtime streaming requested.");

        Refresh();
        Assert.Contains("USB controller identity is not available yet; a later explicit refresh may retry.", _rig.Statuses);

        (board.Faults.Silent, board.Faults.WithholdsIdentity) = (true, false);
        Refresh();
        Assert.Empty(announced);

        board.Faults.Silent = false;
        Refresh();
        Assert.Contains("USB controller identity refreshed: DJI C5 (VID 0x2CA3 / PID 0x1020).", _rig.Statuses);
        Assert.Equal(["DJI C5"], announced);
        Assert.Equal(2, board.CountRequests(QuestControllerIdentityGet));

        void Refresh()
        {
            Assert.True(Receiver.RequestControllerIdentityRefresh());
            Host.WaitUntil(() => !Receiver.ControllerIdentityRefreshPending);
            Host.Step();
        }
    }

    [Fact]
    public void A_port_that_cannot_be_bound_is_reported_and_ends_the_session()
    {
        _network.OpenError = new SocketException((int)SocketError.AddressAlreadyInUse);

        Receiver.StartReceiver();

        _rig.WaitForStatus($"UDP socket error: {_network.OpenError.Message}");
        Host.WaitUntil(() => !Receiver.IsRunning);
    }

    [Fact]
    public void Starting_and_stopping_in_quick_succession_leaves_no_socket_or_thread_behind()
    {
        const int Sessions = 100;
        _rig.AddBoard();
        _network.Openers.Clear();

        for (var i = 1; i < Sessions; i++)
        {
            Receiver.StartReceiver();
            Host.WaitUntil(() => i % 20 != 0 || Receiver.IsConnected);
            Receiver.StopReceiver();
        }

        Receiver.StartReceiver();
        Host.WaitUntil(() => Receiver.IsConnected);
        Receiver.Destroy();

        Host.WaitUntil(() => _network.Openers.Distinct().Count(thread => !thread.IsAlive) == Sessions);
        Assert.Equal(1, _network.Loopback.OpenSocketCount);
    }
}
