namespace Tarvix.Platform;

/// <summary>
/// What a read of one of several files found: its text, null when there is no such file, or why it could not be read.
/// </summary>
public readonly record struct FileText(string? Text, Exception? Failure);
