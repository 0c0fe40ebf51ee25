namespace Tarvix.Quest;

/// <summary>One input frame of the controller behind the S3, in fixed slots so that it is filled and copied without allocating.</summary>
public sealed class TarvixQuestFrame
{
    public const int MaxAxes = 16;
    public const int MaxButtonBytes = 16;
    public const int MaxHats = 4;

    /// <summary>The raw value in the middle of a full-range axis.</summary>
    public const ushort AxisCenter = 0x8000;

    /// <summary>The position of a hat that is not pressed.</summary>
    public const byte HatCentered = 8;

    public uint Sequence { get; set; }

    /// <summary>The sender's clock, in microseconds.</summary>
    public uint TimestampUs { get; set; }

    public byte AxisCount { get; set; }

    public byte ButtonByteCount { get; set; }

    public byte HatCount { get; set; }

    public ushort[] Axes { get; } = new ushort[MaxAxes];

    /// <summary>Eight buttons a byte, the lowest bit first.</summary>
    public byte[] Buttons { get; } = new byte[MaxButtonBytes];

    public byte[] Hats { get; } = new byte[MaxHats];

    /// <summary>The raw value of an axis; the centre for one that the frame does not report.</summary>
    public ushort GetAxisRaw(int axisIndex) => axisIndex is >= 0 and < MaxAxes && axisIndex < AxisCount ? Axes[axisIndex] : AxisCenter;

    /// <summary>The uncalibrated value of an axis, in -1..1.</summary>
    public float GetAxis(int axisIndex) => GetAxisRaw(axisIndex) / (float)ushort.MaxValue * 2f - 1f;

    public bool GetButton(int buttonIndex) =>
        buttonIndex is >= 0 and < MaxButtonBytes * 8
        && buttonIndex / 8 < ButtonByteCount
        && (Buttons[buttonIndex / 8] & (1 << (buttonIndex % 8))) != 0;

    public byte GetHat(int hatIndex) => hatIndex is >= 0 and < MaxHats && hatIndex < HatCount ? Hats[hatIndex] : HatCentered;

    public void CopyFrom(TarvixQuestFrame source)
    {
        ArgumentNullException.ThrowIfNull(source);
        (Sequence, TimestampUs) = (source.Sequence, source.TimestampUs);
        (AxisCount, ButtonByteCount, HatCount) = (source.AxisCount, source.ButtonByteCount, source.HatCount);
        source.Axes.AsSpan().CopyTo(Axes);
        source.Buttons.AsSpan().CopyTo(Buttons);
        source.Hats.AsSpan().CopyTo(Hats);
    }

    public void Clear()
    {
        Sequence = TimestampUs = 0;
        AxisCount = ButtonByteCount = HatCount = 0;
        Axes.AsSpan().Clear();
        Buttons.AsSpan().Clear();
        Hats.AsSpan().Fill(HatCentered);
    }
}
