using System.Security.Cryptography;
using System.Text;

namespace Tarvix.Platform;

/// <summary>
/// The right to replace one file, which every save of it takes first, in this process and in every other of the same user.
/// It is a named mutex of the system rather than a lock on a file: a lock on the ".tmp" file would go with it when it is
/// renamed into place, and a lock file of its own would stay behind in the data folder.
/// </summary>
internal sealed class SaveLock : IDisposable
{
    // Not only this session: a game may be started apart from the control center.
    private static readonly NamedWaitHandleOptions Scope = new() { CurrentUserOnly = true, CurrentSessionOnly = false };

    private readonly Mutex _mutex;

    private SaveLock(Mutex mutex) => _mutex = mutex;

    /// <summary>Waits for a save of the file that is under way. The thread that already holds the lock takes it again at once.</summary>
    /// <exception cref="IOException">The other save did not end in time, or the lock could not be had.</exception>
    public static SaveLock Take(string path, TimeSpan timeout)
    {
        Mutex mutex;
        try
        {
            mutex = new Mutex(NameOf(path), Scope);
        }
        catch (WaitHandleCannotBeOpenedException exception)
        {
            // Another user's object has the name: a file error like any other that keeps the save from happening.
            throw new IOException($"A save of {path} could not take its lock: {exception.Message}", exception);
        }

        try
        {
            if (!mutex.WaitOne(timeout))
            {
                throw new IOException($"Another save of {path} did not end in time.");
            }
        }
        catch (AbandonedMutexException)
        {
            // A process ended in the middle of a save, and the lock is now ours: the save overwrites whatever it left.
        }
        catch
        {
            mutex.Dispose();
            throw;
        }

        return new SaveLock(mutex);
    }

    /// <summary>Lets the next save in. Called on the thread that took the lock.</summary>
    public void Dispose()
    {
        _mutex.ReleaseMutex();
        _mutex.Dispose();
    }

    // Case is folded, since some file systems ignore it; two files that differ only in case then merely share a lock.
    private static string NameOf(string path) =>
        "Tarvix.SafeFile." + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(path).ToUpperInvariant())));
}
