/*
 * Drives virtual gamepads through SDL and checks what the application sees of them: axes, buttons,
 * rumble, unplugging, and a saved profile that returns with its device. Input and connections
 * arrive only while frames run, so each test changes the device, runs the window until the change
 * is visible and then asserts. The last test takes the other way in, with the simulated board
 * turning up as a gamepad once the coordinator selects Bluetooth.
 */
using Tarvix.Desktop;
using Tarvix.Quest;

namespace Tarvix.Tests;

[Collection(typeof(Alone))]
public sealed class SdlGamepadTests : IDisposable
{
    private const string Name = "Virtual Test Pad";

    private readonly TestWindow _window = new();

    private IGamepads Gamepads => _window.Scene.Host.Gamepads;

    public void Dispose() => _window.Dispose();

    [Fact]
    public void A_gamepad_is_plugged_in_moved_pressed_rumbled_and_unplugged()
    {
        Gamepad gamepad;
        using (var device = new VirtualGamepad(Name))
        {
            gamepad = WaitForGamepad(Name);
            Assert.Same(gamepad, Gamepads.Current);
            Assert.Equal(0f, gamepad.ReadRaw(GamepadAxis.LeftTrigger));

            device.Move(GamepadAxis.LeftStickY, 0.5f);
            device.Move(GamepadAxis.RightTrigger, 1f);
            device.Set(GamepadButton.DpadLeft, held: true);
            device.Set(GamepadButton.Select, held: true);
            // Select was set last, so once it is seen the earlier moves and the d-pad press are
            // expected to have arrived too.
            _window.RunUntil(() => gamepad.IsPressed(GamepadButton.Select));

            Assert.Equal(0.5f, gamepad.ReadRaw(GamepadAxis.LeftStickY), 0.001f);
            // The d-pad can be read as an axis as well, on which the held left button gives -1.
            Assert.Equal((1f, -1f), (gamepad.Read(GamepadAxis.RightTrigger), gamepad.Read(GamepadAxis.DpadX)));

            gamepad.SetMotorSpeeds(0f, 1f);
            Assert.Equal((0f, 1f), device.Motors);
            gamepad.ResetHaptics();
            Assert.Equal((0f, 0f), device.Motors);
        }

        _window.RunUntil(() => !Gamepads.Connected.Contains(gamepad));
        // The Gamepad object outlives its device, and rumbling it after the unplugging throws.
        Assert.Throws<InvalidOperationException>(() => gamepad.SetMotorSpeeds(1f, 1f));
    }

    [Fact]
    public async Task A_direct_gamepad_gets_its_profile_back_after_it_is_plugged_in_again()
    {
        const int LeftStickX = (int)TarvixDirectGamepadSource.LogicalAxis.LeftStickX;
        var app = _window.Scene.CreateObject("App");
        var (source, finder) = (app.Add<TarvixDirectGamepadSource>(), app.Add<TarvixControllerFinder>());
        finder.Initialize(source, camera: null);
        using (var device = new VirtualGamepad(Name))
        {
            Activate(source);
            // While the source listens, the next axis to move is taken for the logical one. Here
            // the right stick's Y is bound to LeftStickX and then inverted, so a full push of 1
            // must read as -1 after the profile returns.
            source.BeginListening(LeftStickX);
            device.Move(GamepadAxis.RightStickY, 1f);
            _window.RunUntil(() => !source.Listening);
            source.ToggleInvert(LeftStickX);
            var saved = source.SaveActiveProfile();
            // Frames keep running while the save is under way, which awaiting alone would not do.
            // The await after it only fetches the result.
            _window.RunUntil(() => saved.IsCompleted);
            Assert.True(await saved);
        }

        // The second pad bears the same name, so the source must have let go of the first before
        // another is plugged in.
        _window.RunUntil(() => source.DeviceDisplayName != Name);
        using var again = new VirtualGamepad(Name);
        Activate(source);
        again.Move(GamepadAxis.RightStickY, 1f);
        _window.RunUntil(() => source.ReadCalibratedAxis(LeftStickX) == -1f);

        var (clock, start) = (_window.Scene.Clock, _window.Scene.Clock.UnscaledTime);
        finder.IdentifyActiveController();
        Assert.Equal((0.55f, 0.95f), (MathF.Round(again.Motors.Low, 2), MathF.Round(again.Motors.High, 2)));
        // The assertion inside the condition runs at each check: the motors must be on at every
        // one before 1.2 seconds and off at the first one after.
        _window.RunUntil(() =>
        {
            var isOver = clock.UnscaledTime >= start + 1.2;
            Assert.Equal(isOver, again.Motors == default);
            return isOver;
        });
    }

    [Fact]
    public void The_simulated_board_is_a_gamepad_while_it_is_in_Bluetooth_mode()
    {
        var (device, coordinator) = (new SimulatedBoardDevice(_window.Scene.Host.Network, default), new TarvixQuestTransportCoordinator());
        _window.Scene.CreateObject("App").AddAll(device, new TarvixQuestReceiver(), coordinator);
        // Expected below as gamepad values: the raw axis values 0 and 65535 become -1 and 1,
        // button bit 1 becomes East, and hat 3 becomes right and down, that is 1 and -1.
        device.Board.HoldInput([0, ushort.MaxValue], buttons: 0b10, hat: 3);

        coordinator.SelectBluetoothHid();
        var gamepad = WaitForGamepad("Tarvix Gamepad");
        // The command must be finished as well, before the transport is disabled further down.
        _window.RunUntil(() => gamepad.IsPressed(GamepadButton.East) && !coordinator.CommandPending);

        Assert.Equal(
            [-1f, 1f, 1f, -1f],
            new[] { GamepadAxis.LeftStickX, GamepadAxis.LeftStickY, GamepadAxis.DpadX, GamepadAxis.DpadY }.Select(gamepad.Read));
        coordinator.DisableTransport();
        _window.RunUntil(() => !Gamepads.Connected.Contains(gamepad));
    }

    // A developer's own gamepad may be plugged in as well.
    private void Activate(TarvixDirectGamepadSource source)
    {
        var gamepad = WaitForGamepad(Name);
        Assert.True(source.SelectConnectedGamepad(Gamepads.Connected.ToList().IndexOf(gamepad)));
    }

    private Gamepad WaitForGamepad(string name)
    {
        _window.RunUntil(() => Gamepads.Connected.Any(gamepad => gamepad.Description.DisplayName == name));
        // Single fails the test if two connected gamepads share the name, rather than picking one
        // of them.
        return Gamepads.Connected.Single(gamepad => gamepad.Description.DisplayName == name);
    }
}
