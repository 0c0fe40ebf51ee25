using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>Chooses how much of the room the window shows: the panel, whatever other canvas is open, and the user's zoom.</summary>
internal sealed class ViewFraming
{
    private const float Margin = 1.1f;
    private const float EasingPerSecond = 10f;
    private const float ZoomPerNotch = 1.15f;
    private const float LeastZoom = 0.35f;
    private const float MostZoom = 4f;

    /// <summary>The control center's panel, 1.024 × 0.64 m at 1.18 m, on the plane one metre ahead.</summary>
    private static readonly Rect Panel = Around(Vector2.Zero, new Vector2(1.024f, 0.64f) / 1.18f);

    private static readonly Rect Widest = Around(Vector2.Zero, new Vector2(2.4f));

    private Rect _wanted = Panel;
    private Rect? _shown;
    private Matrix4x4 _framedPlaces;
    private float _zoom = 1f;
    private Vector2 _pan;

    /// <summary>Zooms so that what lies under the cursor stays there.</summary>
    /// <param name="cursor">From (0, 0) at the bottom left of the window to (1, 1).</param>
    public void Zoom(float notches, Vector2 cursor)
    {
        var zoom = Math.Clamp(_zoom * MathF.Pow(ZoomPerNotch, notches), LeastZoom, MostZoom);
        var reach = new Vector2(MathF.Max(1f - 1f / zoom, 0f) / 2f);
        _pan = Vector2.Clamp(_pan + (cursor - new Vector2(0.5f)) * (1f / _zoom - 1f / zoom), -reach, reach);
        _zoom = zoom;
    }

    /// <param name="holdStill">Set while the user carries a canvas, which would otherwise run away from the cursor.</param>
    public View Update(Pose eye, PixelSize size, List<Canvas> canvases, float seconds, bool holdStill)
    {
        if (!holdStill)
        {
            Reframe(new View(eye, Panel, size), canvases);
        }

        var shown = Ease(_shown ?? _wanted, _wanted, 1f - MathF.Exp(-EasingPerSecond * seconds));
        _shown = shown;

        var extent = size.Vector * Margin * MathF.Max(shown.Width / size.Width, shown.Height / size.Height);
        return new View(eye, Around(shown.Center + _pan * extent, extent / _zoom), size);
    }

    private static Rect Around(Vector2 centre, Vector2 size) => Rect.FromCorners(centre - size / 2f, centre + size / 2f);

    private static Rect Ease(Rect from, Rect to, float fraction) =>
        Vector2.Distance(from.Min, to.Min) + Vector2.Distance(from.Max, to.Max) < 0.002f
            ? to
            : Rect.FromCorners(Vector2.Lerp(from.Min, to.Min, fraction), Vector2.Lerp(from.Max, to.Max, fraction));

    // Only a canvas that opens, closes or moves changes the framing; walking and looking around do not.
    private void Reframe(View view, List<Canvas> canvases)
    {
        var (places, wanted) = (default(Matrix4x4), Panel);
        foreach (var canvas in canvases)
        {
            // The lowest layer is the panel itself, which has its frame already.
            if (canvas != canvases[0] || !canvas.IsCompositorLayer)
            {
                places += canvas.Transform.LocalToWorld;
                wanted = wanted.Union(CanvasOutline.Of(canvas).InFrameOf(view)?.Intersect(Widest) ?? default);
            }
        }

        if (places != _framedPlaces)
        {
            (_framedPlaces, _wanted) = (places, wanted);
        }
    }
}
