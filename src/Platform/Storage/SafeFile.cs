using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tarvix.Platform;

/// <summary>
/// The one way in which stores write and read files. A game may share the data folder with the control center, so another
/// process may be saving the same file at any moment.
/// </summary>
/// <remarks>
/// Each save of a file holds the lock file beside it, "<c>name.lock</c>", which is made on the first save and kept. A stored
/// file that is a symbolic link has them beside the file it leads to.
/// </remarks>
public static class SafeFile
{
    /// <summary>
    /// How long a save that somebody asked for waits for another save of the same file, and a read or a save for a program that
    /// holds the file.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>
    /// How long an attempt that nobody is waiting for may hold the main thread, such as a retry in the background: a file that
    /// is still held then is tried again later.
    /// </summary>
    public static readonly TimeSpan BriefPatience = TimeSpan.FromMilliseconds(50);

    /// <summary>What the name of the file that a save writes first adds to the name of the file it replaces.</summary>
    internal const string TemporaryExtension = ".tmp";

    // Short, because a save in another process that ends lets the next one in at once, and may well take it again: only the
    // savers of one process wait their turn in line.
    internal static readonly TimeSpan RetryInterval = TimeSpan.FromMilliseconds(1);

    // Another handle's sharing mode forbids this one: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows; elsewhere
    // the flock behind the sharing mode was refused with EWOULDBLOCK, whose number differs between Linux and the BSDs.
    private static readonly int[] SharingViolations = OperatingSystem.IsWindows()
        ? [unchecked((int)0x80070020), unchecked((int)0x80070021)]
        : OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? [11] : [35];

    /// <summary>
    /// Writes a ".tmp" file, flushes it to the disk and renames it over the target, so that a crash at any moment
    /// leaves either the old or the new content. Missing folders are created. A save of the same file that is under way,
    /// in this process or another, is waited for, about two seconds at most. A target that is a symbolic link keeps it: the
    /// file it leads to is the one replaced.
    /// </summary>
    /// <exception cref="IOException">Also when the other save did not end in time; the old file is then left as it was.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content) => Write(path, content, Patience);

    /// <summary>Writes a file as <see cref="Write(string, ReadOnlySpan{byte})"/> does, waiting for others at most so long.</summary>
    /// <exception cref="IOException">Also when the other save did not end in time; the old file is then left as it was.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content, TimeSpan patience) =>
        Write(path, content, WaitBudget.From(patience));

    /// <summary>Writes a file as <see cref="Write(string, ReadOnlySpan{byte})"/> does, within what is left of a budget.</summary>
    /// <exception cref="IOException">Also when the other save did not end in time; the old file is then left as it was.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content, WaitBudget budget)
    {
        using var saving = Lock(path, budget);
        Write(saving, path, content, budget);
    }

