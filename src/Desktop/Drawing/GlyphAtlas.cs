using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>Packs glyph images into one texture, row after row.</summary>
internal sealed class GlyphAtlas(int atlasHeight)
{
    private const int AtlasWidth = 2048;

    // Thin stems cover only part of a pixel; lifting the middle tones keeps small text from looking washed out.
    private static readonly byte[] Contrast = [.. Enumerable.Range(0, 256).Select(i => (byte)Math.Round(255 * Math.Pow(i / 255.0, 0.8)))];

    private int _x;
    private int _rowY;
    private int _rowHeight;

    public Texture Texture { get; } = new("Glyph Atlas", AtlasWidth, atlasHeight);

    /// <summary>Whether the next page of text might not fit.</summary>
    public bool IsCrowded => _rowY + _rowHeight > Texture.Height * 3 / 4;

    /// <summary>Stores an image, one byte of coverage a pixel, and returns its texture coordinates; null when there is no room.</summary>
    public Rect? Add(ReadOnlySpan<byte> coverage, int width, int height)
    {
        if (_x + width > AtlasWidth)
        {
            (_x, _rowY, _rowHeight) = (0, _rowY + _rowHeight, 0);
        }

        if (_rowY + height > Texture.Height)
        {
            _rowHeight = height;
            return null;
        }

        for (var y = 0; y < height; y++)
        {
            var row = Texture.EditRow(_rowY + y)[_x..];
            for (var x = 0; x < width; x++)
            {
                row[x] = new Color32(255, 255, 255, Contrast[coverage[y * width + x]]);
            }
        }

        var uv = new Rect((float)_x / AtlasWidth, (float)_rowY / Texture.Height, (float)width / AtlasWidth, (float)height / Texture.Height);
        (_x, _rowHeight) = (_x + width, Math.Max(_rowHeight, height));
        return uv;
    }
}
