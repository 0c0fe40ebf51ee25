using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>The PNG files in the Assets folder beside the executable, prepared for drawing as soon as they are loaded.</summary>
internal sealed class FileResources(TexturePixels prepared) : IResources
{
    private readonly Dictionary<string, Texture?> _loaded = [];

    public Texture? LoadTexture(string path)
    {
        if (!_loaded.TryGetValue(path, out var texture))
        {
            _loaded[path] = texture = Png.Load(Path.Combine(AppContext.BaseDirectory, "Assets", path + ".png"), path);
            if (texture is not null)
            {
                prepared.Prepare(texture);
            }
        }

        return texture;
    }
}
