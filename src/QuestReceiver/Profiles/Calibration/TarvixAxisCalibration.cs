using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>The stored calibration of one source axis. The fields are its JSON keys, in their order.</summary>
public sealed class TarvixAxisCalibration
{
    /// <summary>The deadzone of a new calibration.</summary>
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

    /// <summary>Whether the axis reads reversed.</summary>
    public bool invert;

    /// <summary>The fraction of each half-range that reads as 0, in 0..0.95.</summary>
    public float deadzone = DefaultDeadzone;

    /// <summary>The curve that shapes the value after the deadzone; stored as its number.</summary>
    public TarvixResponseCurve responseCurve;

    /// <summary>From 0 (a straight line) to 1.</summary>
    public float curveStrength;

    /// <summary>From 0 (none) to 1.</summary>
    public float smoothingStrength;

    /// <summary>A calibration of source axis 0 over the full range, with the default deadzone.</summary>
    public TarvixAxisCalibration() { }

    /// <summary>A calibration with the defaults for a named source axis; a null name becomes empty.</summary>
    public TarvixAxisCalibration(string? name, int index)
    {
        controlName = name ?? "";
        axisIndex = index;
    }

    internal AxisRange Range => new(minRaw, centerRaw, maxRaw);

    /// <summary>Clamps to 0..65535.</summary>
    public static int ClampRaw(int value) => AxisRange.ClampRaw(value);

    /// <summary>An independent copy.</summary>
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
