using System.Net.Sockets;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProtocol;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

public sealed class TransportCoordinatorTests : IDisposable
{
    private const string NotConnected = "S3 NOT CONNECTED — transport status UNKNOWN";

    private readonly LinkRig _rig = new();

    private HeadlessHost Host => _rig.Host;

    private TarvixQuestTransportCoordinator Coordinator => _rig.Coordinator;

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(TransportMode.None, TransportMode.WiFiNative, "Wi-Fi Native selected — S3 confirmed BLE HID OFF; starting UDP realtime")]
    [InlineData(TransportMode.BluetoothHid, TransportMode.WiFiNative, "Wi-Fi Native selected — S3 confirmed")]
    [InlineData(TransportMode.None, TransportMode.BluetoothHid, "Bluetooth Gamepad ACTIVE — pair/reconnect 'Tarvix Gamepad' in Horizon")]
    [InlineData(TransportMode.WiFiNative, TransportMode.BluetoothHid, "Bluetooth Gamepad ACTIVE — pair/reconnect")]
    [InlineData(TransportMode.WiFiNative, TransportMode.None, "Transport disabled — UDP realtime OFF / BLE HID OFF")]
    [InlineData(TransportMode.BluetoothHid, TransportMode.None, "Transport disabled")]
    public void A_switch_is_sent_once_and_the_receiver_follows_it(TransportMode from, TransportMode to, string status)
    {
        var board = _rig.StartWithBoard(from);
        var isWiFi = to == TransportMode.WiFiNative;

        Assert.True(Select(to));
        Assert.False(_rig.Receiver.IsRunning);

        Assert.StartsWith(status, _rig.Settle());
        Assert.Equal((to, to, true), (Coordinator.ActiveMode, Coordinator.LastCommandTarget, Coordinator.LastCommandSucceeded));
        Assert.Equal((isWiFi, isWiFi), (_rig.Receiver.IsRunning, _rig.Receiver.AutoStart));
        Assert.Contains(Host.Log, entry => entry.Message.StartsWith($"[Tarvix Quest] {status}", StringComparison.Ordinal));
        Host.WaitUntil(() => _rig.Receiver.IsConnected == isWiFi);

        var verified = _rig.Probe();
        string[] descriptions = ["No realtime transport active", "Wi-Fi Native ACTIVE", "Bluetooth Gamepad ACTIVE / CONNECTED"];
        Assert.Equal(descriptions[(int)to], verified);
        Assert.Equal((true, false, verified), (Select(to), Coordinator.CommandPending, Coordinator.LastControllerStatus));
        Assert.Equal([to], board.RequestedModes);
    }

    [Fact]
    public void A_command_never_looks_failed_on_its_way_to_success()
    {
        _rig.StartWithBoard(TransportMode.None);

        for (var i = 0; i < 100; i++)
        {
            Select(i % 2 == 0 ? TransportMode.BluetoothHid : TransportMode.None);
            Assert.True(SpinWait.SpinUntil(() => !Coordinator.CommandPending, LinkRig.PatientMs) && Coordinator.LastCommandSucceeded);
        }
    }

    [Fact]
    public void A_rejected_or_unanswered_command_leaves_the_transport_unknown()
    {
        var board = _rig.StartWithBoard(TransportMode.BluetoothHid);

        board.Faults.Rejects = true;
        Coordinator.SelectWiFiNative();
        Assert.Equal(
            "S3 CONNECTED, but the requested transport was rejected — previous transport was kept / status UNKNOWN", _rig.Settle());
        Assert.Equal((true, false, false), (Coordinator.S3Connected, Coordinator.TransportStateKnown, Coordinator.LastCommandSucceeded));

        (board.Faults.Silent, Coordinator.ManagementTimeoutMs) = (true, LinkRig.HastyMs);
        Coordinator.SelectNone();
        Assert.Equal("S3 management command was not acknowledged — transport unchanged / status UNKNOWN", _rig.Settle());
        Assert.False(Coordinator.S3Connected || Coordinator.BleConnected);
        Assert.Equal(TransportMode.BluetoothHid, Coordinator.ActiveMode);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 2)]
    public void A_verified_board_is_kept_through_a_few_missed_probes(int setting, int limit)
    {
        var board = _rig.StartWithBoard(TransportMode.BluetoothHid);
        (board.Faults.Silent, Coordinator.ManagementTimeoutMs) = (true, LinkRig.HastyMs);
        Coordinator.StatusFailuresBeforeDisconnect = setting;

        for (var miss = 1; miss < limit; miss++)
        {
            Assert.Equal($"S3 status probe missed ({miss}/{limit}) — retaining last verified transport", _rig.Probe());
            Assert.True(Coordinator.BleGamepadRequested && Coordinator.BleConnected);
        }

        Assert.Equal(NotConnected, _rig.Probe());
        Assert.False(Coordinator.S3Connected);
        Assert.Equal((limit, limit), (Coordinator.ConsecutiveStatusFailures, Coordinator.ManagementProbeFailures));

        (board.Faults.Silent, Coordinator.ManagementTimeoutMs) = (false, LinkRig.PatientMs);
        _rig.Probe();
        Assert.Equal((true, 0, 2), (Coordinator.S3Connected, Coordinator.ConsecutiveStatusFailures, Coordinator.ManagementProbeSuccesses));
    }

    [Fact]
    public void Without_a_board_the_first_miss_counts_and_probing_goes_on()
    {
        (Coordinator.ManagementTimeoutMs, Coordinator.StatusRefreshSeconds) = (LinkRig.HastyMs, 2.5f);
        Host.Preferences.SetString(LastS3AddressPrefKey, "192.168.2.50");
        _rig.StartCoordinator();

        Assert.Equal(NotConnected, _rig.Settle());
        Assert.Equal(double.PositiveInfinity, Coordinator.LastManagementSuccessAgeSeconds);
        Assert.Contains("Quest 127.0.0.1; last known S3 192.168.2.50 appears on a different subnet", Coordinator.NetworkDiagnosticMessage);

        _rig.AddBoard(TransportMode.None);
        Coordinator.ManagementTimeoutMs = LinkRig.PatientMs;
        Host.Run(2.4);
        Assert.False(Coordinator.StatusProbeInFlight || Coordinator.S3Connected);
        Host.WaitUntil(() => Coordinator.S3Connected);
    }

    [Fact]
    public void Live_input_outweighs_a_conflicting_or_missing_status()
    {
        var board = _rig.AddPeer(ManagementPort);
        Host.Preferences.SetString(LastS3AddressPrefKey, "127.0.0.1");
        _rig.StartCoordinator();
        var session = _rig.Receiver.State.Begin()!;
        _rig.Receiver.State.PublishLiveFrame(session, new TarvixQuestFrame());
        _rig.Receiver.State.SetConnected(session, "127.0.0.1", isRecovery: false);
        Host.Step();
        Assert.Equal("Wi-Fi Native ACTIVE — realtime input confirms S3 connection", Coordinator.LastControllerStatus);

        AnswerStatus(board, QuestTransportBluetooth);
        var overridden = _rig.Settle();
        Assert.Equal("Wi-Fi Native ACTIVE — live realtime input overrides a conflicting passive status sample", overridden);

        Coordinator.ManagementTimeoutMs = LinkRig.HastyMs;
        Assert.Equal(overridden, _rig.Probe());
        Assert.True(_rig.Receiver.IsConnected && Coordinator.UdpRealtimeRequested && !Coordinator.LastStatusProbeSucceeded);
    }

    [Fact]
    public void A_pending_command_turns_others_away_and_voids_the_probe_it_overtook()
    {
        var board = _rig.AddPeer(ManagementPort);
        Host.Preferences.SetString(LastS3AddressPrefKey, "127.0.0.1");
        _rig.StartCoordinator();
        board.Expect(QuestTransportStatusRequest);
        var probe = board.LastSender;

        Assert.True(Coordinator.SelectBluetoothHid());
        Assert.False(Coordinator.SelectWiFiNative() || Coordinator.SetBleOutputProfile(BleOutputProfile.HybridCompatibility));
        Assert.Equal("Please wait — another S3 transport command is still pending", Coordinator.LastControllerStatus);
        Assert.Equal("Please wait — another S3 command is still pending", Coordinator.LastBleOutputProfileStatus);

        board.Send(Datagram.Build(QuestTransportStatusResponse, QuestTransportWiFi, StatusFlags.Valid), probe);
        Host.WaitUntil(() => !Coordinator.StatusProbeInFlight);
        Assert.False(Coordinator.HasCompletedStatusCheck || Coordinator.S3Connected);

        Coordinator.Destroy();
        Host.WaitUntil(() => !Coordinator.CommandPending && ((LoopbackNetwork)Host.Network).OpenSocketCount == 1);
        Assert.False(Coordinator.HasCompletedStatusCheck);
    }

    [Fact]
    public void A_second_discovery_reply_does_not_use_up_the_wait_for_the_answer()
    {
        var board = _rig.AddPeer(ManagementPort);
        _rig.Receiver.Object.Add(Coordinator);
        Coordinator.SelectBluetoothHid();

        board.Expect(Discovery);
        board.Reply(BuildDiscoveryResponse());
        board.Reply(BuildDiscoveryResponse());
        board.Expect(QuestTransportSet);
        board.Reply(Datagram.Build(QuestTransportResponse, QuestTransportBluetooth, 1));

        _rig.Settle();
        Assert.True(Coordinator.LastCommandSucceeded);
    }

    [Fact]
    public void A_board_that_only_the_sweep_finds_is_remembered_and_saved_once()
    {
        var board = _rig.AddBoard(address: "127.0.0.200");
        Host.Preferences.SetString(LastS3AddressPrefKey, "not an address");
        _rig.StartCoordinator();
        Assert.Contains("; tried cached unicast + directed/limited broadcast", Coordinator.NetworkDiagnosticMessage);
        Host.WaitUntil(() => _rig.Receiver.IsConnected);
        var file = Path.Combine(Host.DataFolder, PreferenceStore.FileName);
        var (saved, discoveries) = (File.ReadAllText(file), board.CountRequests(Discovery));
        Assert.Contains("127.0.0.200", saved);

        // Any further save would now show, because it would take this value along.
        Host.Preferences.SetString("Unsaved", "yes");
        Host.Run(1);
        _rig.Probe();
        Assert.Equal(saved, File.ReadAllText(file));
        Assert.Equal(discoveries, board.CountRequests(Discovery));

        Host.Restart();
        var next = new TarvixQuestTransportCoordinator();
        Host.Scene.CreateObject("Link").AddAll(next, new TarvixQuestReceiver());
        Assert.Equal(("127.0.0.200", "Checking for ESP32-S3..."), (next.LastControllerAddress, next.LastControllerStatus));
    }

    // Stored preferences that could not be read at the start arrive later, when a board may have answered already.
    [Theory]
    [InlineData("", "192.0.2.7")]
    [InlineData("127.0.0.5", "127.0.0.5")]
    public void The_stored_address_serves_unless_one_was_recorded_since_the_start(string recorded, string known)
    {
        var addresses = new AddressMemory();
        addresses.Record(recorded);
        Host.Preferences.SetString(LastS3AddressPrefKey, "192.0.2.7");

        addresses.Load(Host.Preferences);

        Assert.Equal((known, known), (addresses.LastAddress, addresses.KnownAddress?.ToString()));
    }

    [Fact]
    public void A_simple_request_is_true_only_when_the_known_board_accepts_it()
    {
        var (board, stranger) = (_rig.AddPeer(ManagementPort), _rig.AddPeer(address: "127.0.0.9"));
        Host.Preferences.SetString(LastS3AddressPrefKey, "127.0.0.1");
        _rig.Receiver.Object.Add(Coordinator);

        Assert.Equal([true, false, false], [AnsweredBy(board, 1), AnsweredBy(board, 0), AnsweredBy(stranger, 1)]);

        bool AnsweredBy(ScriptedPeer peer, byte accepted)
        {
            Background.Run(() =>
            {
                board.Expect(0x44);
                peer.Send(Datagram.Build(0x44, accepted), board.LastSender);
            });
            return Coordinator.SendSimpleManagement(Datagram.Build(0x44), 0x44);
        }
    }

    [Fact]
    public void A_simple_request_is_false_after_a_socket_error_and_once_the_coordinator_is_gone()
    {
        var network = new ScriptedNetwork();
        using var rig = new LinkRig(network);
        rig.Host.Preferences.SetString(LastS3AddressPrefKey, "127.0.0.1");
        rig.Receiver.Object.Add(rig.Coordinator);
        rig.Coordinator.ManagementTimeoutMs = LinkRig.HastyMs;

        network.OpenError = new SocketException((int)SocketError.TooManyOpenSockets);
        Assert.False(rig.Coordinator.SendSimpleManagement(Datagram.Build(0x44), 0x44));

        network.OpenError = null;
        rig.Coordinator.Destroy();
        Assert.False(rig.Coordinator.SendSimpleManagement(Datagram.Build(0x44), 0x44));
    }

    [Fact]
    public void An_error_in_an_exchange_still_ends_it()
    {
        var network = new ScriptedNetwork();
        using var rig = new LinkRig(network);
        rig.StartWithBoard(TransportMode.None);
        Assert.Equal(TransportMode.None, rig.Coordinator.LastCommandTarget);
        network.OpenError = new SocketException((int)SocketError.TooManyOpenSockets);

        rig.Coordinator.RefreshTransportStatus();
        rig.Coordinator.SetBleOutputProfile(BleOutputProfile.HybridCompatibility);
        rig.Coordinator.PushGamepadProfile(new byte[QuestGamepadProfilePayloadSize]);
        Assert.True(rig.Coordinator.SelectBluetoothHid());

        // A failed command keeps its pending text, but it is no longer pending.
        Assert.Equal("Activating Bluetooth Gamepad — waiting for S3 confirmation...", rig.Settle());
        Assert.Equal((TransportMode.BluetoothHid, false), (rig.Coordinator.LastCommandTarget, rig.Coordinator.LastCommandSucceeded));
        Assert.Equal($"BLE output profile not changed — {network.OpenError.Message}", rig.Coordinator.LastBleOutputProfileStatus);
        Assert.Equal(1, rig.Coordinator.GamepadProfileSyncGeneration);
        Assert.Equal($"S3 PROFILE SYNC FAILED — {network.OpenError.Message}", rig.Coordinator.LastGamepadProfileSyncStatus);

        // Each of the four exchanges reports its error as it ends.
        Assert.Equal(4, rig.Host.Log.Count(entry => entry.Message == $"[Tarvix Quest] S3 management failed: {network.OpenError.Message}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_coordinator_takes_its_receiver_whichever_is_added_first(bool coordinatorFirst)
    {
        var (coordinator, receiver) = (new TarvixQuestTransportCoordinator(), new TarvixQuestReceiver());
        Host.Scene.CreateObject("Second link").AddOneByOne(coordinator, coordinatorFirst, receiver);

        // From the moment both are there, before any frame, the receiver runs only once the board has confirmed Wi-Fi Native.
        Assert.Equal((receiver, false, false), (coordinator.Receiver, receiver.AutoStart, receiver.IsRunning));
        if (coordinatorFirst)
        {
            // A receiver that comes second never begins a session of its own, which would ask the board to stream.
            Assert.Equal(0, receiver.ReceiverGeneration);
        }

        Host.Step();

        Assert.Same(receiver, coordinator.Receiver);
        Assert.True(coordinator.Enabled);
        Assert.False(receiver.AutoStart || receiver.IsRunning);
    }

    [Fact]
    public void Without_a_receiver_it_switches_itself_off()
    {
        var lonely = Host.Scene.CreateObject("Lonely").Add<TarvixQuestTransportCoordinator>();
        Host.Step();

        Assert.False(lonely.Enabled || lonely.SelectWiFiNative());
        Assert.Contains(new LogEntry(LogLevel.Error, "[Tarvix Quest] Transport coordinator requires TarvixQuestReceiver."), Host.Log);
    }

    private static void AnswerStatus(ScriptedPeer board, byte mode)
    {
        board.Expect(QuestTransportStatusRequest);
        board.Reply(Datagram.Build(QuestTransportStatusResponse, mode, StatusFlags.Valid));
    }

    private bool Select(TransportMode mode) => mode switch
    {
        TransportMode.WiFiNative => Coordinator.SelectWiFiNative(),
        TransportMode.BluetoothHid => Coordinator.SelectBluetoothHid(),
        _ => Coordinator.DisableTransport(),
    };
}
