namespace Tarvix.Platform;

/// <summary>An image that is sampled bilinearly and clamped at its edges. It starts clear; row 0 is the bottom one.</summary>
public sealed class Texture(string name, int width, int height)
{
    private readonly Color32[] _pixels = new Color32[width * height];
    private int _firstChanged = int.MaxValue;
    private int _endOfChanged;

    /// <summary>A name for people reading logs and tests; nothing looks a texture up by it.</summary>
    public string Name => name;

    /// <summary>In pixels, fixed at creation.</summary>
    public int Width { get; } = width;

    /// <summary>In pixels, fixed at creation.</summary>
    public int Height { get; } = height;

    /// <summary>Every pixel, a row of <see cref="Width"/> at a time from the bottom; change them through <see cref="EditRow"/>.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;

    /// <summary>Whether smaller copies are kept, for a texture that is mostly drawn below its own size.</summary>
    public bool HasMipmaps { get; init; }

    /// <summary>Rises with every edit, so that a host can tell that a picture showing the texture is out of date.</summary>
    public int Revision { get; private set; }

    /// <summary>One row of pixels to write to.</summary>
    public Span<Color32> EditRow(int y)
    {
        Revision++;
        (_firstChanged, _endOfChanged) = (Math.Min(_firstChanged, y), Math.Max(_endOfChanged, y + 1));
        return _pixels.AsSpan(y * Width, Width);
    }

    /// <summary>For the host: the rows edited since it last asked.</summary>
    public (int First, int Count) TakeChangedRows()
    {
        var changed = (_firstChanged, Math.Max(_endOfChanged - _firstChanged, 0));
        (_firstChanged, _endOfChanged) = (int.MaxValue, 0);
        return changed;
    }
}

/// <summary>A texture as the content of an <see cref="Image"/>.</summary>
public sealed record Sprite(string Name, Texture Texture);
