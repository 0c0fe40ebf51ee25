/*
 * Keeps a canvas's rendering between frames and repaints only the area that differs. Refresh
 * compares the graphics with the marks of the refresh before, joins the changes into one damage
 * rectangle, repaints that in _drawn and copies it to _picture, which Draw then shows on the
 * canvas's rectangle. Empty marks mean that the whole picture is due. Refresh notices a new size
 * but not a move of the canvas or view, so the owner must call Invalidate for that.
 */
using System.Numerics;
using Silk.NET.OpenGL;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>A kept picture of a flat canvas, pixel for pixel as the window shows it. Only what changed is drawn again.</summary>
internal sealed class CanvasLayer(GL gl) : IDisposable
{
    private readonly RenderTarget _drawn = new(gl);
    private readonly RenderTarget _picture = new(gl);
    private readonly UiMesh _quad = new();
    private Dictionary<Graphic, Mark> _marks = [];
    private Dictionary<Graphic, Mark> _previousMarks = [];

    /// <summary>Forgets the picture, after the canvas or the view has moved.</summary>
    public void Invalidate() => _marks.Clear();

    public void Refresh(Painter painter, in View view, int samples, List<PlacedGraphic> graphics, in Matrix4x4 toWorld)
    {
        // The single | is deliberate: both targets must be resized even when the first already
        // reports a change.
        if (_drawn.Resize(view.Size, samples) | _picture.Resize(view.Size, samples: 0))
        {
            Invalidate();
        }

        var damage = _marks.Count == 0 ? view.Size.Rect : default;
        // This call is needed even when the whole view is already damaged, because it refills
        // _marks, which the loop below reads.
        damage = damage.Union(FindChanges(view, graphics, toWorld));
        if (damage.IsEmpty)
        {
            return;
        }

        _drawn.Bind();
        painter.Clip(damage);
        painter.Clear(Room.Darkness);
        painter.Begin(view.WorldToClip, Depth.Ignore);
        foreach (var placed in graphics)
        {
            // An unchanged graphic is drawn again too if it touches the damage, since the clear
            // has wiped its part there.
            if (_marks[placed.Graphic].Pixels.Overlaps(damage))
            {
                painter.Draw(placed.Mesh, placed.Graphic.MainTexture, placed.ToCanvas * toWorld);
            }
        }

        painter.Clip(null);
        _drawn.CopyTo(_picture, damage);
    }

    public void Draw(Painter painter, Canvas canvas)
    {
        _quad.Clear();
        _quad.AddQuad(canvas.RectTransform.Rect, default);
        painter.DrawPicture(_quad, _picture, canvas.Transform.LocalToWorld);
    }

    public void Dispose()
    {
        _drawn.Dispose();
        _picture.Dispose();
    }

    private static Rect BoundsOf(UiMesh mesh)
    {
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var vertex in mesh.Vertices)
        {
            (min, max) = (Vector2.Min(min, vertex.Position.AsVector2()), Vector2.Max(max, vertex.Position.AsVector2()));
        }

        // Without vertices the corners are still inverted, from largest to smallest, so the result
        // is an empty rectangle instead.
        return mesh.Vertices.Count == 0 ? default : Rect.FromCorners(min, max);
    }

    /// <summary>
    /// The pixels of every graphic that appeared, vanished, changed, moved, took another place in the order or whose
    /// texture was edited.
    /// </summary>
    private Rect FindChanges(in View view, List<PlacedGraphic> graphics, in Matrix4x4 toWorld)
    {
        (_marks, _previousMarks) = (_previousMarks, _marks);
        // After the swap this holds the marks from two refreshes ago, which are of no more use.
        _marks.Clear();

        var damage = default(Rect);
        Graphic? below = null;
        foreach (var placed in graphics)
        {
            var textureRevision = placed.Graphic.MainTexture?.Revision ?? 0;
            // Remove takes out each graphic still present, so that what is left in _previousMarks
            // at the end has vanished. For a new graphic the mark is the default one, with no old
            // pixels.
            if (!_previousMarks.Remove(placed.Graphic, out var mark)
                || mark.Placed != placed || mark.Below != below || mark.TextureRevision != textureRevision)
            {
                var bounds = BoundsOf(placed.Mesh);
                var pixels = bounds.IsEmpty ? default : CanvasOutline.Of(bounds, placed.ToCanvas * toWorld).PixelsIn(view);
                // Both places count: the old one must be cleared and the new one painted.
                damage = damage.Union(mark.Pixels).Union(pixels);
                mark = new Mark(placed, below, pixels, textureRevision);
            }

            _marks[placed.Graphic] = mark;
            // Comparing the neighbour below reveals a new order. If A, B becomes B, A, then B now
            // has nothing below it and A has B, so both are repainted.
            below = placed.Graphic;
        }

        foreach (var vanished in _previousMarks.Values)
        {
            damage = damage.Union(vanished.Pixels);
        }

        return damage;
    }

    /// <summary>
    /// What one graphic looked like when last drawn, and the pixels it may have touched, which are
    /// needed to erase it later.
    /// </summary>
    private readonly record struct Mark(PlacedGraphic Placed, Graphic? Below, Rect Pixels, int TextureRevision);
}
