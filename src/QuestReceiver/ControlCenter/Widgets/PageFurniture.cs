using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The pieces that pages are put together from.</summary>
internal static class PageFurniture
{
    private static readonly Placement InsideRim = Placement.Inset(3f, 3f);

    extension(Area parent)
    {
        /// <summary>A hidden page between the header and the footer, with its soft backdrop.</summary>
        public Area CreatePageRoot(string name)
        {
            var page = parent.CreateArea(name, new(0f, 0.055f, 1f, 0.9f)).AsHiddenRoot();
            page.CreateImage("Page Backdrop Wash", Wash, Placement.Fill);
            page.CreateImage("Backdrop Upper Glow", new Color(0.73f, 0.88f, 1f, 0.11f), new(0f, 0.7f, 1f, 0.98f));
            page.CreateImage("Backdrop Middle Glow", new Color(0.82f, 0.92f, 1f, 0.08f), new(0f, 0.53f, 1f, 0.7f));
            return page;
        }

        public void Title(string text, float right, int fontSize = 38, float bottom = 0.86f) =>
            parent.CreateText("Title", Bold(text), fontSize, Navy, new(0.04f, bottom, right, 0.98f));

        public void Subtitle(string text, float right, int fontSize = 20, float bottom = 0.8f) =>
            parent.CreateText("Subtitle", text, fontSize, Muted, new(0.04f, bottom, right, 0.87f));

        /// <returns>The card's white panel.</returns>
        public Area FramedCard(string name, Placement placement) =>
            parent.CreateImage($"{name} Border", CardBorder, placement).CreateImage(name, Color.White, InsideRim);

        /// <summary>A framed card that is one target as a whole.</summary>
        /// <returns>The card's white panel.</returns>
        public Area ClickableCard(string name, Placement placement, Action activate)
        {
            var frame = parent.CreateImage($"{name} Border", CardBorder, placement);
            frame.AddTarget(TargetColors.Secondary, activate);
            return frame.CreateImage(name, Color.White, InsideRim);
        }

        public void CardHeader(string text, int fontSize, Placement placement, TextAlignment alignment = MiddleLeft) =>
            parent.CreateText("Header", Accent(text), fontSize, Blue, placement, alignment);

        /// <summary>The blue bar of a clickable card. It looks like a button but is no target of its own.</summary>
        public void ActionBar(string label, int fontSize, Placement placement) =>
            parent.CreateImage("Action", Blue, placement)
                .CreateText("Action Label", Bold(label), fontSize, Color.White, Placement.Fill, MiddleCenter);

        public void NoteStrip(string text, int fontSize, Color color, Placement placement, Placement? inset = null) =>
            parent.CreateImage("Note", NoteFill, placement)
                .CreateText("Note Text", text, fontSize, color, inset ?? Placement.Inset(20f, 0f));
    }
}
