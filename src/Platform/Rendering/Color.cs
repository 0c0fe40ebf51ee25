namespace Tarvix.Platform;

/// <summary>A colour with straight alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white, the colour that graphics and renderers start with.</summary>
    public static Color White => new(1f, 1f, 1f);

    /// <summary>Transparent black: every channel 0.</summary>
    public static Color Clear => default;

    /// <summary>The nearest colour of eight bits a channel; halves round to even.</summary>
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}

/// <summary>A colour of eight bits a channel, as vertices and textures hold it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>The same colour with channels 0..1; exact, unlike the rounding way back.</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
