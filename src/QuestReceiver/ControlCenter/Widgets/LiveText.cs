using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>
/// A text that the refresh rewrites. It may run past its rectangle, but shrinks rather than leave its card or run
/// beneath anything, down to a size that still reads well.
/// </summary>
internal sealed class LiveText
{
    /// <summary>Below this size a text on the panel is hard to read, so it is better left crowded than shrunk further.</summary>
    public const int SmallestReadableSize = 12;

    private const float Tolerance = 0.5f;

    private readonly Text _text;
    private readonly SceneObject _root;
    private readonly int _ownSize;

    public LiveText(Text text, SceneObject root) => (_text, _root, _ownSize) = (text, root, text.FontSize);

    public string Content
    {
        get => _text.Content;
        set
        {
            if (value != _text.Content)
            {
                _text.Content = value;
                _text.FontSize = FindLargestClearSize(value);
            }
        }
    }

    private int SmallestSize => Math.Min(_ownSize, SmallestReadableSize);

    /// <summary>Whether a content would lie within the text's own rectangle at its own size, in at most so many lines.</summary>
    public bool FitsOwnRectangle(string content, int lines) =>
        FitsOwnRectangle(content) && _text.LayOut(_ownSize, content).Lines.Count(line => line.Box.Width > 0f) <= lines;

    /// <summary>
    /// Whether a content would lie within the text's own rectangle at the text's own size, and so keep the margin that
    /// its page left between it and what stands around it. An empty line shows nothing, so it may lie outside.
    /// </summary>
    public bool FitsOwnRectangle(string content)
    {
        var own = _text.RectTransform.Rect;
        return _text.LayOut(_ownSize, content).Lines
            .All(line => line.Box.Width <= 0f || (line.Box.Y >= own.Y - Tolerance && line.Box.YMax <= own.YMax + Tolerance));
    }

    private int FindLargestClearSize(string content)
    {
        var clearance = new Clearance(this);
        var size = _ownSize;
        while (size > SmallestSize && !clearance.IsClear(content, size))
        {
            size--;
        }

        return size;
    }

    /// <summary>What the text must keep clear of where it stands now. The covers are searched only when needed.</summary>
    private sealed class Clearance(LiveText live)
    {
        private readonly Rect _own = live._text.RectTransform.Rect;
        private readonly Rect _card = live.InTextSpace((RectTransform)live._text.Transform.Parent!);
        private List<Rect>? _covers;

        public bool IsClear(string content, int size) => !live._text.LayOut(size, content).Lines.Any(IsCrowded);

        // Layouts keep a text's own rectangle free, so most texts never need the search for what covers them.
        private bool IsCrowded(TextLine line) =>
            (line.Box.Y < _own.Y || line.Box.YMax > _own.YMax)
            && (!IsWithinCard(line.Box) || (_covers ??= live.FindCovers()).Exists(line.Box.Overlaps));

        // Lines are wrapped at the text's width, so only their height can take them out of the card. A line break
        // at the very end leaves an empty line, which shows nothing.
        private bool IsWithinCard(Rect line) => line.Width <= 0f || (line.Y >= _card.Y - Tolerance && line.YMax <= _card.YMax + Tolerance);
    }

    /// <summary>The rectangles of everything that is drawn after the text, in the text's own space.</summary>
    private List<Rect> FindCovers()
    {
        // The footer begins where the page ends.
        var page = InTextSpace((RectTransform)_root.Transform);
        List<Rect> covers = [page with { Y = page.Y - page.Height }];
        for (var node = _text.Transform; node != _root.Transform; node = node.Parent)
        {
            foreach (var later in node.Parent!.Children.SkipWhile(sibling => sibling != node).Skip(1))
            {
                if (later is RectTransform { Object.IsActive: true } rect)
                {
                    covers.Add(InTextSpace(rect));
                }
            }
        }

        return covers;
    }

    private Rect InTextSpace(RectTransform other)
    {
        var centre = _text.Transform.InverseTransformPoint(other.Position).AsVector2();
        return Rect.FromCorners(centre + other.Rect.Min, centre + other.Rect.Max);
    }
}
