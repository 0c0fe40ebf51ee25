using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>What lies flat on the window above the 3D view: the line that lists the controls, and the debug GUI.</summary>
internal sealed class FlatOverlay(IFont font, DebugGui gui)
{
    private const int HintSize = 13;
    private const float HintHeight = 30f;
    private const float HintUnitsPerPoint = 72f;

    private static readonly Color HintColor = new(0.5f, 0.57f, 0.67f);

    private readonly UiMesh _hint = new();
    private (Vector2, float, Texture)? _hintBuiltFor;

    /// <summary>Pixels per unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Lays out the line of controls for a window of this size, which puts its glyphs in the font's atlas.</summary>
    public void Prepare(PixelSize size) => HintFor(size.Vector / Scale);

    public void Draw(Painter painter, PixelSize size)
    {
        var units = size.Vector / Scale;
        painter.Begin(Matrix4x4.CreateOrthographicOffCenter(0f, units.X, 0f, units.Y, -1f, 1f), Depth.Ignore);
        painter.Draw(HintFor(units), font.Atlas, Matrix4x4.Identity);
        for (var i = 0; i < gui.Batches.Count; i++)
        {
            var (mesh, texture, clip) = gui.Batches[i];
            painter.Clip(Rect.FromCorners(Vector2.Round(clip.Min * Scale), Vector2.Round(clip.Max * Scale)));
            painter.Draw(mesh, texture, Matrix4x4.Identity);
        }

        painter.Clip(null);
    }

    /// <summary>Writes down what <see cref="Draw"/> would draw, beside what the window's size already says.</summary>
    public void WriteDown(FrameSignature signature)
    {
        signature.Add(Scale);
        signature.Add(font.Atlas);
        signature.Add(gui.Batches.Count);
        for (var i = 0; i < gui.Batches.Count; i++)
        {
            var (mesh, texture, clip) = gui.Batches[i];
            signature.Add(mesh.Vertices);
            signature.Add(mesh.Indices);
            signature.Add(texture);
            signature.Add(clip);
        }
    }

    private UiMesh HintFor(Vector2 units)
    {
        if (_hintBuiltFor != (units, Scale, font.Atlas))
        {
            _hintBuiltFor = (units, Scale, font.Atlas);
            var size = Math.Clamp((int)(units.X / HintUnitsPerPoint), 1, HintSize);
            var style = new TextStyle(size, HintColor) { Alignment = TextAlignment.MiddleCenter, IsRichText = false, Wraps = false };
            _hint.Clear();
            new TextLayout(font, Controls.Line, style, new Rect(0f, 0f, units.X, HintHeight)).BuildMesh(_hint, new PixelGrid(Scale));
        }

        return _hint;
    }
}
