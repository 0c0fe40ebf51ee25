using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>
/// The headings over a stack of <see cref="AxisRow"/>s, each over its own column. One text padded with spaces would
/// line up with the columns only in a font whose characters are all equally wide.
/// </summary>
internal static class AxisRowHeadings
{
    extension(Area parent)
    {
        /// <param name="strip">The rows' left and right edges, and the headings' bottom and top.</param>
        /// <param name="output">The heading of the bars.</param>
        public void AxisHeadings(string name, AxisRowLayout layout, Placement strip, string output, int fontSize)
        {
            var headings = parent.CreateArea(name, strip);
            Heading("AXIS", Span(layout.Edit, layout.Name), MiddleLeft);
            Heading(output, Span(layout.Track, layout.Track), MiddleCenter);
            Heading("RAW", Span(layout.Raw, layout.Raw), MiddleCenter);
            Heading("DEADZONE", Span(layout.Deadzone, layout.Plus), MiddleCenter);
            Heading("REVERSE", Span(layout.Reverse, layout.Reverse), MiddleCenter);

            void Heading(string text, Placement column, TextAlignment alignment) =>
                headings.CreateText(text, Bold(text), fontSize, Muted, column, alignment);
        }
    }

    private static Placement Span(Placement first, Placement last) => new(first.Left, 0f, last.Right, 1f);
}
