namespace Tarvix.Platform;

/// <summary>The path of the file that a path leads to, with every link on the way followed, folders included.</summary>
internal static class RealPath
{
    // As many links as the system itself follows in one path before it calls it a loop.
    private const int MostLinks = 40;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    /// <summary>
    /// The full path of what a path leads to. A link's relative target counts from the real folder of the link, as the system
    /// counts it, so a link reached through a linked folder leads where it would when opened. Parts that do not exist are
    /// kept as they are; a loop of links leaves the path as given, for the file operation to report.
    /// </summary>
    public static string Of(string path)
    {
        var absolute = Path.IsPathRooted(path) ? path : Path.Combine(Environment.CurrentDirectory, path);
        var current = Path.GetPathRoot(absolute)!;
        var remaining = new Stack<string>(Parts(absolute[current.Length..]).Reverse());
        var links = 0;
        while (remaining.TryPop(out var part))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                // The folder so far is real, so its parent is the one that the system goes up to.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Combine(current, part);
            if (LinkTarget(next) is not { } target)
            {
                current = next;
                continue;
            }

            if (++links > MostLinks)
            {
                return Path.GetFullPath(absolute);
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            foreach (var linked in Parts(target).Reverse())
            {
                remaining.Push(linked);
            }
        }

        return current;
    }

    private static IEnumerable<string> Parts(string path) => path.Split(Separators, StringSplitOptions.RemoveEmptyEntries);

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            // A folder that may not be searched: the file operation reports it.
            return null;
        }
    }
}
