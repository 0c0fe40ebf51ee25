namespace Tarvix.Platform;

/// <summary>
/// A save or a read gave up on a file that another program, or another save, held for longer than its patience: nothing is
/// wrong with the file, and a later attempt may well go through.
/// </summary>
public sealed class FileHeldException(string message, Exception? innerException) : IOException(message, innerException);
