using System.Buffers;
using System.Runtime.CompilerServices;
using Silk.NET.OpenGL;
using Tarvix.Platform;
using Texture = Tarvix.Platform.Texture;

namespace Tarvix.Desktop;

/// <summary>Keeps a copy of each texture in OpenGL, with its colours multiplied by alpha so that filtering leaves no dark fringe.</summary>
internal sealed unsafe class Textures(GL gl)
{
    // OpenGL leaves the pixels of a new texture undefined, and filtering reads a little beyond the rows that were written.
    private const int FilterReachRows = 2;

    private readonly Dictionary<Texture, uint> _handles = [];

    public static void Allocate(GL gl, uint handle, PixelSize size, TextureMinFilter filter)
    {
        gl.BindTexture(TextureTarget.Texture2D, handle);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        gl.TexImage2D(
            TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)size.Width, (uint)size.Height, 0,
            PixelFormat.Rgba, PixelType.UnsignedByte, null);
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
            var rows = Math.Min(count + FilterReachRows, texture.Height - first);
            Upload(texture, texture.HasMipmaps ? 0 : first, texture.HasMipmaps ? texture.Height : rows);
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            gl.TexSubImage2D(
                TextureTarget.Texture2D, 0, 0, firstRow, (uint)texture.Width, (uint)rows,
                PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
            if (texture.HasMipmaps)
            {
                UploadMipmaps(pixels, texture.Width, texture.Height);
            }
        }

        ArrayPool<Color32>.Shared.Return(multiplied);
    }

    // Software drivers compile a shader to do this themselves, which takes a good part of the start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UploadMipmaps(Color32* pixels, int width, int height)
    {
        var bytes = (byte*)pixels;
        var level = 0;
        while (width > 1 && height > 1)
        {
            var rowBytes = width * sizeof(Color32);
            (width, height) = (width / 2, height / 2);
            for (var i = 0; i < width * height; i++)
            {
                var block = bytes + 2 * (i / width * rowBytes + i % width * sizeof(Color32));
                for (var channel = 0; channel < sizeof(Color32); channel++, block++)
                {
                    var sum = block[0] + block[sizeof(Color32)] + block[rowBytes] + block[rowBytes + sizeof(Color32)];
                    bytes[i * sizeof(Color32) + channel] = (byte)((sum + 2) / 4);
                }
            }

            gl.TexImage2D(
                TextureTarget.Texture2D, ++level, InternalFormat.Rgba8, (uint)width, (uint)height, 0,
                PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        }

        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, level);
    }
}
