namespace Tarvix.Headless;

/// <summary>A new empty folder that is removed again.</summary>
/// <param name="parent">Where to make it; the system's temporary folder unless given.</param>
public sealed class TemporaryFolder(string? parent = null) : IDisposable
{
    public string Path { get; } = parent is null
        ? Directory.CreateTempSubdirectory("tarvix-").FullName
        : Directory.CreateDirectory(System.IO.Path.Combine(parent, $"tarvix-{Guid.NewGuid():N}")).FullName;

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
