using System.Numerics;

namespace Tarvix.Platform;

/// <summary>One connected gamepad and its state in the current frame.</summary>
public abstract class Gamepad(GamepadDescription description)
{
    private const float InnerDeadZone = 0.125f;
    private const float OuterDeadZone = 0.925f;

    private readonly float[] _axes = new float[(int)GamepadAxis.DpadX];
    private ButtonStates _buttons;

    /// <summary>What the gamepad says about itself; the host may update it while the gamepad stays connected.</summary>
    public GamepadDescription Description { get; protected set; } = description;

    /// <summary>The left stick read whole, with a radial dead zone.</summary>
    public Vector2 LeftStick => ReadStick(GamepadAxis.LeftStickX, GamepadAxis.LeftStickY);

    /// <summary>The right stick read whole, with a radial dead zone.</summary>
    public Vector2 RightStick => ReadStick(GamepadAxis.RightStickX, GamepadAxis.RightStickY);

    /// <summary>An axis as the device reports it.</summary>
    public float ReadRaw(GamepadAxis axis) => axis switch
    {
        GamepadAxis.DpadX => Direction(GamepadButton.DpadLeft, GamepadButton.DpadRight),
        GamepadAxis.DpadY => Direction(GamepadButton.DpadDown, GamepadButton.DpadUp),
        _ => _axes[(int)axis],
    };

    /// <summary>An axis processed on its own: a stick axis has a dead zone, the others have none.</summary>
    public float Read(GamepadAxis axis)
    {
        var raw = ReadRaw(axis);
        return axis <= GamepadAxis.RightStickY ? Math.Sign(raw) * ApplyDeadZone(Math.Abs(raw)) + 0f : raw;
    }

    /// <summary>Whether the button is held down in this frame.</summary>
    public bool IsPressed(GamepadButton button) => _buttons.IsHeld((int)button);

    /// <summary>Whether the button went down since the last frame, even if it is up again already.</summary>
    public bool WasPressedThisFrame(GamepadButton button) => _buttons.WasPressed((int)button);

    /// <summary>Runs the two motors, 0..1, until <see cref="ResetHaptics"/>; throws when the device cannot.</summary>
    public abstract void SetMotorSpeeds(float lowFrequency, float highFrequency);

    /// <summary>Stops both motors that <see cref="SetMotorSpeeds"/> started.</summary>
    public abstract void ResetHaptics();

    /// <summary>Sets one of the six analog axes, in its range; the d-pad axes cannot be set, they follow the d-pad buttons.</summary>
    protected void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = value;

    /// <summary>Sets whether a button is held; one that goes down counts as pressed until <see cref="ForgetPresses"/>.</summary>
    protected void SetButton(GamepadButton button, bool held) => _buttons.Set((int)button, held);

    /// <summary>Ends the frame's presses, while held buttons stay held; the host's gamepad calls it after every frame.</summary>
    protected void ForgetPresses() => _buttons.ForgetPresses();

    private static float ApplyDeadZone(float magnitude) =>
        Math.Clamp((magnitude - InnerDeadZone) / (OuterDeadZone - InnerDeadZone), 0f, 1f);

    private float Direction(GamepadButton negative, GamepadButton positive) =>
        (IsPressed(positive) ? 1 : 0) - (IsPressed(negative) ? 1 : 0);

    private Vector2 ReadStick(GamepadAxis x, GamepadAxis y)
    {
        var raw = new Vector2(ReadRaw(x), ReadRaw(y));
        var magnitude = raw.Length();
        return magnitude > InnerDeadZone ? raw * (ApplyDeadZone(magnitude) / magnitude) : Vector2.Zero;
    }
}
