using Tarvix.Platform;

namespace Tarvix.Headless;

/// <summary>Answers every path with a blank texture named after it, or with none.</summary>
public sealed class ScriptedResources : IResources
{
    public bool HasTextures { get; set; } = true;

    public Texture? LoadTexture(string path) => HasTextures ? new Texture(path, 1, 1) : null;
}
