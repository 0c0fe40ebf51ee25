using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>Finds out before the window opens whether the screenshot asked for can be written when the run ends.</summary>
internal static class ScreenshotFile
{
    /// <exception cref="StartupException">The file or its folder cannot be written.</exception>
    public static void Check(string path)
    {
        try
        {
            // A link is followed as the final write will follow it, and an existing file is opened without being cut short.
            var file = new FileInfo(path);
            var target = file.LinkTarget is null ? file : file.ResolveLinkTarget(returnFinalTarget: true) ?? file;
            if (Directory.Exists(target.FullName))
            {
                throw new IOException("it is a folder.");
            }

            if (target.Exists)
            {
                File.OpenHandle(target.FullName, FileMode.Open, FileAccess.Write).Dispose();
            }
            else
            {
                var folder = Directory.CreateDirectory(Path.GetDirectoryName(target.FullName)!).FullName;
                File.Create(Path.Combine(folder, Path.GetRandomFileName()), 1, FileOptions.DeleteOnClose).Dispose();
            }
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception) || exception is ArgumentException)
        {
            throw new StartupException($"The screenshot \"{path}\" cannot be saved: {exception.Message}");
        }
    }
}
