namespace Tarvix.Platform;

/// <summary>The one <see cref="FileWriter"/> of each stored file, known by the file's real path whatever path reaches it.</summary>
/// <remarks>
/// Following the links of a path takes a look at every folder on the way, so the frame does it once for each path it names;
/// each writer then looks again, on its own thread before each step, and a path that leads elsewhere by then, as after a link
/// was changed, is handed the writer of the file it leads to from the next time on.
/// </remarks>
public sealed class FileWriters
{
    private readonly Dictionary<string, FileWriter> _writers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FileWriter> _byGivenPath = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>The one patience that the end of the scene gives every save of these writers together.</summary>
    public ClosingPatience Closing { get; } = new();

    /// <summary>The writer of the file at a path; a path that is a link shares the writer of the file it leads to.</summary>
    public FileWriter For(string path)
    {
        lock (_gate)
        {
            if (_byGivenPath.TryGetValue(path, out var known))
            {
                return known;
            }
        }

        return Key(path, SafeFile.StoredPath(path));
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

    /// <summary>Looks again, on a writer's thread, where each path that was handed this writer leads now.</summary>
    internal void Confirm(FileWriter writer)
    {
        string[] paths;
        lock (_gate)
        {
            paths = [.. _byGivenPath.Where(known => ReferenceEquals(known.Value, writer)).Select(known => known.Key)];
        }

        foreach (var path in paths)
        {
            if (SafeFile.StoredPath(path) is var stored && stored != writer.StoredPath)
            {
                Key(path, stored);
            }
        }
    }

    private FileWriter Key(string path, string stored)
    {
        lock (_gate)
        {
            if (!_writers.TryGetValue(stored, out var writer))
            {
                _writers[stored] = writer = new FileWriter(stored, this);
            }

            _byGivenPath[path] = writer;
            return writer;
        }
    }
}
