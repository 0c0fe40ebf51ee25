namespace Tarvix.InputCore;

/// <summary>Turns raw 16-bit axis values into signed values in −1..1. Nothing here allocates or changes its arguments.</summary>
public static class AxisProcessor
{
    private const double ExpoPowerPerStrength = 3;

    /// <summary>Maps 0..65535 evenly onto −1..1. The range has no exact middle, so 32768 reads just above 0.</summary>
    public static float RawToSigned(ushort raw) => raw / (float)AxisRange.RawMax * 2 - 1;

    /// <summary>The inverse of <see cref="RawToSigned"/>, for producers of raw values.</summary>
    public static ushort SignedToUcb(float value) =>
        (ushort)Math.Round((AxisLimits.ClampSigned(value) + 1) * 0.5f * AxisRange.RawMax, MidpointRounding.ToEven);

    /// <summary>Applies range, centre, deadzone, invert and the response curve.</summary>
    public static float Apply(ushort raw, AxisTuning? tuning) =>
        tuning is null ? RawToSigned(raw) : ApplyResponseCurve(ApplyLinear(raw, tuning), tuning.ResponseCurve, tuning.CurveStrength);

    /// <summary>Applies range, centre, deadzone and invert.</summary>
    public static float ApplyLinear(ushort raw, AxisTuning? tuning) =>
        tuning is null ? RawToSigned(raw) : ApplyLinear(raw, tuning.Range, tuning.Deadzone, tuning.Invert);

    /// <summary>The same step for a caller that keeps its settings in a record of its own.</summary>
    public static float ApplyLinear(ushort raw, AxisRange range, float deadzone, bool invert)
    {
        var (min, center, max) = range.Sanitized();
        double deadFraction = AxisLimits.ClampDeadzone(deadzone);

        var below = raw < center;
        var deflection = Math.Min(1, (double)Math.Abs(raw - center) / (below ? center - min : max - center));
        if (deflection <= deadFraction)
        {
            return 0;
        }

        // What lies outside the deadzone is stretched to span 0..1 again.
        var magnitude = (float)((deflection - deadFraction) / (1 - deadFraction));
        return below == invert ? magnitude : -magnitude;
    }

    /// <summary>Bends a signed value. Every curve keeps 0 and ±1 in place; an undefined one is a straight line.</summary>
    public static float ApplyResponseCurve(float value, InputResponseCurve curve, float strength)
    {
        value = AxisLimits.ClampSigned(value);
        double s = AxisLimits.ClampStrength(strength);
        double a = Math.Abs(value);
        if (s <= 0 || a <= float.Epsilon)
        {
            return value;
        }

        var magnitude = curve switch
        {
            InputResponseCurve.Expo => Math.Pow(a, 1 + ExpoPowerPerStrength * s),
            InputResponseCurve.SCurve => a + s * (SmoothStep(a) - a),
            _ => a,
        };
        return MathF.CopySign((float)Math.Clamp(magnitude, 0, 1), value);
    }

    private static double SmoothStep(double a) => a * a * (3 - 2 * a);
}
