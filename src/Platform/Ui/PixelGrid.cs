using System.Numerics;

namespace Tarvix.Platform;

/// <summary>How units fall on the screen's pixels (pixel = position × density + offset), so that glyphs can be drawn to match.</summary>
public readonly record struct PixelGrid(float Density, Vector2 Offset = default)
{
    /// <summary>One pixel a unit with no offset, as for a screen measured in pixels.</summary>
    public static PixelGrid Unit => new(1f);

    /// <summary>
    /// A grid for text that does not lie square on the screen. It is somewhat finer than the pixels and changes
    /// in steps, so that a moving view reuses its glyphs.
    /// </summary>
    public static PixelGrid Approximate(float density) =>
        new(MathF.Pow(2f, MathF.Ceiling(3f * MathF.Log2(Math.Clamp(density * 1.2f, 0.05f, 8f))) / 3f));

    /// <summary>The same grid, seen from a space whose origin lies at a position.</summary>
    public PixelGrid At(Vector2 origin) => this with { Offset = Offset + origin * Density };
}
