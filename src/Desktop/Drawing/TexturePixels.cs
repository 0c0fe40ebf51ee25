using System.Collections.Concurrent;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>
/// What OpenGL is given for a texture: its colours multiplied by alpha and, for a mipmapped one, its smaller copies.
/// Making them needs no OpenGL, so a picture can be prepared beside the thread that loaded it, before the frame that first
/// shows it; on the window's first frame that was a good part of the work.
/// </summary>
internal sealed class TexturePixels
{
    private readonly ConcurrentDictionary<Texture, Task<Levels>> _prepared = new();

    /// <summary>
    /// Starts preparing a texture that is not edited before it is first drawn, such as a picture just loaded.
    /// </summary>
    public void Prepare(Texture texture) => _prepared[texture] = Task.Run(() => Levels.Of(texture));

    /// <summary>The prepared levels of a texture that is to be uploaded whole, or null to make them at once.</summary>
    public Levels? Take(Texture texture, int firstRow, int rows) =>
        (firstRow, rows) == (0, texture.Height) && _prepared.TryRemove(texture, out var preparing)
            ? preparing.GetAwaiter().GetResult()
            : null;

    /// <summary>Multiplies colours by alpha, so that filtering leaves no dark fringe.</summary>
    public static void Multiply(ReadOnlySpan<Color32> source, Span<Color32> target)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var (r, g, b, a) = source[i];
            target[i] = new Color32((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), a);
        }
    }

    /// <summary>
    /// Averages each square of four pixels into one. The target may be the source,
    /// as each pixel is read before it is written over.
    /// </summary>
    public static unsafe void Halve(Color32* source, Color32* target, int width, int height)
    {
        var sourceBytes = (byte*)source;
        var targetBytes = (byte*)target;
        var rowBytes = width * sizeof(Color32);
        (width, height) = (width / 2, height / 2);
        for (var i = 0; i < width * height; i++)
        {
            var block = sourceBytes + 2 * (i / width * rowBytes + i % width * sizeof(Color32));
            for (var channel = 0; channel < sizeof(Color32); channel++, block++)
            {
                var sum = block[0] + block[sizeof(Color32)] + block[rowBytes] + block[rowBytes + sizeof(Color32)];
                targetBytes[i * sizeof(Color32) + channel] = (byte)((sum + 2) / 4);
            }
        }
    }

    /// <summary>A whole texture ready for OpenGL: the full-size image, then each smaller copy down to a side of one.</summary>
    public sealed class Levels(Color32[] full, Color32[] smaller, List<(int Width, int Height, int Start)> sizes)
    {
        public Color32[] Full => full;

        /// <summary>The smaller copies one after another, the largest first.</summary>
        public Color32[] Smaller => smaller;

        public List<(int Width, int Height, int Start)> Sizes => sizes;

        public static unsafe Levels Of(Texture texture)
        {
            var full = new Color32[texture.Pixels.Length];
            Multiply(texture.Pixels, full);

            List<(int Width, int Height, int Start)> sizes = [];
            var (width, height, start) = (texture.Width, texture.Height, 0);
            while (texture.HasMipmaps && width > 1 && height > 1)
            {
                (width, height) = (width / 2, height / 2);
                sizes.Add((width, height, start));
                start += width * height;
            }

            var smaller = new Color32[start];
            fixed (Color32* first = full, copies = smaller)
            {
                var source = first;
                var (sourceWidth, sourceHeight) = (texture.Width, texture.Height);
                foreach (var (levelWidth, levelHeight, levelStart) in sizes)
                {
                    Halve(source, copies + levelStart, sourceWidth, sourceHeight);
                    source = copies + levelStart;
                    (sourceWidth, sourceHeight) = (levelWidth, levelHeight);
                }
            }

            return new Levels(full, smaller, sizes);
        }
    }
}
