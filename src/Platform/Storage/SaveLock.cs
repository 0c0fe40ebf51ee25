using Microsoft.Win32.SafeHandles;

namespace Tarvix.Platform;

/// <summary>
/// The right to replace one file, which every save of it takes first, in this process and in every other. It is the system's
/// lock on a small file beside the stored one, named like it with ".lock" added: it needs nothing outside the data folder, it
/// belongs to the file whatever path reaches it, and the system lets it go when its holder ends, however it ends.
/// </summary>
/// <remarks>
/// The lock file stays once it is made: deleting it could let one save lock the old file while another made a new one.
/// Nothing records who holds it: each taking opens the lock file anew, so that a second taking waits for the first even in
/// the same thread, and the writes that a taking covers are handed it. The takings of one process wait their turn in line
/// (<see cref="SaveTurn"/>) before they try the system's lock, so that they get it in the order they came.
/// </remarks>
internal sealed class SaveLock : IDisposable
{
    /// <summary>What the name of a lock file adds to the name of the file it guards.</summary>
    public const string Extension = ".lock";

    private readonly SaveTurn _turn;
    private readonly SafeFileHandle _handle;

    private SaveLock(string target, SaveTurn turn, SafeFileHandle handle) => (Target, _turn, _handle) = (target, turn, handle);

    /// <summary>The real path of the file that the lock guards.</summary>
    public string Target { get; }

    /// <summary>
    /// Waits for a save of the file that is under way, here or in another process; the savers of this process in the order
    /// they came.
    /// </summary>
    /// <param name="target">The real path of the file, with every link followed.</param>
    /// <param name="path">The path as the caller gave it, to name in an error.</param>
    /// <exception cref="IOException">The other save did not end in time, or the lock file could not be opened.</exception>
    public static SaveLock Take(string target, string path, WaitBudget budget)
    {
        var turn = SaveTurn.Wait(target, budget) ?? throw TooLong(path, inner: null);
        try
        {
            return new(target, turn, Open(path, target + Extension, budget));
        }
        catch
        {
            turn.Dispose();
            throw;
        }
    }

    /// <summary>Lets the next save in; it may be called on any thread, and a second call does nothing.</summary>
    public void Dispose()
    {
        // The system's lock first, so that the next in line finds it free.
        _handle.Dispose();
        _turn.Dispose();
    }

    private static FileHeldException TooLong(string path, Exception? inner) =>
        new($"{path} is held by another program or another save.", inner);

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
            throw TooLong(path, exception);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            throw new IOException($"The lock file {lockPath}, which every save of {path} takes, could not be opened: "
                + exception.Message, exception);
        }
    }
}
