/*
 * Holds the sizes and colours that layout, painting, scrolling and text fields share, so a change
 * here moves all of them together.
 */
namespace Tarvix.Platform;

/// <summary>The measures, in GUI units, and the colours of the <see cref="DebugGui"/>.</summary>
internal static class GuiSkin
{
    public const int FontSize = 12;
    public const float LineHeight = 17f;
    /// <summary>
    /// Within a row this replaces the height a control asks for; a whole row takes 22 + 2 × 2 = 26
    /// units.
    /// </summary>
    public const float ControlHeight = 22f;
    public const float TitleHeight = 24f;
    public const float RowMargin = 2f;
    public const float Gap = 6f;
    public const float ButtonPadding = 12f;
    public const float FieldPadding = 5f;
    public const float CheckBoxSize = 14f;
    public const float CheckMarkInset = 3f;
    public const float BarThickness = 12f;
    /// <summary>
    /// Keeps the thumb from shrinking further under long content; a track no longer than this shows
    /// no thumb.
    /// </summary>
    public const float ShortestThumb = 24f;
    public const float UnitsPerWheelNotch = 3f * LineHeight;

    public static Color Text => new(0.9f, 0.93f, 0.96f);

    public static Color Box => new(0.07f, 0.09f, 0.12f);

    public static Color TitleBar => new(0.13f, 0.17f, 0.23f);

    public static Color Well => new(0.03f, 0.04f, 0.06f);

    public static Color Outline => new(0.26f, 0.32f, 0.4f);

    public static Color Control => new(0.19f, 0.25f, 0.33f);

    public static Color Hovered => new(0.27f, 0.35f, 0.46f);

    public static Color Accent => new(0.1f, 0.48f, 0.85f);
}
