/*
 * Creates an OpenGL texture the first time a texture is bound, and on each bind sends the rows
 * that TakeChangedRows reports. The colours arrive multiplied by alpha, either as levels that
 * TexturePixels already holds or through a pooled buffer filled here. A texture with mipmaps is
 * sent whole, and its smaller levels come from the processor. Both Upload methods write to
 * whatever texture is bound, so Bind must bind the handle before it calls them.
 */
using System.Buffers;
using Silk.NET.OpenGL;
using Tarvix.Platform;
using Texture = Tarvix.Platform.Texture;

namespace Tarvix.Desktop;

/// <summary>Keeps a copy of each texture in OpenGL, with its colours multiplied by alpha so that filtering leaves no dark fringe.</summary>
internal sealed unsafe class Textures(GL gl, TexturePixels prepared)
{
    // OpenGL leaves the pixels of a new texture undefined, and filtering reads a little beyond the rows that were written.
    private const int FilterReachRows = 2;

    private readonly Dictionary<Texture, uint> _handles = [];

    /// <summary>
    /// Leaves the handle bound. The null at the end reserves storage for level 0 without filling
    /// it, so the caller must still send pixels.
    /// </summary>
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
            // The mipmap filter needs a complete chain of levels, which exists only once an upload
            // has sent them and set TextureMaxLevel.
            var filter = texture.HasMipmaps ? TextureMinFilter.LinearMipmapLinear : TextureMinFilter.Linear;
            Allocate(gl, handle, new PixelSize(texture.Width, texture.Height), filter);
        }

        gl.BindTexture(TextureTarget.Texture2D, handle);
        if (texture.TakeChangedRows() is (var first, > 0 and var count))
        {
            // Sends up to two rows past the change, but none past the texture's end: with a height
            // of 100, first 90 and count 9, this is min(11, 10) = 10 rows.
            var rows = Math.Min(count + FilterReachRows, texture.Height - first);
            // With mipmaps a partial change still sends every row, because the smaller levels are
            // computed from the whole picture.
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

    private void Upload(Texture texture, int firstRow, int rows)
    {
        // Prepared levels hold the full picture, so the other overload ignores the row range; null
        // means the rows are multiplied here instead.
        if (prepared.Take(texture, firstRow, rows) is { } levels)
        {
            Upload(texture, levels);
            return;
        }

        var source = texture.Pixels.Slice(firstRow * texture.Width, rows * texture.Width);
        // The rented array may be longer than asked for, so the row count passed to OpenGL decides
        // how much is read.
        var multiplied = ArrayPool<Color32>.Shared.Rent(source.Length);
        TexturePixels.Multiply(source, multiplied);
        fixed (Color32* pixels = multiplied)
        {
            gl.TexSubImage2D(
                TextureTarget.Texture2D, 0, 0, firstRow, (uint)texture.Width, (uint)rows,
                PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
            if (texture.HasMipmaps)
            {
                // OpenGL has copied level 0 by now, so the buffer can be overwritten with the
                // smaller levels.
                UploadMipmaps(pixels, texture.Width, texture.Height);
            }
        }

        ArrayPool<Color32>.Shared.Return(multiplied);
    }

    private void Upload(Texture texture, TexturePixels.Levels levels)
    {
        fixed (Color32* full = levels.Full, smaller = levels.Smaller)
        {
            gl.TexSubImage2D(
                TextureTarget.Texture2D, 0, 0, 0, (uint)texture.Width, (uint)texture.Height,
                PixelFormat.Rgba, PixelType.UnsignedByte, full);
            var level = 0;
            foreach (var (width, height, start) in levels.Sizes)
            {
                // Level 0 is already sent, so the first entry in Sizes becomes level 1; start is
                // its offset in pixels.
                gl.TexImage2D(
                    TextureTarget.Texture2D, ++level, InternalFormat.Rgba8, (uint)width, (uint)height, 0,
                    PixelFormat.Rgba, PixelType.UnsignedByte, smaller + start);
            }
        }

        if (texture.HasMipmaps)
        {
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, levels.Sizes.Count);
        }
    }

    // Software drivers compile a shader to do this themselves, which takes a good part of the start-up.
    private void UploadMipmaps(Color32* pixels, int width, int height)
    {
        var level = 0;
        // Stops when either side reaches 1: 8 × 4 gives 4 × 2 and 2 × 1, so the last level is 2.
        while (width > 1 && height > 1)
        {
            TexturePixels.Halve(pixels, pixels, width, height);
            (width, height) = (width / 2, height / 2);
            gl.TexImage2D(
                TextureTarget.Texture2D, ++level, InternalFormat.Rgba8, (uint)width, (uint)height, 0,
                PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        }

        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, level);
    }
}
