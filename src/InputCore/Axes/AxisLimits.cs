namespace Tarvix.InputCore;

/// <summary>Clamps for the fractions that describe an axis. Unlike <see cref="Math.Clamp(float, float, float)"/> they stop NaN.</summary>
public static class AxisLimits
{
    /// <summary>The largest deadzone fraction, 0.95, so that some of each half-range always stays live.</summary>
    public const float MaxDeadzone = 0.95f;

    /// <summary>Clamps to 0..0.95; NaN becomes <paramref name="fallback"/>.</summary>
    public static float ClampDeadzone(float deadzone, float fallback = 0) => Clamp(deadzone, 0, MaxDeadzone, fallback);

    /// <summary>Clamps to 0..1; NaN becomes 0.</summary>
    public static float ClampStrength(float strength) => Clamp(strength, 0, 1, 0);

    /// <summary>Clamps to −1..1; NaN becomes 0.</summary>
    public static float ClampSigned(float value) => Clamp(value, -1, 1, 0);

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
}
