/*
 * Turns an image file into a texture and a run of pixels into PNG bytes, reversing the row order
 * both ways. Both methods view the bitmap's bytes as Color32, so whole rows are copied without
 * converting any pixel.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>PNG files in and out. They hold the top row first, our images the bottom row.</summary>
internal static class Png
{
    /// <summary>The image in a file, or null when it is missing or damaged.</summary>
    public static Texture? Load(string path, string name)
    {
        using var codec = SKCodec.Create(path);
        // Colours are asked for without alpha multiplied in, because TexturePixels multiplies them
        // later and doing it twice would darken translucent edges.
        using var bitmap = codec is null
            ? null
            : SKBitmap.Decode(codec, new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (bitmap is null)
        {
            return null;
        }

        var texture = new Texture(name, bitmap.Width, bitmap.Height) { HasMipmaps = true };
        var pixels = MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        for (var y = 0; y < texture.Height; y++)
        {
            // In an image 3 rows high, row 0 of the texture comes from row 2 of the bitmap.
            pixels.Slice((texture.Height - 1 - y) * texture.Width, texture.Width).CopyTo(texture.EditRow(y));
        }

        return texture;
    }

    public static byte[] Encode(ReadOnlySpan<Color32> pixels, PixelSize size)
    {
        // Declared opaque, so whatever alpha the frame holds does not make the picture
        // translucent.
        using var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var target = MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        for (var y = 0; y < size.Height; y++)
        {
            pixels.Slice((size.Height - 1 - y) * size.Width, size.Width).CopyTo(target[(y * size.Width)..]);
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, quality: 100);
        return data.ToArray();
    }
}
