using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>The four corners in the world of a rectangle on a canvas.</summary>
internal readonly record struct CanvasOutline(Vector3 BottomLeft, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight)
{
    public static CanvasOutline Of(Canvas canvas) => Of(canvas.RectTransform.Rect, canvas.Transform.LocalToWorld);

    public static CanvasOutline Of(Rect rect, in Matrix4x4 toWorld) => new(
        Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), toWorld),
        Vector3.Transform(new Vector3(rect.X, rect.YMax, 0f), toWorld),
        Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), toWorld),
        Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0f), toWorld));

    /// <summary>The bounds on the plane one metre ahead of the eye; null when a corner is not in front of it.</summary>
    public Rect? InFrameOf(in View view) =>
        (view.ToFrame(BottomLeft), view.ToFrame(TopLeft), view.ToFrame(TopRight), view.ToFrame(BottomRight)) is ({ } a, { } b, { } c, { } d)
            ? Rect.FromCorners(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)))
            : null;

    /// <summary>The whole pixels that the rectangle may touch.</summary>
    public Rect PixelsIn(in View view)
    {
        if (InFrameOf(view) is not { } bounds)
        {
            return view.Size.Rect;
        }

        var scale = view.Size.Vector / view.Frame.Size;
        var (min, max) = ((bounds.Min - view.Frame.Min) * scale, (bounds.Max - view.Frame.Min) * scale);
        return Rect.FromCorners(Vector2.Round(min) - Vector2.One, Vector2.Round(max) + Vector2.One).Intersect(view.Size.Rect);
    }
}
