using System.Text.RegularExpressions;
using Tarvix.Platform;
using static Tarvix.Quest.Markup;

namespace Tarvix.Quest;

/// <summary>
/// A plain outcome on one line at the text's own size: a path that makes it too long is shortened in the middle, keeping the
/// file's name, and a text still too long is cut at its end.
/// </summary>
internal sealed partial class DirectOutcomeLine(Text text)
{
    private const string Gap = "…";

    // A line that runs across the whole page is hard to read, and the start and the end of a path say the most.
    private const int MostPathCharacters = 48;

    private string _outcome = "";

    public void Show(string outcome)
    {
        if (outcome != _outcome)
        {
            _outcome = outcome;
            text.Content = Shown(Fit(outcome));
        }
    }

    private static string Shown(string outcome) => string.IsNullOrWhiteSpace(outcome) ? "" : Remark(Literal(outcome));

    [GeneratedRegex(@"[^\s'""]*[/\\][^\s'""]*")]
    private static partial Regex PathPattern();

    private string Fit(string outcome)
    {
        var path = PathPattern().Matches(outcome).MaxBy(match => match.Length);
        if (Fits(outcome) && (path is null || path.Length <= MostPathCharacters))
        {
            return outcome;
        }

        if (path is not null)
        {
            var (before, after) = (outcome[..path.Index], outcome[(path.Index + path.Length)..]);
            var most = Math.Min(path.Length - 1, MostPathCharacters);
            var kept = Largest(most, count => Fits(before + Shorten(path.Value, count) + after));
            if (kept > 0)
            {
                return before + Shorten(path.Value, kept) + after;
            }

            outcome = before + Gap + after;
        }

        var length = Largest(outcome.Length - 1, count => Fits(outcome[..count].TrimEnd() + Gap));
        return outcome[..length].TrimEnd() + Gap;
    }

    // The end of a path names the file, so it keeps the larger part.
    private static string Shorten(string path, int kept) => path[..(kept / 3)] + Gap + path[^(kept - kept / 3)..];

    private bool Fits(string outcome) => text.LayOut(text.FontSize, Shown(outcome)).Lines.Count <= 1;

    /// <summary>The largest count up to the most for which a test holds, when it holds up to some count; 0 when it never does.</summary>
    private static int Largest(int most, Func<int, bool> holds)
    {
        var (low, high) = (0, most);
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            (low, high) = holds(middle) ? (middle, high) : (low, middle - 1);
        }

        return low;
    }
}
