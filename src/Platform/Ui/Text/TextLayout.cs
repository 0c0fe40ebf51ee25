using System.Numerics;

namespace Tarvix.Platform;

/// <summary>One drawn line: the box it occupies, its baseline and its characters' range.</summary>
public readonly record struct TextLine(Rect Box, float Baseline, int Start, int End);

/// <summary>A text broken into lines and aligned inside a rectangle, y up.</summary>
public sealed class TextLayout
{
    private const float Tolerance = 0.01f;

    // Small text needs its glyphs placed between pixels to be spaced evenly. Large text doesn't, and would fill the atlas.
    private const int PhasesPerPixel = 4;
    private const float LargestPhasedPixelSize = 32f;

    private readonly IFont _font;
    private readonly List<StyledRune> _characters;
    private readonly List<TextLine> _lines = [];

    /// <summary>Breaks the text into lines as the style says and aligns them inside the rectangle, in the rectangle's space.</summary>
    public TextLayout(IFont font, string text, in TextStyle style, Rect rect)
    {
        _font = font;
        _characters = RichText.Parse(text, style);
        Align(style.Alignment, rect, StackLines(style, rect));
    }

    /// <summary>The lines from the top down; those that a truncating style leaves out are not among them.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Appends a quad for every visible glyph, rasterised for the grid and placed on its pixels.</summary>
    public void BuildMesh(UiMesh mesh, PixelGrid grid)
    {
        foreach (var line in _lines)
        {
            var x = line.Box.X;
            var baseline = MathF.Round(line.Baseline * grid.Density + grid.Offset.Y);
            for (var i = line.Start; i < line.End; x += Advance(i++))
            {
                var (rune, bold, color, size) = _characters[i];
                var phases = size * grid.Density <= LargestPhasedPixelSize ? PhasesPerPixel : 1;
                var pen = MathF.Round((x * grid.Density + grid.Offset.X) * phases) / phases;
                var glyph = _font.GetGlyph(rune, bold, size * grid.Density, pen - MathF.Floor(pen));
                if (!glyph.Box.IsEmpty)
                {
                    var origin = new Vector2(MathF.Floor(pen), baseline) - grid.Offset;
                    var box = Rect.FromCorners((origin + glyph.Box.Min) / grid.Density, (origin + glyph.Box.Max) / grid.Density);
                    mesh.AddQuad(box, color, glyph.Uv);
                }
            }
        }
    }

    private float Advance(int index) => _font.GetAdvance(_characters[index].Rune, _characters[index].Bold) * _characters[index].Size;

    private bool Is(int index, char character) => index < _characters.Count && _characters[index].Rune.Value == character;

    /// <summary>Sets the lines one below the other from y = 0 downward and returns their height.</summary>
    private float StackLines(in TextStyle style, Rect rect)
    {
        float top = 0f, height = 0f;
        for (var start = 0; start < _characters.Count;)
        {
            var (end, next) = BreakLine(start, style.Wraps ? rect.Width : float.PositiveInfinity);
            var (width, size) = (0f, _characters[start].Size);
            for (var i = start; i < end; i++)
            {
                (width, size) = (width + Advance(i), Math.Max(size, _characters[i].Size));
            }

            var lineHeight = (_font.Ascent + _font.Descent) * size;
            if (style.VerticalOverflow == VerticalOverflow.Truncate && top + lineHeight > rect.Height + Tolerance)
            {
                break;
            }

            height = top + lineHeight;
            _lines.Add(new TextLine(new Rect(0f, -height, width, lineHeight), -top - _font.Ascent * size, start, end));
            top += (lineHeight + _font.LineGap * size) * style.LineSpacing;
            start = next;
        }

        return height;
    }

    /// <summary>Where a line ends and the next begins: at a line break, else between words, else inside an overlong word.</summary>
    private (int End, int Next) BreakLine(int start, float maxWidth)
    {
        var (width, wordStart, previousWordEnd) = (0f, start, start);
        for (var i = start; i < _characters.Count; i++)
        {
            if (Is(i, '\n'))
            {
                return (i, i + 1);
            }

            width += Advance(i);
            if (Is(i, ' '))
            {
                previousWordEnd = i > wordStart ? i : previousWordEnd;
                wordStart = i + 1;
            }
            else if (width > maxWidth + Tolerance && i > start)
            {
                return previousWordEnd > start ? (previousWordEnd, wordStart) : (i, i);
            }
        }

        return (_characters.Count, _characters.Count);
    }

    private void Align(TextAlignment alignment, Rect rect, float height)
    {
        var (row, column) = Math.DivRem((int)alignment, 3);
        var top = rect.YMax - (rect.Height - height) * row / 2f;
        for (var i = 0; i < _lines.Count; i++)
        {
            var (line, box) = (_lines[i], _lines[i].Box);
            var left = rect.X + (rect.Width - box.Width) * column / 2f;
            _lines[i] = line with { Box = box with { X = left, Y = box.Y + top }, Baseline = line.Baseline + top };
        }
    }
}