    /// <summary>
    /// Writes a file as <see cref="Write(string, ReadOnlySpan{byte})"/> does, under a taking of its lock that the caller holds,
    /// so that what the caller read under it is still the latest when the file is replaced.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old file is then left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The ".tmp" may not be made, or the file may not be replaced.</exception>
    /// <exception cref="InvalidOperationException">The taking does not hold the lock of this file.</exception>
    public static void Write(SaveTaking taking, string path, ReadOnlySpan<byte> content, WaitBudget budget)
    {
        var target = StoredPath(path);
        taking.Require(target);
        var temporary = WriteTemporary(target, content, budget);
        try
        {
            ReplaceWith(temporary, budget);
        }
        catch (Exception exception) when (IsFileError(exception))
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Writes several files as <see cref="Write(string, ReadOnlySpan{byte})"/> does, as one: every lock is taken and every new
    /// content is on the disk before the first file is replaced, a crash between two renames leaves what
    /// <see cref="ReadAllText(IReadOnlyList{string}, WaitBudget)"/> reads as the old files or the new ones, and a rename that is
    /// refused puts the files already replaced back as they were.
    /// </summary>
    /// <exception cref="IOException">Also when another save did not end in time; the old files are then left as they were.</exception>
    /// <exception cref="UnauthorizedAccessException">A ".tmp" may not be made, or a file may not be replaced.</exception>
    public static void Write(IReadOnlyList<(string Path, ReadOnlyMemory<byte> Content)> files, WaitBudget budget)
    {
        using var saving = Lock(files.Select(file => file.Path), budget);
        Write(saving, files, budget);
    }

    /// <summary>Writes several files as one, as <see cref="Write(IReadOnlyList{ValueTuple{string, ReadOnlyMemory{byte}}}, WaitBudget)"/>
    /// does, under a taking of all their locks that the caller holds.</summary>
    /// <exception cref="IOException">The files could not be written; the old files are then left as they were.</exception>
    /// <exception cref="UnauthorizedAccessException">A ".tmp" may not be made, or a file may not be replaced.</exception>
    /// <exception cref="InvalidOperationException">The taking does not hold the lock of one of the files.</exception>
    public static void Write(SaveTaking taking, IReadOnlyList<(string Path, ReadOnlyMemory<byte> Content)> files, WaitBudget budget) =>
        Write(taking, files, budget, afterRenames: null);

    /// <summary>Writes several files as one, telling how many of them are replaced before each rename and after the last.</summary>
    internal static void Write(
        SaveTaking taking,
        IReadOnlyList<(string Path, ReadOnlyMemory<byte> Content)> files,
        WaitBudget budget,
        Action<int>? afterRenames)
    {
        if (files is [var (path, content)])
        {
            Write(taking, path, content.Span, budget);
            return;
        }

        FileGroup.Write(taking, files, budget, afterRenames);
    }

    /// <summary>
    /// Deletes files that are saved together, as one: under their locks, the record and the ".tmp"s that a crash in a save of
    /// them left are settled first, so that neither a read nor the next save brings a file back, and a deletion that is refused
    /// puts back the files already deleted. A program that holds a file is waited for within the budget.
    /// </summary>
    /// <returns>Whether one of the files was there.</returns>
    /// <exception cref="IOException">Also when another save did not end in time; the files are then left as they were.</exception>
    /// <exception cref="UnauthorizedAccessException">A file may not be deleted; the files are then left as they were.</exception>
    public static bool Delete(IReadOnlyList<string> paths, WaitBudget budget)
    {
        using var deleting = Lock(paths, budget);
        return Delete(deleting, paths, budget);
    }

    /// <summary>Deletes files as <see cref="Delete(IReadOnlyList{string}, WaitBudget)"/> does, under a taking of all their locks
    /// that the caller holds.</summary>
    /// <returns>Whether one of the files was there.</returns>
    /// <exception cref="IOException">A file could not be deleted; the files are then left as they were.</exception>
    /// <exception cref="UnauthorizedAccessException">A file may not be deleted; the files are then left as they were.</exception>
    /// <exception cref="InvalidOperationException">The taking does not hold the lock of one of the files.</exception>
    public static bool Delete(SaveTaking taking, IReadOnlyList<string> paths, WaitBudget budget) =>
        FileGroup.Delete(taking, paths, budget);

    /// <summary>
    /// Holds off every other save of a file until disposed, so that a file read meanwhile is still the latest when a write
    /// handed this taking replaces it. Work started meanwhile, on a task or a thread, holds nothing of it: its own saves of the
    /// file wait. It may be disposed on any thread, once.
    /// </summary>
    /// <exception cref="IOException">Another save did not end within about two seconds, or the lock file cannot be opened.</exception>
    public static SaveTaking Lock(string path) => Lock(path, Patience);

    /// <summary>Holds off every other save of a file as <see cref="Lock(string)"/> does, waiting for them at most so long.</summary>
    /// <exception cref="IOException">Another save did not end in time, or the lock file cannot be opened.</exception>
    public static SaveTaking Lock(string path, TimeSpan patience) => Lock(path, WaitBudget.From(patience));

    /// <summary>Holds off every other save of a file as <see cref="Lock(string)"/> does, within what is left of a budget.</summary>
    /// <exception cref="IOException">Another save did not end in time, or the lock file cannot be opened.</exception>
    public static SaveTaking Lock(string path, WaitBudget budget) => SaveTaking.Take([path], budget);

    /// <summary>
    /// Holds off every other save of several files as <see cref="Lock(string)"/> does, taking their locks in one order that is
    /// the same in every process, whatever links lead to them; none stays taken when one cannot be.
    /// </summary>
    /// <exception cref="IOException">Another save did not end in time, or a lock file cannot be opened.</exception>
    public static SaveTaking Lock(IEnumerable<string> paths, WaitBudget budget) => SaveTaking.Take(paths, budget);

    /// <summary>
    /// The texts of several files that are saved together, as the last whole save of them left them, within one budget: after a
    /// crash between two renames, the old files or the new ones, never a mix. Each text is null when there is no such file;
    /// a file that could not be read has its failure instead, and the others are still read.
    /// </summary>
    public static FileText[] ReadAllText(IReadOnlyList<string> paths, WaitBudget budget) => FileGroup.Read(paths, budget);

    /// <summary>
    /// The text of a file, decoded as <see cref="File.ReadAllText(string)"/> does, or null when there is no such file.
    /// A program that holds the file is waited for, about two seconds at most, and then a file error is raised: a file that is
    /// there never reads as a missing one.
    /// </summary>
    public static string? ReadAllText(string path) => ReadAllText(path, Patience);

    /// <summary>
    /// The text of a file as <see cref="ReadAllText(string)"/> gives it, waiting at most so long for a program that holds it.
    /// </summary>
    public static string? ReadAllText(string path, TimeSpan patience) => ReadAllText(path, WaitBudget.From(patience));

    /// <summary>The text of a file as <see cref="ReadAllText(string)"/> gives it, within what is left of a budget.</summary>
    public static string? ReadAllText(string path, WaitBudget budget)
    {
        try
        {
            // Sharing its deletion too, since on Windows a save cannot rename its new file over one that is open without it.
            using var file = WhileHeld(
                budget, () => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            using var reader = new StreamReader(file, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether an exception means that the file system refused, as opposed to a fault in the program.</summary>
    public static bool IsFileError(Exception exception) => exception is IOException or UnauthorizedAccessException;

    /// <summary>Whether another handle's sharing mode, or its lock, kept a file from opening.</summary>
    internal static bool IsSharingViolation(Exception exception) =>
        exception is IOException && SharingViolations.Contains(exception.HResult);

    /// <summary>
    /// The path of the file that a save replaces: the file itself, or the one that the links on the way lead to, folders
    /// included, so that a link stays and every path to the file shares its lock, its ".tmp" and its place in the lock order.
    /// </summary>
    internal static string StoredPath(string path) => RealPath.Of(path);

    /// <summary>Tries again while another program holds the file, until the budget is spent.</summary>
    internal static T WhileHeld<T>(WaitBudget budget, Func<T> attempt, Func<Exception, bool>? alsoHeld = null)
    {
        while (true)
        {
            try
            {
                return attempt();
            }
            catch (Exception exception) when (IsHeld(exception) && !budget.IsSpent)
            {
                Thread.Sleep(RetryInterval);
            }
        }

        bool IsHeld(Exception exception) => IsSharingViolation(exception) || (alsoHeld?.Invoke(exception) ?? false);
    }

    /// <summary>The bytes of a file, null when there is none; a program that holds it is waited for within the budget.</summary>
    internal static StoredBytes ReadBytes(string path, WaitBudget budget)
    {
        try
        {
            // Sharing its deletion too, since on Windows a save cannot rename its new file over one that is open without it.
            using var file = WhileHeld(
                budget, () => File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            var (length, written) = (RandomAccess.GetLength(file), File.GetLastWriteTimeUtc(file));
            if (length > Array.MaxLength)
            {
                throw new IOException($"{path} is too large to be read.");
            }

            var bytes = new byte[length];
            var read = 0;
            while (read < bytes.Length && RandomAccess.Read(file, bytes.AsSpan(read), read) is > 0 and var count)
            {
                read += count;
            }

            return new(path, bytes[..read], length, written);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(path, null, 0, default);
        }
    }

    /// <summary>A file's bytes as text, decoded as <see cref="File.ReadAllText(string)"/> does; null for no file.</summary>
    internal static string? Decode(byte[]? bytes)
    {
        if (bytes is null)
        {
            return null;
        }

        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Writes and flushes the ".tmp" beside a file, whose name it returns. A failed write leaves no ".tmp" behind, as long as
    /// the folder lets it be removed.
    /// </summary>
    internal static string WriteTemporary(string target, ReadOnlySpan<byte> content, WaitBudget budget)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temporary = target + TemporaryExtension;
        var file = WhileHeld(budget, () => CreateTemporary(temporary), exception => exception is IOException && File.Exists(temporary));
        try
        {
            using (file)
            {
                RandomAccess.Write(file, content, 0);
                RandomAccess.FlushToDisk(file);
            }
        }
        catch (Exception exception) when (IsFileError(exception))
        {
            // A full disk, say: what was written of it is no save, and the next one makes its own anew.
            TryDelete(temporary);
            throw;
        }

        return temporary;
    }

    // Only once it is closed: on Linux the lock of its handle would go with it and shut every reader out of the real file.
    // On Windows the rename also waits for a program that has the old file open without sharing its deletion.
    internal static void ReplaceWith(string temporary, WaitBudget budget) => WhileHeld(
        budget,
        () =>
        {
            File.Move(temporary, temporary[..^TemporaryExtension.Length], overwrite: true);
            return true;
        },
        exception => OperatingSystem.IsWindows() && exception is UnauthorizedAccessException);

    /// <summary>
    /// Makes a ".tmp" anew. Whatever a crash left at its name is removed first, which needs only the folder's leave, so a
    /// ".tmp" of another user goes too; a link is removed, not the file it leads to, which is never written through.
    /// </summary>
    private static SafeFileHandle CreateTemporary(string temporary)
    {
        WaitForWriterOf(temporary);
        File.Delete(temporary);

        // New, so that nothing can stand at the name by now: an older copy of the application, which writes without the lock,
        // may have made its own meanwhile, and is waited for. Exclusive, so that such a copy fails rather than mixes its bytes in.
        return File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    // One that another program writes, as an older copy of the application that saves without the lock, is held: removing it
    // from under that program would let its rename take this save's ".tmp" half written, so the holder is waited for.
    private static void WaitForWriterOf(string temporary)
    {
        // Links are no program's ".tmp", and are not opened: that would reach the file that they lead to.
        if (new FileInfo(temporary) is not { Exists: true, LinkTarget: null })
        {
            return;
        }

        try
        {
            File.OpenHandle(temporary, FileMode.Open, FileAccess.Read, FileShare.None).Dispose();
        }
        catch (Exception exception) when (exception is UnauthorizedAccessException or FileNotFoundException)
        {
            // Another user's, left by a crash, which nobody writes now; or gone already.
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception exception) when (IsFileError(exception))
        {
            return false;
        }
    }
}
