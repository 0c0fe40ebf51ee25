namespace Tarvix.Quest;

/// <summary>
/// Shows a list in a live text at the text's own size and within its rectangle. When not all rows fit, it shows the rows
/// around the highlighted one and a line that counts the rows left out above and below, rather than shrink the text.
/// </summary>
internal static class ListWindow
{
    /// <param name="heading">What stands above the rows, with its line breaks.</param>
    /// <param name="rows">One line each, without its line break.</param>
    public static void Show(LiveText text, string heading, IReadOnlyList<string> rows, int highlighted)
    {
        var whole = Compose(heading, rows, 0, rows.Count);
        if (rows.Count <= 1 || text.FitsOwnRectangle(whole))
        {
            text.Content = whole;
            return;
        }

        // Fewer rows take fewer lines, so the largest window that fits can be searched by halves.
        var (fits, tooMany) = (1, rows.Count);
        while (tooMany - fits > 1)
        {
            var middle = (fits + tooMany) / 2;
            (fits, tooMany) = text.FitsOwnRectangle(Compose(heading, rows, First(middle), middle)) ? (middle, tooMany) : (fits, middle);
        }

        text.Content = Compose(heading, rows, First(fits), fits);

        // The highlighted row stands in the middle, or as near to it as the ends of the list allow.
        int First(int shown) => Math.Clamp(highlighted - ((shown - 1) / 2), 0, rows.Count - shown);
    }

    private static string Compose(string heading, IReadOnlyList<string> rows, int first, int shown)
    {
        var (above, below) = (first, rows.Count - first - shown);
        var window = string.Concat(rows.Skip(first).Take(shown).Select(row => row + "\n"));
        return (above, below) switch
        {
            (0, 0) => heading + window,
            (0, _) => $"{heading}{window}{Markup.Caption($"↓ {below} more below")}",
            (_, 0) => $"{heading}{window}{Markup.Caption($"↑ {above} more above")}",
            _ => $"{heading}{window}{Markup.Caption($"↑ {above} more above   •   ↓ {below} more below")}",
        };
    }
}
