namespace Tarvix.Platform;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum VerticalOverflow
{
    /// <summary>The text runs past its rectangle.</summary>
    Overflow,

    /// <summary>Lines that do not fit are not drawn.</summary>
    Truncate,
}

/// <summary>How a text is set where its markup does not say otherwise.</summary>
public readonly record struct TextStyle(int FontSize, Color Color)
{
    public TextAlignment Alignment { get; init; }

    public VerticalOverflow VerticalOverflow { get; init; }

    public float LineSpacing { get; init; } = 1f;

    public bool IsRichText { get; init; } = true;

    public bool Wraps { get; init; } = true;
}
