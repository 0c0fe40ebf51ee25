namespace Tarvix.Platform;

/// <summary>Makes text from outside the application safe to show and to log.</summary>
public static class PlainText
{
    /// <summary>The text with every line break and other control character turned into a space.</summary>
    public static string SingleLine(string? text) =>
        text is null ? "" : text.Any(BreaksLine) ? string.Concat(text.Select(c => BreaksLine(c) ? ' ' : c)) : text;

    private static bool BreaksLine(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
