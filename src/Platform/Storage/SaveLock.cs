using System.Collections.Immutable;
using Microsoft.Win32.SafeHandles;

namespace Tarvix.Platform;

/// <summary>
/// One taking of the right to replace a file, which every save of it takes first, in this process and in every other. It is
/// the system's lock on a small file beside the stored one, named like it with ".lock" added: it needs nothing outside the
/// data folder, it belongs to the file whatever path reaches it, and the system lets it go when its holder ends, however it
/// ends.
/// </summary>
/// <remarks>
/// The lock file stays once it is made: deleting it could let one save lock the old file while another made a new one.
/// A taking may be let go on any thread, as after an await, and letting it go twice does nothing the second time.
/// </remarks>
internal sealed class SaveLock : IDisposable
{
    /// <summary>What the name of a lock file adds to the name of the file it guards.</summary>
    public const string Extension = ".lock";

    // What this flow of work holds, so that a save inside another save of the same file takes the lock again at once. It
    // follows the flow across awaits to whatever thread they end on, where a record per thread would lose it.
    private static readonly AsyncLocal<ImmutableDictionary<string, Holding>> s_held = new();

    private readonly Holding _holding;
    private int _disposed;

    private SaveLock(Holding holding) => _holding = holding;

    /// <summary>
    /// Waits for a save of the file that is under way. Work that already holds the lock, here or before an await, takes it
    /// again at once.
    /// </summary>
    /// <exception cref="IOException">The other save did not end in time, or the lock file could not be opened.</exception>
    public static SaveLock Take(string path, WaitBudget budget)
    {
        var target = SafeFile.StoredPath(path);
        var lockPath = target + Extension;
        var held = s_held.Value ?? ImmutableDictionary.Create<string, Holding>(StringComparer.Ordinal);
        if (held.TryGetValue(lockPath, out var holding) && holding.TryEnter())
        {
            return new SaveLock(holding);
        }

        holding = new Holding(lockPath, Open(path, lockPath, budget));
        s_held.Value = held.SetItem(lockPath, holding);
        return new SaveLock(holding);
    }

    /// <summary>
    /// Takes the locks of several files in one order, the same in every process, so that two saves of the same files never
    /// each hold one and wait for the other. Nothing stays taken when one of them cannot be.
    /// </summary>
    /// <exception cref="IOException">As <see cref="Take"/>.</exception>
    public static IDisposable TakeAll(IEnumerable<string> paths, WaitBudget budget)
    {
        List<SaveLock> taken = [];
        try
        {
            foreach (var path in paths.OrderBy(path => SafeFile.StoredPath(path), StringComparer.Ordinal))
            {
                taken.Add(Take(path, budget));
            }

            return new Takings(taken);
        }
        catch
        {
            taken.ForEach(saveLock => saveLock.Dispose());
            throw;
        }
    }

    /// <summary>Lets the next save in once every taking of the lock has ended; a second call does nothing.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0 && _holding.Exit())
        {
            // Only the record of this flow can be changed here; one that another flow kept is seen to be let go and passed over.
            if (s_held.Value is { } held && held.TryGetValue(_holding.LockPath, out var recorded) && recorded == _holding)
            {
                s_held.Value = held.Remove(_holding.LockPath);
            }
        }
    }

    private static SafeFileHandle Open(string path, string lockPath, WaitBudget budget)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);

        // The system's lock needs no right to write: a lock file that may only be read, as one made by another user, still
        // locks, opened for reading.
        var access = FileAccess.ReadWrite;
        try
        {
            // Exclusive: a sharing mode on Windows, an exclusive flock elsewhere, held for as long as the handle is open.
            return SafeFile.WhileHeld(budget, () =>
            {
                try
                {
                    var mode = access == FileAccess.ReadWrite ? FileMode.OpenOrCreate : FileMode.Open;
                    return File.OpenHandle(lockPath, mode, access, FileShare.None);
                }
                catch (UnauthorizedAccessException) when (access == FileAccess.ReadWrite && File.Exists(lockPath))
                {
                    access = FileAccess.Read;
                    return File.OpenHandle(lockPath, FileMode.Open, access, FileShare.None);
                }
            });
        }
        catch (IOException exception) when (SafeFile.IsSharingViolation(exception))
        {
            throw new IOException($"Another save of {path} did not end in time.", exception);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            throw new IOException($"The lock file {lockPath}, which every save of {path} takes, could not be opened: "
                + exception.Message, exception);
        }
    }

    /// <summary>The lock file held open, and how many takings share it.</summary>
    private sealed class Holding(string lockPath, SafeFileHandle handle)
    {
        private int _takings = 1;

        public string LockPath => lockPath;

        /// <summary>Counts one more taking, unless the lock was let go meanwhile.</summary>
        public bool TryEnter()
        {
            for (var takings = Volatile.Read(ref _takings); takings > 0; takings = Volatile.Read(ref _takings))
            {
                if (Interlocked.CompareExchange(ref _takings, takings + 1, takings) == takings)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>Counts one taking less, and lets the lock go after the last; true then.</summary>
        public bool Exit()
        {
            if (Interlocked.Decrement(ref _takings) != 0)
            {
                return false;
            }

            handle.Dispose();
            return true;
        }
    }

    private sealed class Takings(List<SaveLock> taken) : IDisposable
    {
        public void Dispose()
        {
            for (var i = taken.Count - 1; i >= 0; i--)
            {
                taken[i].Dispose();
            }
        }
    }
}
