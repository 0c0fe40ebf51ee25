using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>
/// Draws a frame: the canvases, the room, the scene's shapes and lines, and the flat overlay above them. It gathers the
/// frame first, and that tells whether drawing it would show anything that the frame on the screen does not.
/// </summary>
internal sealed class SceneRenderer(Painter painter, FontSet font)
{
    private readonly RenderTarget _frame = new(painter.Gl, hasDepth: true);
    private readonly UiMesh _room = Room.BuildMesh();
    private readonly List<CanvasView> _canvases = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<UiMesh> _meshes = [];
    private readonly FrameSignature _signature = new();
    private View _view;
    private int _samples;

    /// <summary>
    /// Brings everything that the frame shows up to date without drawing it, and writes it down. True when the frame
    /// would differ from the one drawn last: the one place that decides whether a frame is worth drawing.
    /// </summary>
    public bool Prepare(Scene scene, List<Canvas> canvases, in View view, FlatOverlay overlay)
    {
        (_view, _samples) = (view, scene.RenderSettings.AntiAliasing);
        _signature.Begin();
        _signature.Add(view);
        _signature.Add(_samples);

        Follow(canvases);
        foreach (var canvas in _canvases)
        {
            canvas.Compose(view);
            WriteDown(canvas);
        }

        BuildRenderers(scene, view);
        overlay.WriteDown(_signature);
        return _signature.Differs;
    }

    /// <summary>Draws what <see cref="Prepare"/> gathered into the window's back buffer.</summary>
    public void Draw(FlatOverlay overlay)
    {
        foreach (var canvas in _canvases)
        {
            canvas.RefreshLayer(painter, _view, _samples);
        }

        BeginFrame(_view.Size, _samples);
        DrawRoomAndCanvases(_view.WorldToClip);
        DrawRenderers(_view);
        overlay.Draw(painter, _view.Size);
        EndFrame();
        _signature.Drawn();
    }

    /// <summary>Draws a frame with nothing in it.</summary>
    public void DrawEmpty(PixelSize size, int samples)
    {
        BeginFrame(size, samples);
        EndFrame();
        _signature.Forget();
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

    private void BuildRenderers(Scene scene, in View view)
    {
        scene.FindAll(_renderers);
        _renderers.Sort(static (a, b) => (a.SortingOrder, a.Material.RenderQueue).CompareTo((b.SortingOrder, b.Material.RenderQueue)));
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (i == _meshes.Count)
            {
                _meshes.Add(new UiMesh());
            }

            var (renderer, mesh) = (_renderers[i], _meshes[i]);
            mesh.Clear();
            renderer.BuildMesh(mesh, view.Viewpoint);

            // The mesh is in the world already, as the renderer sees it from this eye, so its vertices say it all.
            _signature.Add(mesh.Vertices);
            _signature.Add(mesh.Indices);
            _signature.Add(renderer.Material.Shader.IsDepthTested);
            _signature.Add(renderer.Texture);
        }
    }

    private void DrawRenderers(in View view)
    {
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            painter.Begin(view.WorldToClip, renderer.Material.Shader.IsDepthTested ? Depth.Test : Depth.Ignore);
            painter.Draw(_meshes[i], renderer.Texture, Matrix4x4.Identity);
        }
    }

    private void WriteDown(CanvasView canvas)
    {
        // A graphic's mesh changes only with its revision, so the revision stands for the mesh.
        _signature.Add(canvas.Canvas);
        _signature.Add(canvas.UsesLayer);
        _signature.Add(canvas.Canvas.Transform.LocalToWorld);
        _signature.Add(canvas.Canvas.RectTransform.Rect);
        foreach (var placed in canvas.Graphics)
        {
            _signature.Add(placed.Graphic);
            _signature.Add(placed.Revision);
            _signature.Add(placed.ToCanvas);
            _signature.Add(placed.Graphic.MainTexture);
        }
    }
}
