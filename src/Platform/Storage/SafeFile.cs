namespace Tarvix.Platform;

/// <summary>The one way in which stores write files.</summary>
public static class SafeFile
{
    /// <summary>
    /// Writes a ".tmp" file, flushes it to the disk and renames it over the target, so that a crash at any moment
    /// leaves either the old or the new content. Missing folders are created.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";

        // The handle stays open until the rename, so that a second copy of the application cannot write into the same file.
        var sharing = OperatingSystem.IsWindows() ? FileShare.Delete : FileShare.None;
        using var file = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, sharing);
        RandomAccess.Write(file, content, 0);
        RandomAccess.FlushToDisk(file);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Whether an exception means that the file system refused, as opposed to a fault in the program.</summary>
    public static bool IsFileError(Exception exception) => exception is IOException or UnauthorizedAccessException;
}
