/*
 * Holds fixed colours that page building and target highlighting read directly; TargetColors pairs
 * some of them as resting and hover colour. Rich text does not draw on them: Markup writes its own
 * hex values, so changing Blue here leaves text wrapped by Accent as it was.
 */
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The colours of the control center.</summary>
internal static class Palette
{
    public static readonly Color Background = new(0.965f, 0.978f, 0.996f);
    public static readonly Color Navy = new(0.035f, 0.11f, 0.205f);
    public static readonly Color Blue = new(0.035f, 0.455f, 0.815f);
    public static readonly Color BlueHover = new(0.09f, 0.565f, 0.965f);
    public static readonly Color Muted = new(0.26f, 0.385f, 0.555f);
    public static readonly Color CardBorder = new(0.77f, 0.83f, 0.9f);
    public static readonly Color CardHover = new(0.62f, 0.78f, 0.96f);
    public static readonly Color Good = new(0.08f, 0.62f, 0.35f);
    public static readonly Color Warn = new(0.92f, 0.56f, 0.08f);

    public static readonly Color WarnHover = new(1f, 0.68f, 0.16f);
    public static readonly Color Wash = new(0.965f, 0.985f, 1f);
    public static readonly Color PaleFill = new(0.94f, 0.97f, 1f);
    public static readonly Color NoteFill = new(0.93f, 0.97f, 1f);
    public static readonly Color StripFill = new(0.92f, 0.96f, 1f);
    /// <summary>
    /// The fourth component, alpha, lets what lies beneath show through.
    /// </summary>
    public static readonly Color Divider = new(0.72f, 0.84f, 0.96f, 0.65f);
}
