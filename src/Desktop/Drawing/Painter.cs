using System.Numerics;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;
using Tarvix.Platform;
using Texture = Tarvix.Platform.Texture;

namespace Tarvix.Desktop;

/// <summary>How triangles meet what is already drawn.</summary>
internal enum Depth
{
    /// <summary>Drawn above everything.</summary>
    Ignore,

    /// <summary>Drawn above everything, and hides what is drawn behind it later.</summary>
    Overwrite,

    /// <summary>Hidden by what is nearer, and hides nothing.</summary>
    Test,

    /// <summary>Hidden by whatever was drawn with <see cref="Overwrite"/>, however far away that is.</summary>
    Backdrop,
}

/// <summary>Draws meshes in the order given, gathering neighbours with the same texture into one call.</summary>
internal sealed unsafe class Painter
{
    private readonly List<Vertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly ShaderProgram _plain;
    private readonly ShaderProgram _textured;
    private ShaderProgram? _picture;
    private Matrix4x4 _toClip;
    private Texture? _texture;

    /// <param name="prepared">Where pictures loaded beforehand are prepared for their first upload.</param>
    public Painter(GL gl, TexturePixels prepared)
    {
        Gl = gl;
        Textures = new Textures(gl, prepared);
        _plain = new ShaderProgram(gl, "tint");

        // The bias prefers the sharper of two mipmaps.
        _textured = new ShaderProgram(gl, "tint * texture(image, uv, -0.5)");

        gl.BindVertexArray(gl.GenVertexArray());
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, gl.GenBuffer());
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, gl.GenBuffer());
        DescribeAttribute(0, 3, VertexAttribPointerType.Float, offset: 0);
        DescribeAttribute(1, 2, VertexAttribPointerType.Float, offset: sizeof(Vector3));
        DescribeAttribute(2, 4, VertexAttribPointerType.UnsignedByte, offset: sizeof(Vector3) + sizeof(Vector2));
        gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
    }

    public GL Gl { get; }

    public Textures Textures { get; }

    public void Clear(Color color)
    {
        Flush();
        Gl.DepthMask(true);
        Gl.ClearColor(color.R, color.G, color.B, 1f);
        Gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
    }

    /// <summary>Limits drawing to some pixels, or lifts the limit.</summary>
    public void Clip(Rect? pixels)
    {
        Flush();
        Switch(EnableCap.ScissorTest, pixels is not null);
        if (pixels is { } area)
        {
            Gl.Scissor((int)area.X, (int)area.Y, (uint)MathF.Max(area.Width, 0f), (uint)MathF.Max(area.Height, 0f));
        }
    }

    public void Begin(in Matrix4x4 toClip, Depth depth)
    {
        Flush();
        _toClip = toClip;
        Switch(EnableCap.DepthTest, depth != Depth.Ignore);
        Gl.DepthFunc(depth == Depth.Overwrite ? DepthFunction.Always : DepthFunction.Lequal);
        Gl.DepthMask(depth == Depth.Overwrite);
        Gl.DepthRange(depth == Depth.Backdrop ? 1.0 : 0.0, 1.0);
    }

    public void Draw(UiMesh mesh, Texture? texture, in Matrix4x4 transform)
    {
        if (texture != _texture)
        {
            Flush();
            _texture = texture;
        }

        Append(mesh, transform);
    }

    /// <summary>Fills a mesh with the pixels that a picture of the window's size has at the same places.</summary>
    public void DrawPicture(UiMesh mesh, RenderTarget picture, in Matrix4x4 transform)
    {
        Flush();
        Append(mesh, transform);
        Gl.BindTexture(TextureTarget.Texture2D, picture.Texture);
        Submit(_picture ??= new ShaderProgram(Gl, "texelFetch(image, ivec2(gl_FragCoord.xy), 0)"), blends: false);
    }

    /// <summary>Sends what has been gathered; needed before the target changes.</summary>
    public void Flush()
    {
        if (_indices.Count == 0)
        {
            return;
        }

        if (_texture is not null)
        {
            Textures.Bind(_texture);
        }

        Submit(_texture is null ? _plain : _textured, blends: true);
    }

    private void Append(UiMesh mesh, in Matrix4x4 transform)
    {
        foreach (var index in mesh.Indices)
        {
            _indices.Add(_vertices.Count + index);
        }

        foreach (ref var vertex in CollectionsMarshal.AsSpan(mesh.Vertices))
        {
            _vertices.Add(new Vertex(Vector3.Transform(vertex.Position, transform), vertex.Uv0, vertex.Color));
        }
    }

    private void Submit(ShaderProgram program, bool blends)
    {
        program.Use(_toClip);
        Switch(EnableCap.Blend, blends);
        Gl.BufferData<Vertex>(BufferTargetARB.ArrayBuffer, CollectionsMarshal.AsSpan(_vertices), BufferUsageARB.StreamDraw);
        Gl.BufferData<int>(BufferTargetARB.ElementArrayBuffer, CollectionsMarshal.AsSpan(_indices), BufferUsageARB.StreamDraw);
        Gl.DrawElements(PrimitiveType.Triangles, (uint)_indices.Count, DrawElementsType.UnsignedInt, null);
        _vertices.Clear();
        _indices.Clear();
    }

    private void DescribeAttribute(uint location, int count, VertexAttribPointerType type, int offset)
    {
        Gl.EnableVertexAttribArray(location);
        var normalized = type != VertexAttribPointerType.Float;
        Gl.VertexAttribPointer(location, count, type, normalized, (uint)sizeof(Vertex), (void*)offset);
    }

    private void Switch(EnableCap feature, bool on)
    {
        if (on)
        {
            Gl.Enable(feature);
        }
        else
        {
            Gl.Disable(feature);
        }
    }

    private readonly record struct Vertex(Vector3 Position, Vector2 Uv, Color32 Color);
}
