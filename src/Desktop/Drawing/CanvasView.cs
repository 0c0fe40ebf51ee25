using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>One canvas as the window shows it, with its text rasterised for the pixels it covers.</summary>
internal sealed class CanvasView(Canvas canvas) : IDisposable
{
    private const float SquareWithinPixels = 0.1f;

    private readonly List<PlacedGraphic> _graphics = [];
    private (View View, Matrix4x4 ToWorld)? _placement;
    private bool _stoodStill;
    private CanvasLayer? _layer;

    public Canvas Canvas => canvas;

    /// <summary>A layer is kept in the window's own pixels, so it only pays while neither canvas nor view moves.</summary>
    public bool UsesLayer => canvas.IsCompositorLayer && _stoodStill;

    /// <summary>The visible graphics, back to front, as the latest <see cref="Compose"/> found them.</summary>
    public List<PlacedGraphic> Graphics => _graphics;

    /// <summary>Brings the meshes up to date, and notes whether the canvas or the view has moved. It draws nothing.</summary>
    public void Compose(in View view)
    {
        var placement = (view, canvas.Transform.LocalToWorld);
        var isMoving = _placement is not null && _placement != placement;
        (_stoodStill, _placement) = (_placement == placement, placement);
        if (isMoving)
        {
            _layer?.Invalidate();
        }

        canvas.Compose((isMoving ? null : ExactGrid(view)) ?? ApproximateGrid(view), _graphics);
    }

    /// <summary>Brings the layer up to what was composed. Call it before the frame's own drawing begins.</summary>
    public void RefreshLayer(Painter painter, in View view, int samples)
    {
        if (UsesLayer)
        {
            (_layer ??= new CanvasLayer(painter.Gl)).Refresh(painter, view, samples, _graphics, canvas.Transform.LocalToWorld);
        }
    }

    public void Draw(Painter painter)
    {
        if (UsesLayer)
        {
            _layer?.Draw(painter, canvas);
            return;
        }

        var toWorld = canvas.Transform.LocalToWorld;
        foreach (var placed in _graphics)
        {
            painter.Draw(placed.Mesh, placed.Graphic.MainTexture, placed.ToCanvas * toWorld);
        }
    }

    public void Dispose() => _layer?.Dispose();

    /// <summary>The window's own pixel grid, when the canvas lies square on it.</summary>
    private PixelGrid? ExactGrid(in View view)
    {
        var outline = CanvasOutline.Of(canvas);
        var pixels = (view.ToPixel(outline.BottomLeft), view.ToPixel(outline.TopLeft), view.ToPixel(outline.TopRight));
        if (pixels is not ({ } min, { } corner, { } max))
        {
            return null;
        }

        var size = canvas.RectTransform.Size;
        var density = (max.X - min.X) / size.X;
        var isSquare = Vector2.Distance(max, min + size * density) < SquareWithinPixels
            && Vector2.Distance(corner, new Vector2(min.X, max.Y)) < SquareWithinPixels;
        return isSquare && density > 0f ? new PixelGrid(density, (min + max) / 2f) : null;
    }

    private PixelGrid ApproximateGrid(in View view) => PixelGrid.Approximate(
        view.Viewpoint.PixelsPerRadian * canvas.Transform.WorldScale.Y / Vector3.Distance(view.Eye.Position, canvas.Transform.Position));
}
