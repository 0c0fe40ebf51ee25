using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>The stored calibration of one source axis. The fields are its JSON keys, in their order.</summary>
public sealed class TarvixAxisCalibration
{
    public const float DefaultDeadzone = 0.03f;

    /// <summary>The logical name that the axis had when it was last edited.</summary>
    public string controlName = "";

    /// <summary>The index of the source axis.</summary>
    public int axisIndex;

    /// <summary>The raw value at full negative deflection.</summary>
    public int minRaw = AxisRange.RawMin;

    /// <summary>The raw value at rest.</summary>
    public int centerRaw = AxisRange.RawCenter;

    /// <summary>The raw value at full positive deflection.</summary>
    public int maxRaw = AxisRange.RawMax;

    public bool invert;

    /// <summary>The fraction of each half-range that reads as 0, in 0..0.95.</summary>
    public float deadzone = DefaultDeadzone;

    public TarvixResponseCurve responseCurve;

    /// <summary>From 0 (a straight line) to 1.</summary>
    public float curveStrength;

    /// <summary>From 0 (none) to 1.</summary>
    public float smoothingStrength;

    public TarvixAxisCalibration() { }

    public TarvixAxisCalibration(string? name, int index)
    {
        controlName = name ?? "";
        axisIndex = index;
    }

    internal AxisRange Range => new(minRaw, centerRaw, maxRaw);

    /// <summary>Clamps to 0..65535.</summary>
    public static int ClampRaw(int value) => AxisRange.ClampRaw(value);

    public TarvixAxisCalibration Clone() => (TarvixAxisCalibration)MemberwiseClone();

    /// <summary>Brings every number into its range, in place.</summary>
    public void Sanitize()
    {
        (minRaw, centerRaw, maxRaw) = Range.Sanitized();
        deadzone = ClampDeadzone(deadzone);
        curveStrength = AxisLimits.ClampStrength(curveStrength);
        smoothingStrength = AxisLimits.ClampStrength(smoothingStrength);
        responseCurve = Enum.IsDefined(responseCurve) ? responseCurve : TarvixResponseCurve.Linear;
    }

    internal static float ClampDeadzone(float deadzone) => AxisLimits.ClampDeadzone(deadzone, DefaultDeadzone);
}
