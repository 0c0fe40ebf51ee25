using System.Text;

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

    private const string TemporaryExtension = ".tmp";

    // Short, because a save that ends lets the next one in at once, and the one that just ended may well take it again.
    private static readonly TimeSpan RetryInterval = TimeSpan.FromMilliseconds(1);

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
        using var saving = SaveLock.Take(path, budget);
        var temporary = WriteTemporary(StoredPath(path), content, budget);
        ReplaceWith(temporary, budget);
    }

    /// <summary>
    /// Writes several files as <see cref="Write(string, ReadOnlySpan{byte})"/> does, but all or none of them when another program
    /// holds one: every lock is taken and every new content is on the disk before the first file is replaced.
    /// </summary>
    /// <exception cref="IOException">Also when another save did not end in time; the old files are then left as they were.</exception>
    public static void Write(IReadOnlyList<(string Path, ReadOnlyMemory<byte> Content)> files, WaitBudget budget)
    {
        using var saving = SaveLock.TakeAll(files.Select(file => file.Path), budget);
        List<string> temporaries = [];
        foreach (var (path, content) in files)
        {
            temporaries.Add(WriteTemporary(StoredPath(path), content.Span, budget));
        }

        temporaries.ForEach(temporary => ReplaceWith(temporary, budget));
    }

    /// <summary>
    /// Holds off every other save of a file until disposed, so that a file read meanwhile is still the latest when a
    /// <see cref="Write(string, ReadOnlySpan{byte})"/> in between replaces it. It may be disposed on any thread, once.
    /// </summary>
    /// <exception cref="IOException">Another save did not end within about two seconds, or the lock file cannot be opened.</exception>
    public static IDisposable Lock(string path) => Lock(path, Patience);

    /// <summary>Holds off every other save of a file as <see cref="Lock(string)"/> does, waiting for them at most so long.</summary>
    /// <exception cref="IOException">Another save did not end in time, or the lock file cannot be opened.</exception>
    public static IDisposable Lock(string path, TimeSpan patience) => Lock(path, WaitBudget.From(patience));

    /// <summary>Holds off every other save of a file as <see cref="Lock(string)"/> does, within what is left of a budget.</summary>
    /// <exception cref="IOException">Another save did not end in time, or the lock file cannot be opened.</exception>
    public static IDisposable Lock(string path, WaitBudget budget) => SaveLock.Take(path, budget);

    /// <summary>
    /// Holds off every other save of several files as <see cref="Lock(string)"/> does, taking their locks in one order that is
    /// the same in every process; none stays taken when one cannot be.
    /// </summary>
    /// <exception cref="IOException">Another save did not end in time, or a lock file cannot be opened.</exception>
    public static IDisposable Lock(IEnumerable<string> paths, WaitBudget budget) => SaveLock.TakeAll(paths, budget);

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
    /// The path of the file that a save replaces: the file itself, or the one that a symbolic link at the path leads to, so that
    /// the link stays and every path to the file shares its lock.
    /// </summary>
    internal static string StoredPath(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target ? Path.GetFullPath(target.FullName) : full;
        }
        catch (IOException)
        {
            // Not a link, or a loop of links, which the save then reports as it tries to replace it.
            return full;
        }
    }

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

    private static string WriteTemporary(string target, ReadOnlySpan<byte> content, WaitBudget budget)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temporary = target + TemporaryExtension;

        // Exclusive, so that an older copy of the application, which writes without the lock, fails rather than mixes its bytes in.
        using var file = WhileHeld(budget, () => File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None));
        RandomAccess.Write(file, content, 0);
        RandomAccess.FlushToDisk(file);
        return temporary;
    }

    // Only once it is closed: on Linux the lock of its handle would go with it and shut every reader out of the real file.
    // On Windows the rename also waits for a program that has the old file open without sharing its deletion.
    private static void ReplaceWith(string temporary, WaitBudget budget) => WhileHeld(
        budget,
        () =>
        {
            File.Move(temporary, temporary[..^TemporaryExtension.Length], overwrite: true);
            return true;
        },
        exception => OperatingSystem.IsWindows() && exception is UnauthorizedAccessException);
}
