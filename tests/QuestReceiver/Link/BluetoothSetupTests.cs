/*
 * Drives the coordinator's two management exchanges, the gamepad profile push and the BLE output
 * profile command, against a simulated board or hand-played sockets. Both calls return at once:
 * true means an exchange has started, and its outcome appears in the coordinator's properties
 * later. Tests therefore call `Settle` on the rig before they read a result. A board's faults stay
 * set until changed, so the order of steps within a test matters.
 */
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProtocol;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

public sealed class BluetoothSetupTests : IDisposable
{
    private readonly LinkRig _rig = new();
    /// <summary>
    /// 110 bytes: the two ids in little-endian order, so 0x34, 0x12 reads as 0x1234 and 0x78, 0x56
    /// as 0x5678, then 106 bytes that each equal their own index, 4 to 109. A shifted or cut copy
    /// would thus not compare equal.
    /// </summary>
    private readonly byte[] _profile = [0x34, 0x12, 0x78, 0x56, .. Enumerable.Range(4, 106).Select(value => (byte)value)];

    private TarvixQuestTransportCoordinator Coordinator => _rig.Coordinator;

    /// <summary>
    /// The generation counts reported outcomes, so a test can tell a new result from an old one
    /// with the same text.
    /// </summary>
    private (bool Succeeded, int Generation, string Status) Sync =>
        (Coordinator.LastGamepadProfileSyncSucceeded, Coordinator.GamepadProfileSyncGeneration, Coordinator.LastGamepadProfileSyncStatus);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_push_is_stored_under_its_ids_and_verified()
    {
        var board = _rig.StartWithBoard(TransportMode.None);
        byte[] callers = [.. _profile];

        Assert.True(Coordinator.PushAndVerifyGamepadProfile(callers));
        // Wiping the array while the push may still be running proves that the push does not
        // depend on it after returning; otherwise zeros could reach the board.
        Array.Clear(callers);

        _rig.Settle();
        Assert.Equal((true, 1, "S3 CALIBRATION/PROFILE VERIFIED — ACK + 110-byte readback match"), Sync);
        Assert.Equal(_profile, board.GetStoredProfile(0x1234, 0x5678));
    }

    [Theory]
    [InlineData("no management response", LinkRig.HastyMs, 0)]
    [InlineData("SET was rejected", LinkRig.PatientMs, 0)]
    [InlineData("SET ACK received but PROFILE_GET readback failed", 400, 3)]
    [InlineData("readback does not match saved calibration/mapping", LinkRig.PatientMs, 1)]
    public void A_push_says_where_it_failed(string reason, int timeoutMs, int readBacks)
    {
        var board = _rig.StartWithBoard(TransportMode.None);
        // The wording of the expected reason selects the fault. The last row matches none of the
        // three patterns, so its SET is acknowledged and the wrong read-back, set in every row, is
        // what fails. In the first two rows the push ends before any read-back, hence 0 requests;
        // a withheld read-back is asked for 3 times.
        board.Faults.Silent = reason.StartsWith("no ", StringComparison.Ordinal);
        board.Faults.Rejects = reason.EndsWith("rejected", StringComparison.Ordinal);
        board.Faults.WithholdsReadBack = reason.EndsWith("failed", StringComparison.Ordinal);
        board.Faults.WrongReadBack = true;
        Coordinator.ManagementTimeoutMs = timeoutMs;

        Assert.True(Coordinator.PushAndVerifyGamepadProfile(_profile));

        _rig.Settle();
        Assert.Equal((false, 1, $"S3 PROFILE SYNC FAILED — {reason}"), Sync);
        Assert.Equal(readBacks, board.CountRequests(QuestGamepadProfileGet));
    }

    [Fact]
    public void A_refused_push_ends_at_once_unless_another_is_running()
    {
        Assert.False(Coordinator.PushAndVerifyGamepadProfile(_profile));
        Assert.Equal((false, 1, "S3 PROFILE SYNC FAILED — management connection is not verified"), Sync);

        _rig.StartWithBoard(TransportMode.None).Faults.Silent = true;
        Assert.True(Coordinator.PushAndVerifyGamepadProfile(_profile));
        Assert.False(Coordinator.PushAndVerifyGamepadProfile(_profile));
        // The refusal changes the status but leaves the generation at 1, since the running push
        // has yet to report its own outcome.
        Assert.Equal((false, 1, "S3 profile synchronization is already in progress"), Sync);

        // The first call returns false, so `||` goes on to the second. Both the 109-byte payload
        // and the null count as outcomes, which takes the generation from 1 to 3 while the earlier
        // push stays pending.
        Assert.False(Coordinator.PushAndVerifyGamepadProfile(_profile[1..]) || Coordinator.PushAndVerifyGamepadProfile(null));
        Assert.Equal((false, 3, "S3 PROFILE SYNC FAILED — invalid local profile payload"), Sync);
        Assert.True(Coordinator.GamepadProfileSyncPending);
    }

