namespace Tarvix.InputCore;

/// <summary>Everything that shapes one axis on its way from a raw value to a signed one.</summary>
public sealed class AxisTuning
{
    /// <summary>The logical name of the control.</summary>
    public string ControlName { get; set; } = "";

    /// <summary>The index of the source axis.</summary>
    public int AxisIndex { get; set; }

    /// <summary>The raw value at full negative deflection.</summary>
    public int MinRaw { get; set; } = AxisRange.RawMin;

    /// <summary>The raw value at rest.</summary>
    public int CenterRaw { get; set; } = AxisRange.RawCenter;

    /// <summary>The raw value at full positive deflection.</summary>
    public int MaxRaw { get; set; } = AxisRange.RawMax;

    /// <summary>Whether the signed value is negated after the deadzone; false by default.</summary>
    public bool Invert { get; set; }

    /// <summary>The fraction of each half-range that reads as 0, in 0..0.95.</summary>
    public float Deadzone { get; set; }

    /// <summary>The curve applied after the linear step, <see cref="InputResponseCurve.Linear"/> by default.</summary>
    public InputResponseCurve ResponseCurve { get; set; }

    /// <summary>From 0 (a straight line) to 1.</summary>
    public float CurveStrength { get; set; }

    /// <summary>From 0 (none) to 1; the strength to hand to an <see cref="AxisSmoothingState"/>.</summary>
    public float SmoothingStrength { get; set; }

    internal AxisRange Range => new(MinRaw, CenterRaw, MaxRaw);

    /// <summary>A new tuning with all ten values copied; the name string is shared, not copied.</summary>
    public AxisTuning Clone() => (AxisTuning)MemberwiseClone();

    /// <summary>Brings every value into its range, in place.</summary>
    public void Sanitize()
    {
        (MinRaw, CenterRaw, MaxRaw) = Range.Sanitized();
        Deadzone = AxisLimits.ClampDeadzone(Deadzone);
        CurveStrength = AxisLimits.ClampStrength(CurveStrength);
        SmoothingStrength = AxisLimits.ClampStrength(SmoothingStrength);
        ResponseCurve = Enum.IsDefined(ResponseCurve) ? ResponseCurve : InputResponseCurve.Linear;
        ControlName ??= "";
    }
}
