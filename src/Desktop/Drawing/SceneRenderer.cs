using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>Draws a frame: the canvases, the room, the scene's shapes and lines, and the flat overlay above them.</summary>
internal sealed class SceneRenderer(Painter painter, FontSet font)
{
    private readonly RenderTarget _frame = new(painter.Gl, hasDepth: true);
    private readonly UiMesh _room = Room.BuildMesh();
    private readonly UiMesh _mesh = new();
    private readonly List<CanvasView> _canvases = [];
    private readonly List<Renderer> _renderers = [];

    /// <summary>Draws into the window's back buffer.</summary>
    public void Draw(Scene scene, List<Canvas> canvases, in View view, FlatOverlay overlay)
    {
        var samples = scene.RenderSettings.AntiAliasing;
        Follow(canvases);
        foreach (var canvas in _canvases)
        {
            canvas.Prepare(painter, view, samples);
        }

        BeginFrame(view.Size, samples);
        DrawRoomAndCanvases(view.WorldToClip);
        DrawRenderers(scene, view);
        overlay.Draw(painter, view.Size);
        EndFrame();
    }

    /// <summary>Draws a frame with nothing in it.</summary>
    public void DrawEmpty(PixelSize size, int samples)
    {
        BeginFrame(size, samples);
        EndFrame();
    }

    /// <summary>The last frame as a PNG file's content.</summary>
    public byte[] Screenshot() => Png.Encode(_frame.Read(), _frame.Size);

    private void BeginFrame(PixelSize size, int samples)
    {
        _frame.Resize(size, samples);
        _frame.Bind();
        painter.Clear(Room.Darkness);
    }

    private void EndFrame()
    {
        painter.Flush();
        _frame.CopyTo(null, _frame.Size.Rect);
        if (font.RetireCrowdedAtlas() is { } retired)
        {
            painter.Textures.Release(retired);
        }
    }

    private void Follow(List<Canvas> canvases)
    {
        var unchanged = canvases.Count == _canvases.Count;
        for (var i = 0; unchanged && i < canvases.Count; i++)
        {
            unchanged = canvases[i] == _canvases[i].Canvas;
        }

        if (!unchanged)
        {
            _canvases.ForEach(static view => view.Dispose());
            _canvases.Clear();
            _canvases.AddRange(canvases.Select(static canvas => new CanvasView(canvas)));
        }
    }

    private void DrawRoomAndCanvases(in Matrix4x4 toClip)
    {
        // A layer is opaque, so drawing the lowest before the room spares the room's pixels behind it.
        var drawn = _canvases is [{ UsesLayer: true }, ..] ? 1 : 0;
        DrawCanvases(0, drawn, toClip);
        painter.Begin(toClip, Depth.Backdrop);
        painter.Draw(_room, null, Matrix4x4.Identity);
        DrawCanvases(drawn, _canvases.Count, toClip);
    }

    private void DrawCanvases(int first, int end, in Matrix4x4 toClip)
    {
        painter.Begin(toClip, Depth.Overwrite);
        for (var i = first; i < end; i++)
        {
            _canvases[i].Draw(painter);
        }
    }

    private void DrawRenderers(Scene scene, in View view)
    {
        scene.FindAll(_renderers);
        _renderers.Sort(static (a, b) => (a.SortingOrder, a.Material.RenderQueue).CompareTo((b.SortingOrder, b.Material.RenderQueue)));
        foreach (var renderer in _renderers)
        {
            _mesh.Clear();
            renderer.BuildMesh(_mesh, view.Viewpoint);
            painter.Begin(view.WorldToClip, renderer.Material.Shader.IsDepthTested ? Depth.Test : Depth.Ignore);
            painter.Draw(_mesh, renderer.Texture, Matrix4x4.Identity);
        }
    }
}
