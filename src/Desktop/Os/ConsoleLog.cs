using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>Writes the log to the terminal: information to standard output, the rest to standard error.</summary>
internal static class ConsoleLog
{
    public static void Write(LogEntry entry)
    {
        var (writer, label) = entry.Level switch
        {
            LogLevel.Information => (Console.Out, "info"),
            LogLevel.Warning => (Console.Error, "warning"),
            _ => (Console.Error, "error"),
        };
        var details = entry.Exception is null ? "" : $"\n{entry.Exception}".ReplaceLineEndings(Environment.NewLine + "    ");
        writer.WriteLine($"{label}: {entry.Message}{details}");
    }
}
