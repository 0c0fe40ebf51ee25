using System.Diagnostics;
using System.Text;

namespace Tarvix.Platform;

/// <summary>
/// The one way in which stores write and read files. A game may share the data folder with the control center, so another
/// process may be saving the same file at any moment.
/// </summary>
/// <remarks>
/// Each save of a file holds the lock file beside it, "<c>name.lock</c>", which is made on the first save and kept.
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
    /// in this process or another, is waited for, about two seconds at most.
    /// </summary>
    /// <exception cref="IOException">Also when the other save did not end in time; the old file is then left as it was.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content) => Write(path, content, Patience);

    /// <summary>Writes a file as <see cref="Write(string, ReadOnlySpan{byte})"/> does, waiting for others at most so long.</summary>
    /// <exception cref="IOException">Also when the other save did not end in time; the old file is then left as it was.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content, TimeSpan patience)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var started = Stopwatch.GetTimestamp();
        using var saving = SaveLock.Take(path, patience, started);
        var temporary = path + ".tmp";

        // Exclusive, so that an older copy of the application, which writes without the lock, fails rather than mixes its bytes in.
        var create = () => File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None);
        using (var file = WhileHeld(started, patience, create))
        {
            RandomAccess.Write(file, content, 0);
            RandomAccess.FlushToDisk(file);
        }

        // Only once it is closed: on Linux the lock of its handle would go with it and shut every reader out of the real file.
        // On Windows the rename also waits for a program that has the old file open without sharing its deletion.
        WhileHeld(
            started,
            patience,
            () => File.Move(temporary, path, overwrite: true),
            exception => OperatingSystem.IsWindows() && exception is UnauthorizedAccessException);
    }

    /// <summary>
    /// Holds off every other save of a file until disposed, on the thread that called this, so that a file read meanwhile is
    /// still the latest when a <see cref="Write(string, ReadOnlySpan{byte})"/> in between replaces it.
    /// </summary>
    /// <exception cref="IOException">Another save did not end within about two seconds.</exception>
    public static IDisposable Lock(string path) => Lock(path, Patience);

    /// <summary>Holds off every other save of a file as <see cref="Lock(string)"/> does, waiting for them at most so long.</summary>
    /// <exception cref="IOException">Another save did not end in time.</exception>
    public static IDisposable Lock(string path, TimeSpan patience) => SaveLock.Take(path, patience, Stopwatch.GetTimestamp());

    /// <summary>
    /// The text of a file, decoded as <see cref="File.ReadAllText(string)"/> does, or null when there is no such file.
    /// A program that holds the file is waited for, about two seconds at most, and then a file error is raised: a file that is
    /// there never reads as a missing one.
    /// </summary>
    public static string? ReadAllText(string path) => ReadAllText(path, Patience);

    /// <summary>
    /// The text of a file as <see cref="ReadAllText(string)"/> gives it, waiting at most so long for a program that holds it.
    /// </summary>
    public static string? ReadAllText(string path, TimeSpan patience)
    {
        try
        {
            // Sharing its deletion too, since on Windows a save cannot rename its new file over one that is open without it.
            using var file = WhileHeld(
                Stopwatch.GetTimestamp(),
                patience,
                () => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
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

    /// <summary>Tries again while another program holds the file, until the patience that began at a moment runs out.</summary>
    internal static T WhileHeld<T>(long started, TimeSpan patience, Func<T> attempt, Func<Exception, bool>? alsoHeld = null)
    {
        while (true)
        {
            try
            {
                return attempt();
            }
            catch (Exception exception) when (IsHeld(exception) && Stopwatch.GetElapsedTime(started) < patience)
            {
                Thread.Sleep(RetryInterval);
            }
        }

        bool IsHeld(Exception exception) => IsSharingViolation(exception) || (alsoHeld?.Invoke(exception) ?? false);
    }

    private static void WhileHeld(long started, TimeSpan patience, Action attempt, Func<Exception, bool> alsoHeld) =>
        WhileHeld(started, patience, () => { attempt(); return true; }, alsoHeld);
}
