using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>The size of a window or an image.</summary>
internal readonly record struct PixelSize(int Width, int Height)
{
    public Vector2 Vector => new(Width, Height);

    public Rect Rect => new(0f, 0f, Width, Height);
}
