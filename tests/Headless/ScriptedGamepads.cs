/*
 * Keeps the connected gamepads in the order they were plugged in, together with the current one,
 * which Plug and Unplug update. A test moves a ScriptedGamepad's controls directly, and EndFrame
 * lets each connected gamepad forget its presses.
 */
using Tarvix.Platform;

namespace Tarvix.Headless;

/// <summary>Gamepads that a test plugs in and pulls out.</summary>
public sealed class ScriptedGamepads : IGamepads
{
    private readonly List<ScriptedGamepad> _connected = [];

    public IReadOnlyList<Gamepad> Connected => _connected;

    public Gamepad? Current { get; set; }

    public ScriptedGamepad Plug(string name = "Test Pad") => Plug(new GamepadDescription(name, "Test Works", name, "HID"));

    public ScriptedGamepad Plug(GamepadDescription description)
    {
        _connected.Add(new ScriptedGamepad(description));
        Current = _connected[^1];
        return _connected[^1];
    }

    public void Unplug(Gamepad gamepad)
    {
        _connected.RemoveAll(connected => connected == gamepad);
        // Pulling out the current gamepad falls back to the one plugged in last among the rest, or
        // to null. With A, B and C connected and C current, pulling C selects B, while pulling A
        // leaves C current.
        Current = Current == gamepad ? _connected.LastOrDefault() : Current;
    }

    internal void EndFrame() => _connected.ForEach(static gamepad => gamepad.EndFrame());
}

public sealed class ScriptedGamepad(GamepadDescription description) : Gamepad(description)
{
    public (float Low, float High) Motors { get; private set; }

    /// <summary>What setting the motors raises, for a gamepad that cannot rumble.</summary>
    public Exception? RumbleError { get; set; }

    public void Move(GamepadAxis axis, float value) => SetAxis(axis, value);

    public void Press(GamepadButton button) => SetButton(button, held: true);

    public void Release(GamepadButton button) => SetButton(button, held: false);

    public void Rename(string name) => Description = Description with { DisplayName = name };

    /// <summary>
    /// With RumbleError set, the throw comes before the assignment, so Motors keeps its earlier
    /// speeds.
    /// </summary>
    public override void SetMotorSpeeds(float lowFrequency, float highFrequency) =>
        Motors = RumbleError is null ? (lowFrequency, highFrequency) : throw RumbleError;

    public override void ResetHaptics() => Motors = default;

    internal void EndFrame() => ForgetPresses();
}
