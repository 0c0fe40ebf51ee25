using System.Text;

namespace Tarvix.Platform;

/// <summary>A rasterised glyph: its box in pixels from the pen on the baseline, y up, and its place in the atlas.</summary>
public readonly record struct Glyph(Rect Box, Rect Uv);

/// <summary>The host's one typeface. Metrics are fractions of the font size.</summary>
public interface IFont
{
    /// <summary>How far letters rise above the baseline, as a fraction of the font size.</summary>
    float Ascent { get; }

    /// <summary>How far letters reach below the baseline, as a positive fraction of the font size.</summary>
    float Descent { get; }

    /// <summary>The room between one line's lowest reach and the next line's highest, as a fraction of the font size.</summary>
    float LineGap { get; }

    /// <summary>The texture that holds the glyphs. A full one is replaced, which makes all earlier glyphs invalid.</summary>
    Texture Atlas { get; }

    /// <summary>How far the pen moves on after the character, as a fraction of the font size; bold may be wider.</summary>
    float GetAdvance(Rune character, bool bold);

    /// <param name="phase">How far the pen stands to the right of a whole pixel, 0..1.</param>
    Glyph GetGlyph(Rune character, bool bold, float pixelSize, float phase);
}
