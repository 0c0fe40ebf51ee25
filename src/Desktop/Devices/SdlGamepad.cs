/*
 * Translates one open SDL gamepad into the axis and button values of its Gamepad base, and passes
 * motor speeds the other way. After construction ReadState samples the whole device once; later
 * changes arrive through Move and Set, and EndFrame closes the frame. VirtualGamepad applies
 * Buttons and SignOf in the reverse direction, so a change to either must suit both classes. The
 * object owns the SDL handle until Dispose closes it.
 */
using SDL;
using Tarvix.Platform;
using static SDL.SDL3;

namespace Tarvix.Desktop;

/// <summary>One gamepad opened through SDL.</summary>
internal sealed unsafe class SdlGamepad(SDL_JoystickID id, SDL_Gamepad* handle) : Gamepad(Describe(handle)), IDisposable
{
    /// <summary>
    /// SDL ends a rumble by itself after this time, about 65.5 seconds, so a longer one needs
    /// another call to SetMotorSpeeds.
    /// </summary>
    private const uint LongestRumbleMilliseconds = 0xFFFF;

    private bool _isClosed;

    /// <summary>SDL's name for each of our buttons, in their order.</summary>
    public static ReadOnlySpan<SDL_GamepadButton> Buttons =>
    [
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_STICK,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_STICK,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK,
    ];

    public SDL_JoystickID Id => id;

    /// <summary>SDL numbers the six axes as we do, but its sticks' y points down.</summary>
    public static float SignOf(GamepadAxis axis) => axis is GamepadAxis.LeftStickY or GamepadAxis.RightStickY ? -1f : 1f;

    /// <summary>Takes over what is already moved or held, since events tell of changes only.</summary>
    public void ReadState()
    {
        for (var axis = SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX; axis < SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT; axis++)
        {
            Move(axis, SDL_GetGamepadAxis(handle, axis));
        }

        foreach (var button in Buttons)
        {
            Set(button, SDL_GetGamepadButton(handle, button));
        }

        // Buttons already held when the gamepad was opened must not count as new presses.
        ForgetPresses();
    }

    /// <summary>
    /// Dividing by 32767 takes −32768 just below −1, hence the floor: a stick pushed fully up
    /// arrives as −32768, becomes −1 and is flipped to 1. Zero is handled apart, since flipping it
    /// would give negative zero.
    /// </summary>
    public void Move(SDL_GamepadAxis axis, short value) =>
        SetAxis((GamepadAxis)axis, value == 0 ? 0f : SignOf((GamepadAxis)axis) * MathF.Max(value / (float)short.MaxValue, -1f));

    public void Set(SDL_GamepadButton button, bool held)
    {
        // The position in Buttons is cast straight to GamepadButton, so the two orders must agree.
        // A button that is not listed gives −1 and is ignored.
        if (Buttons.IndexOf(button) is >= 0 and var ours)
        {
            SetButton((GamepadButton)ours, held);
        }
    }

    public void EndFrame() => ForgetPresses();

    public override void SetMotorSpeeds(float lowFrequency, float highFrequency)
    {
        // The flag is tested first, so that a closed handle never reaches SDL here.
        if (_isClosed || !SDL_RumbleGamepad(handle, ToMotor(lowFrequency), ToMotor(highFrequency), LongestRumbleMilliseconds))
        {
            throw new InvalidOperationException(_isClosed ? "The gamepad is disconnected." : SDL_GetError());
        }
    }

    public override void ResetHaptics() => _ = _isClosed || SDL_RumbleGamepad(handle, 0, 0, 0);

    public void Dispose()
    {
        _isClosed = true;
        SDL_CloseGamepad(handle);
    }

    /// <summary>
    /// Clamping comes before the cast, which could not represent speeds outside 0..1. A speed of
    /// 0.5 becomes 32768.
    /// </summary>
    private static ushort ToMotor(float speed) => (ushort)MathF.Round(Math.Clamp(speed, 0f, 1f) * ushort.MaxValue);

    // Profiles are stored under these texts, so nothing here may depend on the port or on the order of plugging in.
    private static GamepadDescription Describe(SDL_Gamepad* handle) => new(
        DisplayName: SDL_GetGamepadName(handle),
        Manufacturer: SDL_GetGamepadVendor(handle) is > 0 and var vendor ? $"Vendor 0x{vendor:X4}" : null,
        Product: SDL_GetJoystickName(SDL_GetGamepadJoystick(handle)),
        InterfaceName: "SDL",
        Serial: SDL_GetGamepadSerial(handle),
        Layout: SDL_GetGamepadStringForType(SDL_GetGamepadType(handle)) ?? "standard");
}
