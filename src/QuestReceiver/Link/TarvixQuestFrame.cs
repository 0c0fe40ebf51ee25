namespace Tarvix.Quest;

/// <summary>One input frame of the controller behind the S3, in fixed slots so that it is filled and copied without allocating.</summary>
public sealed class TarvixQuestFrame
{
    /// <summary>The most axes a frame reports, and the number of slots in <see cref="Axes"/>.</summary>
    public const int MaxAxes = 16;

    /// <summary>The most button bytes a frame reports, 128 buttons, and the number of slots in <see cref="Buttons"/>.</summary>
    public const int MaxButtonBytes = 16;

    /// <summary>The most hats a frame reports, and the number of slots in <see cref="Hats"/>.</summary>
    public const int MaxHats = 4;

    /// <summary>The raw value in the middle of a full-range axis.</summary>
    public const ushort AxisCenter = 0x8000;

    /// <summary>The position of a hat that is not pressed.</summary>
    public const byte HatCentered = 8;

    /// <summary>The sender's number for the frame, one more for each frame it sends; a jump means frames were lost.</summary>
    public uint Sequence { get; set; }

    /// <summary>The sender's clock, in microseconds.</summary>
    public uint TimestampUs { get; set; }

    /// <summary>How many of the axis slots the frame reports, 0..16; the slots beyond read as the centre.</summary>
    public byte AxisCount { get; set; }

    /// <summary>How many button bytes the frame reports, 0..16, eight buttons each; buttons beyond read as released.</summary>
    public byte ButtonByteCount { get; set; }

    /// <summary>How many hats the frame reports, 0..4; hats beyond read as centred.</summary>
    public byte HatCount { get; set; }

    /// <summary>The raw axis slots, 0..65535 with 0x8000 the centre. Always 16 of them, the same array for the frame's life.</summary>
    public ushort[] Axes { get; } = new ushort[MaxAxes];

    /// <summary>Eight buttons a byte, the lowest bit first.</summary>
    public byte[] Buttons { get; } = new byte[MaxButtonBytes];

    /// <summary>The hat slots, one position each as the controller reports it; 8 is centred.</summary>
    public byte[] Hats { get; } = new byte[MaxHats];

    /// <summary>The raw value of an axis; the centre for one that the frame does not report.</summary>
    public ushort GetAxisRaw(int axisIndex) => axisIndex is >= 0 and < MaxAxes && axisIndex < AxisCount ? Axes[axisIndex] : AxisCenter;

    /// <summary>The uncalibrated value of an axis, in -1..1.</summary>
    public float GetAxis(int axisIndex) => GetAxisRaw(axisIndex) / (float)ushort.MaxValue * 2f - 1f;

    /// <summary>Whether a button, 0..127, is pressed; false for one that the frame does not report.</summary>
    public bool GetButton(int buttonIndex) =>
        buttonIndex is >= 0 and < MaxButtonBytes * 8
        && buttonIndex / 8 < ButtonByteCount
        && (Buttons[buttonIndex / 8] & (1 << (buttonIndex % 8))) != 0;

    /// <summary>The position of a hat, 0..3; centred (8) for one that the frame does not report.</summary>
    public byte GetHat(int hatIndex) => hatIndex is >= 0 and < MaxHats && hatIndex < HatCount ? Hats[hatIndex] : HatCentered;

    /// <summary>Copies every number and every slot, also those beyond the counts, into this frame's own arrays.</summary>
    public void CopyFrom(TarvixQuestFrame source)
    {
        ArgumentNullException.ThrowIfNull(source);
        (Sequence, TimestampUs) = (source.Sequence, source.TimestampUs);
        (AxisCount, ButtonByteCount, HatCount) = (source.AxisCount, source.ButtonByteCount, source.HatCount);
        source.Axes.AsSpan().CopyTo(Axes);
        source.Buttons.AsSpan().CopyTo(Buttons);
        source.Hats.AsSpan().CopyTo(Hats);
    }

    /// <summary>Makes the frame neutral: numbers, counts, axes and buttons 0, hats centred.</summary>
    public void Clear()
    {
        Sequence = TimestampUs = 0;
        AxisCount = ButtonByteCount = HatCount = 0;
        Axes.AsSpan().Clear();
        Buttons.AsSpan().Clear();
        Hats.AsSpan().Fill(HatCentered);
    }
}
