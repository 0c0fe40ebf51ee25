using System.Text;
using SkiaSharp;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>The fonts that ship with the application as one typeface: a glyph that the first lacks comes from the next.</summary>
internal sealed class FontSet : IFont
{
    private const float MetricsSize = 2048f;
    private const float SizesPerPixel = 8f;
    private const int FirstAtlasHeight = 512;
    private const int TallestAtlas = 4096;

    // Beyond this size a glyph is enlarged rather than rasterised, so that zooming in cannot fill the atlas.
    private const float LargestPixelSize = 128f;

    private static readonly SKTypeface Regular = Load("LiberationSans-Regular");
    private static readonly SKTypeface Bold = Load("LiberationSans-Bold");
    private static readonly SKTypeface[] Fallbacks =
        [Load("Fallback-Shapes"), Load("Fallback-Symbols"), Load("Fallback-Symbols2"), Load("Fallback-Emoji")];

    private readonly SKFont _font = new(Regular, MetricsSize) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };
    private readonly Dictionary<(int Character, bool Bold), Outline> _outlines = [];
    private readonly Dictionary<(Outline Outline, float Size, float Phase), Glyph> _glyphs = [];
    private GlyphAtlas _atlas = new(FirstAtlasHeight);

    public FontSet()
    {
        var metrics = _font.Metrics;
        (Ascent, Descent, LineGap) = (-metrics.Ascent / MetricsSize, metrics.Descent / MetricsSize, metrics.Leading / MetricsSize);
    }

    public float Ascent { get; }

    public float Descent { get; }

    public float LineGap { get; }

    public Texture Atlas => _atlas.Texture;

    /// <summary>Whether some font has the character; otherwise it is drawn as a box.</summary>
    public bool HasGlyph(Rune character) => OutlineOf(character, bold: false).Id != 0;

    public float GetAdvance(Rune character, bool bold) => OutlineOf(character, bold).Advance;

    public Glyph GetGlyph(Rune character, bool bold, float pixelSize, float phase)
    {
        var size = Math.Clamp(MathF.Round(pixelSize * SizesPerPixel) / SizesPerPixel, 1f, LargestPixelSize);
        var key = (OutlineOf(character, bold), size, phase);
        if (!_glyphs.TryGetValue(key, out var glyph))
        {
            _glyphs[key] = glyph = Rasterise(key.Item1, size, phase);
        }

        var enlargement = MathF.Max(pixelSize / LargestPixelSize, 1f);
        return glyph with { Box = Rect.FromCorners(glyph.Box.Min * enlargement, glyph.Box.Max * enlargement) };
    }

    /// <summary>Replaces a nearly full atlas by a larger, empty one and returns the old texture. Call it between frames.</summary>
    public Texture? RetireCrowdedAtlas()
    {
        if (_atlas is not { IsCrowded: true, Texture: var retired })
        {
            return null;
        }

        _atlas = new GlyphAtlas(Math.Min(retired.Height * 2, TallestAtlas));
        _glyphs.Clear();
        return retired;
    }

    private static SKTypeface Load(string name) =>
        SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", name + ".ttf"))
        ?? throw new FileNotFoundException($"The font {name} is missing.");

    private Outline OutlineOf(Rune character, bool bold)
    {
        if (!_outlines.TryGetValue((character.Value, bold), out var outline))
        {
            _outlines[(character.Value, bold)] = outline = FindOutline(character, bold ? Bold : Regular);
        }

        return outline;
    }

    private Outline FindOutline(Rune character, SKTypeface preferred)
    {
        // The text fonts have only the straight arrows, and thin ones; the compass needs eight that match.
        var isArrow = character.Value is >= '←' and <= '↙';
        SKTypeface[] candidates = [isArrow ? Fallbacks[0] : preferred, .. Fallbacks, preferred];
        foreach (var typeface in candidates)
        {
            _font.Typeface = typeface;
            if (_font.ContainsGlyph(character.Value))
            {
                break;
            }
        }

        var id = _font.GetGlyph(character.Value);
        return new Outline(id, _font.GetGlyphWidths([id])[0] / MetricsSize, _font.GetGlyphPath(id) ?? new SKPath());
    }

    private Glyph Rasterise(Outline outline, float size, float phase)
    {
        if (outline.Path.IsEmpty)
        {
            return default;
        }

        // Skia's y points down and ours up. A clear border of one pixel keeps neighbours in the atlas apart.
        var toPixels = SKMatrix.CreateScaleTranslation(size / MetricsSize, -size / MetricsSize, phase, 0f);
        var box = SKRectI.Inflate(SKRectI.Ceiling(toPixels.MapRect(outline.Path.Bounds), outwards: true), 1, 1);

        using var coverage = new SKBitmap(new SKImageInfo(box.Width, box.Height, SKColorType.Alpha8));
        using var canvas = new SKCanvas(coverage);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.Clear();
        canvas.SetMatrix(toPixels.PostConcat(SKMatrix.CreateTranslation(-box.Left, -box.Top)));
        canvas.DrawPath(outline.Path, paint);

        return _atlas.Add(coverage.GetPixelSpan(), box.Width, box.Height) is { } uv
            ? new Glyph(new Rect(box.Left, box.Top, box.Width, box.Height), uv)
            : default;
    }

    private sealed class Outline(ushort id, float advance, SKPath path)
    {
        public ushort Id => id;

        public float Advance => advance;

        public SKPath Path => path;
    }
}
