using Tarvix.Platform;
using static Tarvix.Quest.TarvixDirectGamepadSource;

namespace Tarvix.Quest;

/// <summary>Finds the control that the user moves or presses from the moment this listener is made.</summary>
internal sealed class ControlListener
{
    private const float AxisListenDelta = 0.55f;
    private const float AxisListenAbsolute = 0.72f;

    private readonly Gamepad _gamepad;
    private readonly float[] _baseline = new float[ControlAssignment.AxisSourceCount];

    public ControlListener(Gamepad gamepad)
    {
        _gamepad = gamepad;
        for (var source = 0; source < _baseline.Length; source++)
        {
            _baseline[source] = gamepad.Read((GamepadAxis)source);
        }
    }

    /// <summary>The strongest of the axes that moved far enough; of equally strong ones the first.</summary>
    public AxisSource? FindMovedAxis()
    {
        AxisSource? best = null;
        var bestScore = 0f;
        for (var source = 0; source < _baseline.Length; source++)
        {
            var value = _gamepad.Read((GamepadAxis)source);
            var delta = MathF.Abs(value - _baseline[source]);
            var score = MathF.Abs(value) >= AxisListenAbsolute ? MathF.Max(delta, MathF.Abs(value)) : delta;
            if (delta >= AxisListenDelta && score > bestScore)
            {
                (best, bestScore) = ((AxisSource)source, score);
            }
        }

        return best;
    }

    /// <summary>The first button that went down in this frame.</summary>
    public ButtonSource? FindPressedButton()
    {
        for (var source = 0; source < ControlAssignment.ButtonSourceCount; source++)
        {
            if (_gamepad.WasPressedThisFrame((GamepadButton)source))
            {
                return (ButtonSource)source;
            }
        }

        return null;
    }
}
