/*
 * Turns a string with inline style tags into a flat list of characters that each carry their own
 * weight, colour and size. Parse works in two passes: FindBalancedTags settles which tags have a
 * partner, reading them one at a time through ReadTag, and the main loop then walks the text,
 * skips those tags and keeps a stack of styles. ToPlainText runs the same parse and drops the
 * styles, so both agree on what counts as a tag. Literal splits each "<" from what follows with a
 * joiner, which Parse removes again.
 */
using System.Globalization;
using System.Text;

namespace Tarvix.Platform;

/// <summary>One character with the style that the markup around it gives.</summary>
internal readonly record struct StyledRune(Rune Rune, bool Bold, Color32 Color, int Size);

/// <summary>
/// The markup of texts: &lt;b&gt;, &lt;color=#RRGGBB&gt; or #RRGGBBAA, and &lt;size=N&gt;, each with its closing tag.
/// Unknown and unbalanced tags show as text.
/// </summary>
public static class RichText
{
    // The word joiner is never drawn, and no tag begins with it.
    private const char Joiner = '\u2060';
    /// <summary>
    /// The colour tag with eight digits sets this: 1 bracket, 7 for "color=#", 8 digits and 1
    /// bracket make 17. ReadTag looks no further for the closing bracket, so a longer kind of tag
    /// needs a larger value.
    /// </summary>
    private const int LongestTag = 17;
    private const int LargestSize = 500;

    private enum Kind
    {
        Bold,
        Color,
        Size,
    }

    /// <summary>Prepares outside text for use inside markup: it shows as it is, on one line.</summary>
    public static string Literal(string? text) => PlainText.SingleLine(text).Replace("<", $"<{Joiner}");

    /// <summary>What a reader sees of a text with markup.</summary>
    public static string ToPlainText(string markup) =>
        string.Concat(Parse(markup, new TextStyle(1, Color.White)).Select(character => character.Rune.ToString()));

    internal static List<StyledRune> Parse(string text, in TextStyle style)
    {
        var tags = style.IsRichText ? FindBalancedTags(text) : [];
        var characters = new List<StyledRune>(text.Length);
        // Each opening tag saves the style around it here, and its closing tag brings that back.
        // The Rune in these entries is only a placeholder.
        var outer = new Stack<StyledRune>();
        var current = new StyledRune(default, Bold: false, style.Color.ToColor32(), style.FontSize);
        for (int i = 0, nextTag = 0; i < text.Length;)
        {
            if (nextTag < tags.Count && tags[nextTag].Start == i)
            {
                var tag = tags[nextTag++];
                if (!tag.Closes)
                {
                    outer.Push(current);
                }

                // Pop finds an entry for each closing tag because the list holds only properly
                // nested pairs, in text order.
                current = tag.Closes ? outer.Pop() : tag.ApplyTo(current);
                i += tag.Length;
                continue;
            }

            // A lone surrogate decodes to U+FFFD with length 1, so the loop still moves on.
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var length);
            i += length;
            // Dropping the carriage return leaves one line break of a "\r\n" pair.
            if (rune.Value is not (Joiner or '\r' or '\uFE0F'))
            {
                characters.Add(current with { Rune = rune.Value == '\t' ? new Rune(' ') : rune });
            }
        }

        return characters;
    }

    private static List<Tag> FindBalancedTags(string text)
    {
        List<Tag> balanced = [], open = [];
        for (var start = text.IndexOf('<'); start >= 0; start = text.IndexOf('<', start + 1))
        {
            if (ReadTag(text, start) is not { } tag)
            {
                continue;
            }

            if (!tag.Closes)
            {
                open.Add(tag);
            }
            else if (open.FindLastIndex(opening => opening.Kind == tag.Kind) is var match and >= 0)
            {
                // Tags opened inside the pair and not closed there stay text.
                balanced.AddRange([open[match], tag]);
                // Dropping the unclosed inner tags too keeps pairs from crossing: in
                // "<b><size=20>x</b></size>" the bold pair counts, and both size tags show as
                // text.
                open.RemoveRange(match, open.Count - match);
            }
        }

        // An inner pair is added before the pair around it, but Parse needs the tags by position.
        balanced.Sort(static (a, b) => a.Start - b.Start);
        return balanced;
    }

    private static Tag? ReadTag(string text, int start)
    {
        // IndexOf gives −1 when no bracket is in reach, which the + 1 turns into 0.
        var length = text.AsSpan(start, Math.Min(LongestTag, text.Length - start)).IndexOf('>') + 1;
        if (length == 0)
        {
            return null;
        }

        var body = text.AsSpan(start + 1, length - 2);
        return body switch
        {
            "b" => new Tag(start, length, Kind.Bold),
            "/b" => new Tag(start, length, Kind.Bold, Closes: true),
            "/color" => new Tag(start, length, Kind.Color, Closes: true),
            "/size" => new Tag(start, length, Kind.Size, Closes: true),
            _ when body.StartsWith("color=#") && body[7..] is { Length: 6 or 8 } hex
                && TryParse(hex, NumberStyles.AllowHexSpecifier, out var rgba) =>
                new Tag(start, length, Kind.Color, hex.Length == 6 ? (rgba << 8) | 0xFF : rgba),
            _ when body.StartsWith("size=") && TryParse(body[5..], NumberStyles.None, out var size) && size is > 0 and <= LargestSize =>
                new Tag(start, length, Kind.Size, size),
            _ => null,
        };

        // Returns false on overflow as well as on bad digits; with NumberStyles.None, signs and
        // spaces fail too, so such a tag stays text.
        static bool TryParse(ReadOnlySpan<char> digits, NumberStyles styles, out uint value) =>
            uint.TryParse(digits, styles, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Value packs a colour as RGBA, so 336699 is stored as 336699FF, or holds the size; it stays 0
    /// for bold and closing tags.
    /// </summary>
    private readonly record struct Tag(int Start, int Length, Kind Kind, uint Value = 0, bool Closes = false)
    {
        public StyledRune ApplyTo(StyledRune style) => Kind switch
        {
            Kind.Bold => style with { Bold = true },
            Kind.Size => style with { Size = (int)Value },
            _ => style with { Color = new Color32((byte)(Value >> 24), (byte)(Value >> 16), (byte)(Value >> 8), (byte)Value) },
        };
    }
}
