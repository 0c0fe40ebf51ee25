using System.Text.RegularExpressions;

namespace Tarvix.Quest;

/// <summary>Shortens the paths in a text in their middle, as far as it takes for the text to fit its place.</summary>
internal static partial class PathShortening
{
    /// <summary>Shorter than this, a path is left whole: what is left of it would tell nothing.</summary>
    private const int ShortestKept = 24;

    private const string Gap = "…";

    /// <summary>
    /// The text itself when it fits; otherwise the text with its longest path cut in the middle, keeping its start and, most
    /// of all, its end, which names the file, as little as it takes to fit, or as far as it goes.
    /// </summary>
    public static string Fit(string content, Func<string, bool> fits)
    {
        if (fits(content) || FindLongestPath(content) is not { } path)
        {
            return content;
        }

        var shortest = content;
        for (var kept = path.Length - Math.Max(4, path.Length / 12); kept >= ShortestKept; kept -= Math.Max(2, kept / 12))
        {
            shortest = content.Replace(path, Middle(path, kept), StringComparison.Ordinal);
            if (fits(shortest))
            {
                return shortest;
            }
        }

        return shortest;
    }

    /// <summary>The path cut to so many characters and the gap: a third from its start, the rest from its end.</summary>
    public static string Middle(string path, int kept)
    {
        var head = kept / 3;
        return $"{path[..head]}{Gap}{path[^(kept - head)..]}";
    }

    private static string? FindLongestPath(string content) => PathPattern().Matches(content)
        .Select(match => match.Value.TrimEnd('.', ','))
        .Where(path => path.Length > ShortestKept && path.Count(character => character is '/' or '\\') >= 2)
        .MaxBy(path => path.Length);

    // A root after a space or a quote, folders whose names may hold spaces, and a file name without one; a quote, a
    // semicolon, an ellipsis or markup ends it.
    [GeneratedRegex(@"(?<=^|[\s'""])(?:[A-Za-z]:\\|/)(?:[^/\\;'""…<>\n]+[/\\])+[^/\\\s;'""…<>]+")]
    private static partial Regex PathPattern();
}
