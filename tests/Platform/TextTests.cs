/*
 * Checks which tags count as markup, that text from outside can be shown unchanged, and how a
 * layout styles, breaks, cuts and aligns its lines. RichText is asked for the plain text that
 * markup leaves visible; TextLayout is asked for its lines or for the mesh it builds. Random texts
 * come from CsCheck, the other cases are fixed.
 */
using CsCheck;
using Tarvix.Desktop;

namespace Tarvix.Tests;

public sealed class TextTests
{
    /// <summary>
    /// Whole tags, pieces of tags and half of a surrogate pair, up to twenty in a row, so that many
    /// samples are almost valid markup.
    /// </summary>
    private static readonly Gen<string> Markup = Gen
        .OneOf("<b>", "</b>", "<color=#12AB34>", "</color>", "<size=20>", "</size>", "<size=", "<", ">", "a", " ", "🎮", "\n", "\uD800")
        .Array[0, 20].Select(string.Concat);

    private readonly FontSet _font = new();

    /// <summary>
    /// A tag counts once it is closed within the pair around it. In the fourth case &lt;/b&gt;
    /// arrives while &lt;size=9&gt; is open: the bold pair holds, and both size tags show as text.
    /// An unknown tag, a colour of two digits and a negative size show as text too.
    /// </summary>
    [Theory]
    [InlineData("<b>a<color=#FF000080>b</color></b><size=9>c</size>", "abc")]
    [InlineData("<i>a</i> 1 < 2 > 0 <>", "<i>a</i> 1 < 2 > 0 <>")]
    [InlineData("<b>open </color>", "<b>open </color>")]
    [InlineData("<b>a<size=9>b</b>c</size>", "a<size=9>bc</size>")]
    [InlineData("<color=#12>a</color><size=-1>b</size>", "<color=#12>a</color><size=-1>b</size>")]
    public void Only_known_and_balanced_tags_are_markup(string markup, string shown) => Assert.Equal(shown, RichText.ToPlainText(markup));

    [Fact]
    public void Outside_text_shows_as_it_is_and_no_markup_throws() => Markup.Sample(
        text =>
        {
            // What a reader should see: a line break as a space, half a surrogate pair as U+FFFD,
            // and the emoji whole.
            var expected = text.Replace('\n', ' ').Replace("🎮", "\0").Replace('\uD800', '\uFFFD').Replace("\0", "🎮");
            Assert.Equal(expected, RichText.ToPlainText($"<b>{RichText.Literal(text)}</b>"));
            // Here the text goes in as markup, not as a literal; the check is that laying it out
            // and building the mesh throw nothing.
            LayOut(text, new Rect(0f, 0f, 30f, 30f)).BuildMesh(new UiMesh(), PixelGrid.Unit);
        },
        iter: 500,
        threads: 1);

    [Fact]
    public void Tags_style_the_glyphs_inside_them_only()
    {
        var mesh = new UiMesh();
        LayOut("<color=#FF0000><size=40>H</size>H</color>H", new Rect(0f, 0f, 500f, 100f)).BuildMesh(mesh, PixelGrid.Unit);

        // A glyph is a quad of four vertices, and the first two give its height. Red has no green
        // and the default white has 255, so G tells which colour applied.
        var glyphs = mesh.Vertices.Chunk(4).Select(quad => (quad[0].Color.G, Height: quad[1].Position.Y - quad[0].Position.Y)).ToArray();
        Assert.Equal([0, 0, 255], glyphs.Select(glyph => (int)glyph.G));
        Assert.True(glyphs[0].Height > 3 * glyphs[1].Height && glyphs[1].Height == glyphs[2].Height);
    }

    /// <summary>
    /// The numbers are characters per line. At this width 7 zeros fit, so ten without a space split
    /// into 7 and 3. Spaces at a break belong to neither line: "000000   00" gives 6 and 2. An
    /// empty line counts as 0, and Truncate drops the third line, which the height of 25 cannot
    /// hold.
    /// </summary>
    [Theory]
    [InlineData("000 000 000", VerticalOverflow.Overflow, 7, 3)]
    [InlineData("000000   00", VerticalOverflow.Overflow, 6, 2)]
    [InlineData("0000000000", VerticalOverflow.Overflow, 7, 3)]
    [InlineData("0\n\n00", VerticalOverflow.Overflow, 1, 0, 2)]
    [InlineData("0\n\n00", VerticalOverflow.Truncate, 1, 0)]
    public void Lines_break_between_words_and_are_cut_off_when_asked(string text, VerticalOverflow overflow, params int[] lineLengths)
    {
        var style = new TextStyle(10, Color.White) { VerticalOverflow = overflow };

        var layout = new TextLayout(_font, text, style, new Rect(0f, 0f, 40f, 25f));

        Assert.Equal(lineLengths, layout.Lines.Select(line => line.End - line.Start));
    }

    [Fact]
    public void The_nine_alignments_reach_the_corners_edges_and_centre()
    {
        foreach (var alignment in Enum.GetValues<TextAlignment>())
        {
            // The rectangle is centred on the origin, 100 to each side and 50 up and down, with y
            // upward. So each expression below is the distance from the edge or centre that the
            // alignment's name asks for, and must be 0.
            var box = LayOut("Text", new Rect(-100f, -50f, 200f, 100f), alignment).Lines[0].Box;
            var name = alignment.ToString();
            Assert.Equal(0f, name.EndsWith("Left") ? box.X + 100f : name.EndsWith("Right") ? box.XMax - 100f : box.Center.X, 0.001f);
            Assert.Equal(0f, name.StartsWith("Lower") ? box.Y + 50f : name.StartsWith("Upper") ? box.YMax - 50f : box.Center.Y, 0.001f);
        }
    }

    private TextLayout LayOut(string text, Rect rect, TextAlignment alignment = default) =>
        new(_font, text, new TextStyle(10, Color.White) { Alignment = alignment }, rect);
}
