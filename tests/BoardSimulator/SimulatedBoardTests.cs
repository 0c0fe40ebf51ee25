/*
 * Drives a simulated board through the real coordinator and receiver, and checks the gamepad
 * output it derives from held raw input. LinkRig supplies the host, receiver and coordinator; each
 * change of mode or profile is settled before the next. Axis encodes one axis record, which both
 * profile tests place behind a 12-byte header.
 */
using System.Numerics;
using Tarvix.BoardSimulator;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

public sealed class SimulatedBoardTests
{
    private const byte None = 0xFF;

    [Fact]
    public void In_Bluetooth_mode_it_stops_streaming_and_applies_its_controllers_profile()
    {
        using var rig = new LinkRig();
        var board = rig.StartWithBoard(TransportMode.WiFiNative);
        board.HoldInput([30000, 0xFFFF, 0, 0x8000, 0x8000], buttons: 1 << 9, hat: 2);
        Assert.False(board.TryGetGamepadOutput(out _));

        rig.Coordinator.SelectBluetoothHid();
        rig.Settle();
        Assert.False(board.IsStreaming);
        rig.Host.WaitUntil(() => board.TryGetGamepadOutput(out var output)
            && output is { LeftStick.Y: 1, RightStick: { X: -1, Y: 0 }, LeftTrigger: 0.5f, RightTrigger: 0, Buttons: 1 << 9, Hat: 2 });

        // Axis 0 feeds left x inverted and left y through a full S-curve; axis 1 feeds the right trigger.
        byte[] unused = Axis(None, 0, 0x8000, 0xFFFF);
        // The held 30000 gives left x (30000 - 40000) / 20000 = -0.5, inverted to 0.5. Left y is t
        // = 10000 / 40000 = 0.25, curved by 3t² - 2t³ to 0.15625. Button 9 stands in the last of
        // 32 slots, hence bit 31.
        byte[] profile =
        [
            0xA3, 0x2C, 0x20, 0x10, 1, 0, 0, 0, 6, 32, None, 0,
            .. Axis(0, 20000, 40000, 60000, flags: 1), .. Axis(0, 0, 20000, 60000, flags: 2 << 1, curve: 100),
            .. unused, .. unused, .. unused, .. Axis(1, 0, 0x8000, 0xFFFF), .. Enumerable.Repeat(None, 31), 9,
        ];
        // Pushed last, this profile must leave the first in force, or the expected output never
        // comes.
        var anotherControllers = new byte[profile.Length];
        foreach (var pushed in new[] { profile, anotherControllers })
        {
            rig.Coordinator.PushGamepadProfile(pushed);
            rig.Settle();
        }

        board.Restart();
        var expected = new GamepadOutput(new Vector2(0.5f, 0.15625f), Vector2.Zero, 0, 1, 1u << 31, 8);
        rig.Host.WaitUntil(() => board.TryGetGamepadOutput(out var output) && output == expected);

        rig.Coordinator.DisableTransport();
        rig.Settle();
        Assert.False(board.TryGetGamepadOutput(out _));
    }

    [Fact]
    public void Deadzone_and_smoothing_come_from_the_profile_in_percent()
    {
        var profile = GamepadMapper.PassThroughProfile(1, 2);
        Axis(0, 0, 30000, 60000, deadzone: 50, smoothing: 100).CopyTo(profile, 12);
        var mapper = new GamepadMapper(profile);

        // 45000 is half deflection, which the 50 percent deadzone turns to 0. Each full deflection
        // then covers a quarter of what remains: 0.25, then 0.25 + 0.75 / 4 = 0.4375.
        Assert.Equal([0, 0.25f, 0.4375f], new ushort[] { 45000, 60000, 60000 }.Select(raw =>
            mapper.Map(new TarvixQuestFrame { AxisCount = 1, Axes = { [0] = raw } }).LeftStick.X));
    }

    [Fact]
    public void Lost_datagrams_show_as_gaps_and_a_restart_needs_a_new_start()
    {
        using var rig = new LinkRig();
        var board = rig.StartWithBoard(TransportMode.WiFiNative);

        board.Faults.LoseDatagrams(0.2, seed: 1);
        rig.Host.WaitUntil(() => rig.Receiver.SequenceGaps >= 3);

        // Loss ends first, so that the recovery below follows from the restart alone.
        board.Faults.LoseDatagrams(0);
        board.Restart();
        Assert.Equal("Wi-Fi Native selected — recovering UDP realtime", rig.Probe());
        rig.Receiver.DisconnectTimeoutSeconds = 0.2f;
        rig.Host.WaitUntil(() => rig.Receiver is { RealtimeRecoveries: > 0, IsConnected: true });
    }

    /// <summary>
    /// Eleven bytes, with each raw value low byte first: 20000 (0x4E20) becomes 0x20, 0x4E.
    /// </summary>
    private static byte[] Axis(
        byte source, int min, int center, int max, byte flags = 0, byte deadzone = 0, byte curve = 0, byte smoothing = 0) =>
        [source, .. new[] { min, center, max }.SelectMany(raw => new[] { (byte)raw, (byte)(raw >> 8) }), flags, deadzone, curve, smoothing];
}