    [Fact]
    public void A_push_or_command_cut_short_by_destruction_reports_no_outcome()
    {
        var network = new ScriptedNetwork();
        using var rig = new LinkRig(network);
        rig.StartWithBoard(TransportMode.None).Faults.Silent = true;
        var coordinator = rig.Coordinator;
        // Forgets the threads that opened sockets for the first probe, so that the wait below
        // counts just the two that serve the push and the command.
        network.Openers.Clear();
        Assert.True(coordinator.PushAndVerifyGamepadProfile(_profile));
        Assert.True(coordinator.SetBleOutputProfile(BleOutputProfile.HybridCompatibility));

        coordinator.Destroy();

        // Waiting for both threads to end matters: checked earlier, the unchanged generation and
        // status would prove nothing, as an outcome could still follow.
        rig.Host.WaitUntil(() => network.Openers.Distinct().Count(thread => !thread.IsAlive) == 2);
        Assert.Equal(0, coordinator.GamepadProfileSyncGeneration);
        Assert.StartsWith("Applying", coordinator.LastBleOutputProfileStatus);
    }

    [Fact]
    public void A_request_is_repeated_until_the_board_itself_echoes_it()
    {
        var (board, stranger) = (_rig.AddPeer(ManagementPort), _rig.AddPeer(address: "127.0.0.9"));
        _rig.Host.Preferences.SetString(LastS3AddressPrefKey, "127.0.0.1");
        // Added without running a frame, unlike in `StartCoordinator`, so the first probe does not
        // mix its requests with the command's.
        _rig.Receiver.Object.Add(Coordinator);
        Coordinator.SetBleOutputProfile(BleOutputProfile.HybridCompatibility);
        Assert.Equal("Applying BLE output profile: Hybrid Compatibility...", Coordinator.LastBleOutputProfileStatus);

        // Three rounds: the right echo from the wrong address, the wrong echo from the board, then
        // the right echo from the board. Each round first waits for another request, which shows
        // that the reply before it was not accepted. The stranger learns where to send from the
        // board's last sender.
        foreach (var (peer, echo) in new[] { (stranger, 2), (board, 1), (board, 2) })
        {
            board.Expect(QuestBleOutputProfileSet);
            peer.Send(Datagram.Build(QuestBleOutputProfileResponse, (byte)echo, 1), board.LastSender);
        }

        _rig.Settle();
        Assert.True(Coordinator.LastBleOutputProfileCommandSucceeded);
    }

    [Fact]
    public void The_output_profile_changes_only_when_the_board_accepts_it()
    {
        var board = _rig.StartWithBoard(TransportMode.BluetoothHid);
        Assert.False(Coordinator.SetBleOutputProfile((BleOutputProfile)3) || Coordinator.SetBleOutputProfile((BleOutputProfile)(-1)));

        Assert.Equal((true, "BLE output profile ACTIVE: Split Rudder + Throttle"), Set(BleOutputProfile.SplitRudderThrottle));
        // A probe replaces the command's result line with the profile that the board reports,
        // which confirms the change from the board's side.
        _rig.Probe();
        Assert.Equal("BLE output profile: Split Rudder + Throttle", Coordinator.LastBleOutputProfileStatus);

        board.Faults.Rejects = true;
        Assert.Equal((false, "BLE output profile was rejected by S3"), Set(BleOutputProfile.HybridCompatibility));

        (board.Faults.Silent, Coordinator.ManagementTimeoutMs) = (true, LinkRig.HastyMs);
        Assert.Equal(
            (false, "BLE output profile not changed — S3 did not acknowledge the command; ESP32S3_v1.0.12 is required"),
            Set(BleOutputProfile.StandardGamepad));
        // After one rejection and one time-out, both sides must still hold the last accepted
        // profile.
        Assert.Equal(BleOutputProfile.SplitRudderThrottle, board.BleOutput);
        Assert.Equal(board.BleOutput, Coordinator.ActiveBleOutputProfile);

        (bool, string) Set(BleOutputProfile profile)
        {
            Assert.True(Coordinator.SetBleOutputProfile(profile));
            _rig.Settle();
            return (Coordinator.LastBleOutputProfileCommandSucceeded, Coordinator.LastBleOutputProfileStatus);
        }
    }
}
