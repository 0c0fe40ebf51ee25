using System.Buffers;
using Silk.NET.OpenGL;
using Tarvix.Platform;
using Texture = Tarvix.Platform.Texture;

namespace Tarvix.Desktop;

/// <summary>Keeps a copy of each texture in OpenGL, with its colours multiplied by alpha so that filtering leaves no dark fringe.</summary>
internal sealed unsafe class Textures(GL gl)
{
    private readonly Dictionary<Texture, uint> _handles = [];

    public static void Allocate(GL gl, uint handle, PixelSize size, TextureMinFilter filter)
    {
        gl.BindTexture(TextureTarget.Texture2D, handle);
        gl.TexImage2D(
            TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)size.Width, (uint)size.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
    }

    public void Bind(Texture texture)
    {
        if (!_handles.TryGetValue(texture, out var handle))
        {
            _handles[texture] = handle = gl.GenTexture();
            var filter = texture.HasMipmaps ? TextureMinFilter.LinearMipmapLinear : TextureMinFilter.Linear;
            Allocate(gl, handle, new PixelSize(texture.Width, texture.Height), filter);
        }

        gl.BindTexture(TextureTarget.Texture2D, handle);
        if (texture.TakeChangedRows() is (var first, > 0 and var count))
        {
            Upload(texture, first, count);
        }
    }

    /// <summary>Frees the copy of a texture that will not be drawn again.</summary>
    public void Release(Texture texture)
    {
        if (_handles.Remove(texture, out var handle))
        {
            gl.DeleteTexture(handle);
        }
    }

    private void Upload(Texture texture, int firstRow, int rows)
    {
        var source = texture.Pixels.Slice(firstRow * texture.Width, rows * texture.Width);
        var multiplied = ArrayPool<Color32>.Shared.Rent(source.Length);
        for (var i = 0; i < source.Length; i++)
        {
            var (r, g, b, a) = source[i];
            multiplied[i] = new Color32((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), a);
        }

        fixed (Color32* pixels = multiplied)
        {
            gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, firstRow, (uint)texture.Width, (uint)rows, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        }

        ArrayPool<Color32>.Shared.Return(multiplied);
        if (texture.HasMipmaps)
        {
            gl.GenerateMipmap(TextureTarget.Texture2D);
        }
    }
}
