using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>The PNG files in the Assets folder beside the executable.</summary>
internal sealed class FileResources : IResources
{
    private readonly Dictionary<string, Texture?> _loaded = [];

    public Texture? LoadTexture(string path)
    {
        if (!_loaded.TryGetValue(path, out var texture))
        {
            _loaded[path] = texture = Png.Load(Path.Combine(AppContext.BaseDirectory, "Assets", path + ".png"), path);
        }

        return texture;
    }
}
