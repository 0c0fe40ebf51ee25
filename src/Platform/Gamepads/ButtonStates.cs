namespace Tarvix.Platform;

/// <summary>Which buttons are held, and which went down since the last frame even if they are up again.</summary>
internal struct ButtonStates
{
    private int _held;
    private int _pressed;

    public readonly bool IsHeld(int button) => (_held & (1 << button)) != 0;

    public readonly bool WasPressed(int button) => (_pressed & (1 << button)) != 0;

    public void Set(int button, bool held)
    {
        var bit = 1 << button;
        _pressed |= held ? bit & ~_held : 0;
        _held = held ? _held | bit : _held & ~bit;
    }

    public void ForgetPresses() => _pressed = 0;
}
