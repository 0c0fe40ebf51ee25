namespace Tarvix.Platform;

/// <summary>Where a text's lines stand in their rectangle: a row from the top, and a column from the left.</summary>
public enum TextAlignment
{
    /// <summary>At the top, each line flush left.</summary>
    UpperLeft,

    /// <summary>At the top, each line centred.</summary>
    UpperCenter,

    /// <summary>At the top, each line flush right.</summary>
    UpperRight,

    /// <summary>Centred between top and bottom, each line flush left.</summary>
    MiddleLeft,

    /// <summary>Centred between top and bottom, each line centred.</summary>
    MiddleCenter,

    /// <summary>Centred between top and bottom, each line flush right.</summary>
    MiddleRight,

    /// <summary>At the bottom, each line flush left.</summary>
    LowerLeft,

    /// <summary>At the bottom, each line centred.</summary>
    LowerCenter,

    /// <summary>At the bottom, each line flush right.</summary>
    LowerRight,
}

/// <summary>What becomes of lines that reach below the rectangle.</summary>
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
    /// <summary>Where the lines stand in the rectangle; upper left by default.</summary>
    public TextAlignment Alignment { get; init; }

    /// <summary>Whether lines that reach below the rectangle are drawn; by default they are.</summary>
    public VerticalOverflow VerticalOverflow { get; init; }

    /// <summary>A factor on the distance from one line to the next; 1 keeps the font's own.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Whether markup tags are read as such; without it they show as typed.</summary>
    public bool IsRichText { get; init; } = true;

    /// <summary>Whether a line breaks between words at the rectangle's width; without it only line breaks end a line.</summary>
    public bool Wraps { get; init; } = true;
}
