namespace Tarvix.InputCore;

/// <summary>The raw values of an axis at full negative deflection, at rest and at full positive deflection.</summary>
public readonly record struct AxisRange(int Min, int Center, int Max)
{
    /// <summary>The lowest raw value, 0; full negative deflection of the full range.</summary>
    public const ushort RawMin = 0;

    /// <summary>The raw value at rest of the full range, 32768; 0..65535 has no exact middle.</summary>
    public const ushort RawCenter = 32768;

    /// <summary>The highest raw value, 65535; full positive deflection of the full range.</summary>
    public const ushort RawMax = 65535;

    /// <summary>The whole of 16 bits, centred.</summary>
    public static AxisRange Full => new(RawMin, RawCenter, RawMax);

    /// <summary>Clamps to 0..65535, the values that an unsigned 16-bit axis can report.</summary>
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
