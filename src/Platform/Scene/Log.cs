namespace Tarvix.Platform;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>One line of the log, with the exception behind it if there was one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);

/// <summary>The application's log. Every message is kept to one line, so outside text cannot forge an entry.</summary>
/// <param name="sink">Receives the entries, on whichever thread wrote them.</param>
public sealed class Log(Action<LogEntry> sink)
{
    public void Info(string message) => Write(LogLevel.Information, message, null);

    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    private void Write(LogLevel level, string message, Exception? exception) =>
        sink(new LogEntry(level, PlainText.SingleLine(message), exception));
}
