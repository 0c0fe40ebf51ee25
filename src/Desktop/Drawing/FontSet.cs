using System.Text;
using SkiaSharp;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>The application's <see cref="Typefaces"/> as one font, rasterised into an atlas as glyphs are asked for.</summary>
internal sealed class FontSet : IFont
{
    private const float SizesPerPixel = 8f;
    private const int FirstAtlasHeight = 512;
    private const int TallestAtlas = 4096;

    // Beyond this size a glyph is enlarged rather than rasterised, so that zooming in cannot fill the atlas.
    private const float LargestPixelSize = 128f;

    // Skia looks through every installed font before it opens ours. Only the first text to be laid out waits for that.
    // Skia also sets itself up when it first draws, which is done there too rather than on the window's first frame.
    private readonly Task<Typefaces> _loading = Task.Run(static () =>
    {
        var typefaces = new Typefaces();
        Draw(typefaces.OutlineOf(new Rune('A'), bold: false), LargestPixelSize, 0f, out _)?.Dispose();
        return typefaces;
    });
    private readonly Dictionary<(Typefaces.Outline Outline, float Size, float Phase), Glyph> _glyphs = [];
    private GlyphAtlas _atlas = new(FirstAtlasHeight);

    public float Ascent => Typefaces.Ascent;

    public float Descent => Typefaces.Descent;

    public float LineGap => Typefaces.LineGap;

    public Texture Atlas => _atlas.Texture;

    private Typefaces Typefaces => field ??= _loading.GetAwaiter().GetResult();

    /// <summary>Whether some font has the character; otherwise it is drawn as a box.</summary>
    public bool HasGlyph(Rune character) => Typefaces.OutlineOf(character, bold: false).Id != 0;

    public float GetAdvance(Rune character, bool bold) => Typefaces.OutlineOf(character, bold).Advance;

    public Glyph GetGlyph(Rune character, bool bold, float pixelSize, float phase)
    {
        var size = Math.Clamp(MathF.Round(pixelSize * SizesPerPixel) / SizesPerPixel, 1f, LargestPixelSize);
        var key = (Typefaces.OutlineOf(character, bold), size, phase);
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

    private Glyph Rasterise(Typefaces.Outline outline, float size, float phase)
    {
        using var coverage = Draw(outline, size, phase, out var box);
        return coverage is not null && _atlas.Add(coverage.GetPixelSpan(), box.Width, box.Height) is { } uv
            ? new Glyph(new Rect(box.Left, box.Top, box.Width, box.Height), uv)
            : default;
    }

    /// <summary>The glyph's coverage, one byte a pixel, and where it lies from the pen; null for a glyph with nothing to draw.</summary>
    private static SKBitmap? Draw(Typefaces.Outline outline, float size, float phase, out SKRectI box)
    {
        if (outline.Path.IsEmpty)
        {
            box = default;
            return null;
        }

        // Skia's y points down and ours up. A clear border of one pixel keeps neighbours in the atlas apart.
        var scale = size / Typefaces.PathSize;
        var toPixels = SKMatrix.CreateScaleTranslation(scale, -scale, phase, 0f);
        box = SKRectI.Inflate(SKRectI.Ceiling(toPixels.MapRect(outline.Path.Bounds), outwards: true), 1, 1);

        var coverage = new SKBitmap(new SKImageInfo(box.Width, box.Height, SKColorType.Alpha8));
        using var canvas = new SKCanvas(coverage);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.Clear();
        canvas.SetMatrix(toPixels.PostConcat(SKMatrix.CreateTranslation(-box.Left, -box.Top)));
        canvas.DrawPath(outline.Path, paint);
        return coverage;
    }
}
