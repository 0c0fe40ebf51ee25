namespace Tarvix.Platform;

/// <summary>The one <see cref="FileWriter"/> of each stored file, known by the file's real path whatever path reaches it.</summary>
public sealed class FileWriters
{
    private readonly Dictionary<string, FileWriter> _writers = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>The one patience that the end of the scene gives every save of these writers together.</summary>
    public ClosingPatience Closing { get; } = new();

    /// <summary>The writer of the file at a path; a path that is a link shares the writer of the file it leads to.</summary>
    public FileWriter For(string path)
    {
        var stored = SafeFile.StoredPath(path);
        lock (_gate)
        {
            if (!_writers.TryGetValue(stored, out var writer))
            {
                _writers[stored] = writer = new FileWriter(stored);
            }

            return writer;
        }
    }

    /// <summary>Waits until every writer has run what it was asked, at most so long in all; false when some is still under way.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        List<FileWriter> writers;
        lock (_gate)
        {
            writers = [.. _writers.Values];
        }

        var deadline = DateTime.UtcNow + timeout;
        return writers.All(writer => !writer.IsBusy || writer.WaitUntilIdle(Max(deadline - DateTime.UtcNow)));

        static TimeSpan Max(TimeSpan left) => left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
