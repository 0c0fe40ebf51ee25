namespace Tarvix.InputCore;

/// <summary>An axis binding with its calibration in a <see cref="QuestUnifiedProfile"/>.</summary>
public sealed class QuestAxisProfileEntry
{
    public string logicalName = "";
    public int sourceIndex;
    public int minRaw = AxisRange.RawMin;
    public int centerRaw = AxisRange.RawCenter;
    public int maxRaw = AxisRange.RawMax;
    public bool invert;
    public float deadzone;

    /// <summary>The number of an <see cref="InputResponseCurve"/>.</summary>
    public int responseCurve;

    public float curveStrength;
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
