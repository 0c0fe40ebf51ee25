namespace Tarvix.Platform;

/// <summary>How much a log entry matters.</summary>
public enum LogLevel
{
    /// <summary>What happened, for whoever follows the application.</summary>
    Information,

    /// <summary>Something went wrong that the application works around, such as a stored file it could not read.</summary>
    Warning,

    /// <summary>Something failed, often with the exception behind it.</summary>
    Error,
}

/// <summary>One line of the log, with the exception behind it if there was one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);

/// <summary>The application's log. Every message is kept to one line, so outside text cannot forge an entry.</summary>
/// <param name="sink">Receives the entries, on whichever thread wrote them.</param>
public sealed class Log(Action<LogEntry> sink)
{
    /// <summary>Writes an entry that says what happened; line breaks and other control characters become spaces.</summary>
    public void Info(string message) => Write(LogLevel.Information, message, null);

    /// <summary>Writes an entry about something that went wrong and was worked around.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    /// <summary>Writes an entry about a failure, with the exception behind it if there is one.</summary>
    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    private void Write(LogLevel level, string message, Exception? exception) =>
        sink(new LogEntry(level, PlainText.SingleLine(message), exception));
}
