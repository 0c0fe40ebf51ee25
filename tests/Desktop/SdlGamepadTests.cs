using Tarvix.Desktop;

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
            _window.RunUntil(() => gamepad.IsPressed(GamepadButton.Select));

            Assert.Equal(0.5f, gamepad.ReadRaw(GamepadAxis.LeftStickY), 0.001f);
            Assert.Equal((1f, -1f), (gamepad.Read(GamepadAxis.RightTrigger), gamepad.Read(GamepadAxis.DpadX)));

            gamepad.SetMotorSpeeds(0f, 1f);
            Assert.Equal((0f, 1f), device.Motors);
            gamepad.ResetHaptics();
            Assert.Equal((0f, 0f), device.Motors);
        }

        _window.RunUntil(() => !Gamepads.Connected.Contains(gamepad));
        Assert.Throws<InvalidOperationException>(() => gamepad.SetMotorSpeeds(1f, 1f));
    }

    private Gamepad WaitForGamepad(string name)
    {
        _window.RunUntil(() => Gamepads.Connected.Any(gamepad => gamepad.Description.DisplayName == name));
        return Gamepads.Connected.Single(gamepad => gamepad.Description.DisplayName == name);
    }
}
