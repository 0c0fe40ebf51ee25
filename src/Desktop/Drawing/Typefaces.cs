/*
 * Turns a character into a glyph outline, its advance and its number, and keeps each result per
 * character and weight. One SKFont does the lookups: FindOutline switches its typeface from
 * candidate to candidate and then reads the glyph from the one it stopped at. Because that font
 * and the dictionary are shared and unguarded, calls must not overlap.
 */
using System.Text;
using SkiaSharp;

namespace Tarvix.Desktop;

/// <summary>The outlines in the fonts that ship with the application: a glyph that the first lacks comes from the next.</summary>
internal sealed class Typefaces
{
    /// <summary>The font size at which every <see cref="Outline.Path"/> is drawn.</summary>
    public const float PathSize = 2048f;

    private readonly SKTypeface _regular = Load("LiberationSans-Regular");
    private readonly SKTypeface _bold = Load("LiberationSans-Bold");
    private readonly SKTypeface[] _fallbacks =
        [Load("Fallback-Shapes"), Load("Fallback-Symbols"), Load("Fallback-Symbols2"), Load("Fallback-Emoji")];

    private readonly Dictionary<(int Character, bool Bold), Outline> _outlines = [];
    private readonly SKFont _font;

    public Typefaces()
    {
        _font = new SKFont(_regular, PathSize) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };
        // Read while the regular typeface is still set, since FindOutline changes it later. Skia's
        // y axis points down, so the ascent is negative and is negated; all three become fractions
        // of the font size.
        var metrics = _font.Metrics;
        (Ascent, Descent, LineGap) = (-metrics.Ascent / PathSize, metrics.Descent / PathSize, metrics.Leading / PathSize);
    }

    public float Ascent { get; }

    public float Descent { get; }

    public float LineGap { get; }

    public Outline OutlineOf(Rune character, bool bold)
    {
        if (!_outlines.TryGetValue((character.Value, bold), out var outline))
        {
            _outlines[(character.Value, bold)] = outline = FindOutline(character, bold ? _bold : _regular);
        }

        return outline;
    }

    private static SKTypeface Load(string name) =>
        SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", name + ".ttf"))
        ?? throw new FileNotFoundException($"The font {name} is missing.");

    private Outline FindOutline(Rune character, SKTypeface preferred)
    {
        // The text fonts have only the straight arrows, and thin ones; the compass needs eight that match.
        var isArrow = character.Value is >= '←' and <= '↙';
        // The preferred typeface is repeated at the end so that, when no candidate has the
        // character, the loop leaves it set and GetGlyph returns its missing-glyph number, 0.
        SKTypeface[] candidates = [isArrow ? _fallbacks[0] : preferred, .. _fallbacks, preferred];
        foreach (var typeface in candidates)
        {
            _font.Typeface = typeface;
            if (_font.ContainsGlyph(character.Value))
            {
                break;
            }
        }

        var id = _font.GetGlyph(character.Value);
        // A glyph without a path gets an empty one, so callers never see null.
        return new Outline(id, _font.GetGlyphWidths([id])[0] / PathSize, _font.GetGlyphPath(id) ?? new SKPath());
    }

    public sealed class Outline(ushort id, float advance, SKPath path)
    {
        public ushort Id => id;

        /// <summary>
        /// A fraction of the font size, unlike Path: 1024 units at PathSize become 0.5.
        /// </summary>
        public float Advance => advance;

        public SKPath Path => path;
    }
}
