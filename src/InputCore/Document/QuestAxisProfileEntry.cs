namespace Tarvix.InputCore;

/// <summary>An axis binding with its calibration in a <see cref="QuestUnifiedProfile"/>.</summary>
public sealed class QuestAxisProfileEntry
{
    /// <summary>The logical axis name, such as "LeftX"; repair makes a missing one empty.</summary>
    public string logicalName = "";

    /// <summary>The index of the source axis, 0 or more; repair makes a negative one 0.</summary>
    public int sourceIndex;

    /// <summary>The raw value at full negative deflection, 0..65535; 0 by default.</summary>
    public int minRaw = AxisRange.RawMin;

    /// <summary>The raw value at rest, 32768 by default; repair puts it strictly between the two ends.</summary>
    public int centerRaw = AxisRange.RawCenter;

    /// <summary>The raw value at full positive deflection, 0..65535; a range with nothing strictly inside repairs to 0..65535.</summary>
    public int maxRaw = AxisRange.RawMax;

    /// <inheritdoc cref="AxisTuning.Invert"/>
    public bool invert;

    /// <inheritdoc cref="AxisTuning.Deadzone"/>
    public float deadzone;

    /// <summary>The number of an <see cref="InputResponseCurve"/>.</summary>
    public int responseCurve;

    /// <summary>How far the response curve bends, from 0 (a straight line) to 1.</summary>
    public float curveStrength;

    /// <summary>How heavily the axis is smoothed from frame to frame, from 0 (none) to 1.</summary>
    public float smoothingStrength;

    /// <summary>Brings every value into its range, in place.</summary>
    public void Sanitize()
    {
        logicalName ??= "";
        sourceIndex = Math.Max(0, sourceIndex);
        (minRaw, centerRaw, maxRaw) = new AxisRange(minRaw, centerRaw, maxRaw).Sanitized();
        deadzone = AxisLimits.ClampDeadzone(deadzone);
        responseCurve = Math.Clamp(responseCurve, (int)InputResponseCurve.Linear, (int)InputResponseCurve.SCurve);
        curveStrength = AxisLimits.ClampStrength(curveStrength);
        smoothingStrength = AxisLimits.ClampStrength(smoothingStrength);
    }
}
