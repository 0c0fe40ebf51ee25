namespace Tarvix.InputCore;

/// <summary>The raw values of an axis at full negative deflection, at rest and at full positive deflection.</summary>
public readonly record struct AxisRange(int Min, int Center, int Max)
{
    public const ushort RawMin = 0;
    public const ushort RawCenter = 32768;
    public const ushort RawMax = 65535;

    /// <summary>The whole of 16 bits, centred.</summary>
    public static AxisRange Full => new(RawMin, RawCenter, RawMax);

    public static int ClampRaw(int value) => Math.Clamp(value, RawMin, RawMax);

    /// <summary>This range within 16 bits and with its centre strictly inside. One too narrow for that becomes the full range.</summary>
    public AxisRange Sanitized()
    {
        var (min, max) = (ClampRaw(Min), ClampRaw(Max));
        if (max <= min + 1)
        {
            (min, max) = (RawMin, RawMax);
        }

        return new AxisRange(min, Math.Clamp(Center, min + 1, max - 1), max);
    }
}
