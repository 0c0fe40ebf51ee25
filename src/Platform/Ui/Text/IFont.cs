using System.Text;

namespace Tarvix.Platform;

/// <summary>A rasterised glyph: its box in pixels from the pen on the baseline, y up, and its place in the atlas.</summary>
public readonly record struct Glyph(Rect Box, Rect Uv);

/// <summary>The host's one typeface. Metrics are fractions of the font size.</summary>
public interface IFont
{
    float Ascent { get; }

    float Descent { get; }

    float LineGap { get; }

    /// <summary>The texture that holds the glyphs. A full one is replaced, which makes all earlier glyphs invalid.</summary>
    Texture Atlas { get; }

    float GetAdvance(Rune character, bool bold);

    /// <param name="phase">How far the pen stands to the right of a whole pixel, 0..1.</param>
    Glyph GetGlyph(Rune character, bool bold, float pixelSize, float phase);
}
