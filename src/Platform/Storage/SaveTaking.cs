namespace Tarvix.Platform;

/// <summary>One taking of the save locks of some files, which the writes made under it are handed.</summary>
/// <remarks>
/// It is handed on rather than kept for the thread or the flow of work, so that work started inside it, such as a task or a
/// thread, holds nothing of it and waits for it like any other save. It may be disposed on any thread; a second call does
/// nothing.
/// </remarks>
public sealed class SaveTaking : IDisposable
{
    private readonly List<SaveLock> _locks;
    private int _disposed;

    private SaveTaking(List<SaveLock> locks) => _locks = locks;

    /// <summary>
    /// Takes the locks of several files in one order, that of their real paths, the same in every process, so that two saves
    /// of the same files never each hold one and wait for the other. None stays taken when one cannot be.
    /// </summary>
    /// <exception cref="IOException">Another save did not end in time, or a lock file could not be opened.</exception>
    internal static SaveTaking Take(IEnumerable<string> paths, WaitBudget budget)
    {
        List<SaveLock> taken = [];
        try
        {
            var files = paths.Select(path => (Path: path, Target: SafeFile.StoredPath(path))).DistinctBy(file => file.Target);
            foreach (var (path, target) in files.OrderBy(file => file.Target, StringComparer.Ordinal))
            {
                taken.Add(SaveLock.Take(target, path, budget));
            }

            return new SaveTaking(taken);
        }
        catch
        {
            taken.ForEach(saveLock => saveLock.Dispose());
            throw;
        }
    }

    /// <summary>Lets the next saves in.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
        {
            for (var i = _locks.Count - 1; i >= 0; i--)
            {
                _locks[i].Dispose();
            }
        }
    }

    /// <summary>Makes sure that this taking holds the lock of a file, given by its real path.</summary>
    /// <exception cref="InvalidOperationException">It does not, or not any more: a fault of the caller, not of the disk.</exception>
    internal void Require(string target)
    {
        if (Volatile.Read(ref _disposed) != 0 || !_locks.Exists(saveLock => saveLock.Target == target))
        {
            throw new InvalidOperationException($"A write of {target} was handed a taking that does not hold its lock.");
        }
    }
}
