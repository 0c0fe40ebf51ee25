namespace Tarvix.Platform;

/// <summary>The images that ship with the application.</summary>
public interface IResources
{
    /// <summary>The texture at a path without extension, or null when there is none.</summary>
    Texture? LoadTexture(string path);
}
