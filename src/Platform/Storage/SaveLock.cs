using Microsoft.Win32.SafeHandles;

namespace Tarvix.Platform;

/// <summary>
/// The right to replace one file, which every save of it takes first, in this process and in every other. It is the system's
/// lock on a small file beside the stored one, named like it with ".lock" added: it needs nothing outside the data folder,
/// it belongs to the file whatever path reaches it, and the system lets it go when its holder ends, however it ends.
/// </summary>
/// <remarks>
/// The lock file stays once it is made: deleting it could let one save lock the old file while another made a new one.
/// </remarks>
internal sealed class SaveLock : IDisposable
{
    /// <summary>What the name of a lock file adds to the name of the file it guards.</summary>
    public const string Extension = ".lock";

    // Several saves of one thread may nest, as a store's read and write under one lock do.
    [ThreadStatic]
    private static Dictionary<string, SaveLock>? t_held;

    private readonly string _lockPath;
    private readonly SafeFileHandle _handle;
    private int _depth = 1;

    private SaveLock(string lockPath, SafeFileHandle handle) => (_lockPath, _handle) = (lockPath, handle);

    /// <summary>Waits for a save of the file that is under way. The thread that already holds the lock takes it again at once.</summary>
    /// <exception cref="IOException">The other save did not end in time, or the lock file could not be made.</exception>
    public static SaveLock Take(string path, TimeSpan patience, long started)
    {
        var lockPath = Path.GetFullPath(path) + Extension;
        var held = t_held ??= new(StringComparer.Ordinal);
        if (held.TryGetValue(lockPath, out var taken))
        {
            taken._depth++;
            return taken;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
        SafeFileHandle handle;
        try
        {
            // Exclusive: a sharing mode on Windows, an exclusive flock elsewhere, held for as long as the handle is open.
            handle = SafeFile.WhileHeld(
                started, patience, () => File.OpenHandle(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException exception) when (SafeFile.IsSharingViolation(exception))
        {
            throw new IOException($"Another save of {path} did not end in time.", exception);
        }

        var saveLock = new SaveLock(lockPath, handle);
        held.Add(lockPath, saveLock);
        return saveLock;
    }

    /// <summary>Lets the next save in once every nested taking has ended. Called on the thread that took the lock.</summary>
    public void Dispose()
    {
        if (_depth > 0 && --_depth == 0)
        {
            t_held!.Remove(_lockPath);
            _handle.Dispose();
        }
    }
}
