using System.Numerics;

namespace Tarvix.Tests;

/// <summary>What a person sees of the panel: what is drawn where, in canvas units with y up.</summary>
internal static class PanelReading
{
    /// <summary>The smallest text that a person reads on the panel without effort.</summary>
    public const int ReadableSize = 12;

    extension(HeadlessApp app)
    {
        /// <summary>Every visible graphic, back to front, with where it stands on the canvas.</summary>
        public List<PlacedGraphic> Drawn
        {
            get
            {
                List<PlacedGraphic> drawn = [];
                app.Panel.Object.Get<Canvas>()!.Compose(PixelGrid.Unit, drawn);
                return drawn;
            }
        }

        /// <summary>Where the first visible element of a name stands.</summary>
        public Rect BoxOf(string name) => app.Drawn.First(placed => placed.Graphic.Object.Name == name).Box;

        /// <summary>
        /// The lines drawn inside a card, after checking that each is at a readable size and lies wholly within the card.
        /// </summary>
        public List<string> ReadCard(string card)
        {
            var drawn = app.Drawn;
            var face = drawn.First(placed => placed.Graphic.Object.Name == card);
            var texts = drawn.Where(placed => placed.Graphic is Text && IsInside(placed.Graphic.Transform, face.Graphic.Transform));
            List<string> lines = [];
            foreach (var placed in texts)
            {
                var text = (Text)placed.Graphic;
                Assert.True(text.FontSize >= ReadableSize, $"\"{text.Object.Name}\" is drawn at size {text.FontSize}.");
                foreach (var (line, box) in placed.Lines.Where(line => !string.IsNullOrWhiteSpace(line.Line)))
                {
                    Assert.True(face.Box.Inset(-0.5f).Contains(box), $"\"{line}\" stands at {box}, out of its card at {face.Box}.");
                    lines.Add(line);
                }
            }

            return lines;
        }
    }

    extension(PlacedGraphic placed)
    {
        /// <summary>The graphic's rectangle on the canvas.</summary>
        public Rect Box => Move(placed.Graphic.RectTransform.Rect, placed);

        /// <summary>The lines of a text as they are drawn, without markup; lines that its rectangle cuts off are left out.</summary>
        public IEnumerable<(string Line, Rect Box)> Lines
        {
            get
            {
                var text = (Text)placed.Graphic;
                var characters = text.VisibleText.EnumerateRunes().ToArray();
                return text.LayOut(text.FontSize).Lines.Select(line =>
                    (string.Concat(characters[line.Start..line.End]), Move(line.Box, placed)));
            }
        }

        /// <summary>Where the glyphs of a word stand, for each place where the text shows it.</summary>
        public IEnumerable<Rect> FindWord(string word)
        {
            // Each glyph that is not a space is one quad of four corners, in reading order.
            var glyphs = string.Concat(((Text)placed.Graphic).VisibleText.Where(character => !char.IsWhiteSpace(character)));
            var wanted = string.Concat(word.Where(character => !char.IsWhiteSpace(character)));
            var corners = placed.Mesh.Vertices;
            for (var at = glyphs.IndexOf(wanted, StringComparison.Ordinal);
                at >= 0;
                at = glyphs.IndexOf(wanted, at + 1, StringComparison.Ordinal))
            {
                var points = corners.Skip(4 * at).Take(4 * wanted.Length).Select(corner => corner.Position.AsVector2()).ToList();
                yield return Move(Rect.FromCorners(points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max)), placed);
            }
        }
    }

    extension(Rect rect)
    {
        public bool Contains(Rect other) =>
            other.X >= rect.X && other.Y >= rect.Y && other.XMax <= rect.XMax && other.YMax <= rect.YMax;
    }

    private static Rect Move(Rect box, PlacedGraphic placed) =>
        box with { X = box.X + placed.ToCanvas.M41, Y = box.Y + placed.ToCanvas.M42 };

    private static bool IsInside(Transform? node, Transform outer) => node is not null && (node == outer || IsInside(node.Parent, outer));
}
