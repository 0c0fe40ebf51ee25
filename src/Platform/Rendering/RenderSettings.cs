namespace Tarvix.Platform;

/// <summary>What the scene asks of whoever draws it.</summary>
public sealed class RenderSettings
{
    /// <summary>Samples per pixel; 0 or 1 turns multisampling off.</summary>
    public int AntiAliasing { get; set; }
}
