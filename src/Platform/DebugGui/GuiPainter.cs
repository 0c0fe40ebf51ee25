/*
 * Gathers the rectangles and text of one pass into meshes and lists them as clipped batches. Begin
 * starts a pass, then Fill, Frame and Write add to the current pair of meshes, skipping whatever
 * lies wholly outside Clip. Flush turns that pair into batches and moves on to the next, so
 * drawing reaches Batches only once a Flush follows it.
 */
using System.Numerics;

namespace Tarvix.Platform;

/// <summary>Turns rectangles and plain text, placed from the top left, into batches. Within one clip, text lies above the shapes.</summary>
internal sealed class GuiPainter(IFont font)
{
    private static readonly TextStyle Style =
        new(GuiSkin.FontSize, GuiSkin.Text) { Alignment = TextAlignment.MiddleLeft, IsRichText = false, Wraps = false };

    /// <summary>
    /// One pair for each stretch between flushes. The pairs outlive the pass and are cleared on
    /// reuse, so the list grows only when a pass flushes more often than those before it.
    /// </summary>
    private readonly List<(UiMesh Shapes, UiMesh Text)> _meshes = [];
    private readonly List<GuiBatch> _batches = [];
    private int _current;
    private float _screenHeight;
    private float _density;

    public IReadOnlyList<GuiBatch> Batches => _batches;

    public Rect Clip { get; private set; }

    public void Begin(Vector2 screenSize, float density)
    {
        (_screenHeight, _density, _current) = (screenSize.Y, density, 0);
        Clip = Rect.FromCorners(Vector2.Zero, screenSize);
        _batches.Clear();
        ClearCurrentMeshes();
    }

    /// <summary>Hands over what has been drawn so far and goes on above it, inside another rectangle.</summary>
    public void Flush(Rect nextClip)
    {
        var (shapes, text) = _meshes[_current];
        if (shapes.Indices.Count > 0)
        {
            _batches.Add(new GuiBatch(shapes, null, ToScreen(Clip)));
        }

        if (text.Indices.Count > 0)
        {
            _batches.Add(new GuiBatch(text, font.Atlas, ToScreen(Clip)));
        }

        // The clip may change only now, because both batches above belong to the old one.
        Clip = nextClip;
        _current++;
        ClearCurrentMeshes();
    }

    public float Measure(ReadOnlySpan<char> text)
    {
        var width = 0f;
        foreach (var character in text.EnumerateRunes())
        {
            // Advances are for a font size of 1, hence the scaling at the end. Empty text measures
            // 0.
            width += font.GetAdvance(character, bold: false);
        }

        return width * GuiSkin.FontSize;
    }

    public void Fill(Rect rect, Color color)
    {
        if (rect.Overlaps(Clip))
        {
            _meshes[_current].Shapes.AddQuad(ToScreen(rect), color.ToColor32());
        }
    }

    public void Frame(Rect rect, Color outline, Color inside)
    {
        Fill(rect, outline);
        // Covers all but a rim one unit wide, which stays visible as the outline.
        Fill(rect.Inset(1f), inside);
    }

    public void Write(Rect rect, string text, TextAlignment alignment = TextAlignment.MiddleLeft)
    {
        if (rect.Overlaps(Clip))
        {
            var layout = new TextLayout(font, text, Style with { Alignment = alignment }, ToScreen(rect));
            layout.BuildMesh(_meshes[_current].Text, new PixelGrid(_density));
        }
    }

    private void ClearCurrentMeshes()
    {
        if (_current == _meshes.Count)
        {
            _meshes.Add((new UiMesh(), new UiMesh()));
        }

        _meshes[_current].Shapes.Clear();
        _meshes[_current].Text.Clear();
    }

    /// <summary>Turns y up and puts the edges on whole pixels.</summary>
    private Rect ToScreen(Rect rect) =>
        Rect.FromCorners(Snap(rect.X, _screenHeight - rect.YMax), Snap(rect.XMax, _screenHeight - rect.Y));

    /// <summary>
    /// Rounds in pixels and converts back to GUI units: at density 1.5, 3 becomes 4.5, then 5, then
    /// 3.33. Halves round away from zero because rounding to even would send 2.5 to 2 but 3.5 to 4,
    /// making equal widths differ.
    /// </summary>
    private Vector2 Snap(float x, float y) => Vector2.Round(new Vector2(x, y) * _density, MidpointRounding.AwayFromZero) / _density;
}
