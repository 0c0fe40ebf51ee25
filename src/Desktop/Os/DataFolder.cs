using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>Finds the folder for profiles and preferences, and makes sure that it can be written.</summary>
internal static class DataFolder
{
    public static string Prepare(string? chosen, BoardKind board)
    {
        var folder = chosen ?? Default(board);
        try
        {
            folder = Directory.CreateDirectory(folder).FullName;
            File.Create(Path.Combine(folder, Path.GetRandomFileName()), 1, FileOptions.DeleteOnClose).Dispose();
            return folder;
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception) || exception is ArgumentException)
        {
            throw new StartupException($"The data folder \"{folder}\" cannot be used: {exception.Message}");
        }
    }

    /// <summary>The simulated board poses as real controllers, so it gets a folder of its own.</summary>
    public static string Default(BoardKind board) => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Tarvix Padmora",
        board == BoardKind.Simulated ? "Simulated" : "");
}
