using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>A text that the refresh rewrites. It may run past its rectangle, but shrinks rather than run beneath anything.</summary>
internal sealed class LiveText(Text text, SceneObject root)
{
    private readonly int _ownSize = text.FontSize;

    public string Content
    {
        get => text.Content;
        set
        {
            if (value != text.Content)
            {
                text.Content = value;
                text.FontSize = FindLargestClearSize();
            }
        }
    }

    private int FindLargestClearSize()
    {
        var own = text.RectTransform.Rect;
        List<Rect>? covers = null;
        var size = _ownSize;
        while (size > 1 && text.LayOut(size).Lines.Any(IsCovered))
        {
            size--;
        }

        return size;

        // Layouts keep a text's own rectangle free, so most texts never need the search for what covers them.
        bool IsCovered(TextLine line) =>
            (line.Box.Y < own.Y || line.Box.YMax > own.YMax) && (covers ??= FindCovers()).Exists(line.Box.Overlaps);
    }

    /// <summary>The rectangles of everything that is drawn after the text, in the text's own space.</summary>
    private List<Rect> FindCovers()
    {
        // The footer begins where the page ends.
        var page = InTextSpace((RectTransform)root.Transform);
        List<Rect> covers = [page with { Y = page.Y - page.Height }];
        for (var node = text.Transform; node != root.Transform; node = node.Parent)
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
        var centre = text.Transform.InverseTransformPoint(other.Position).AsVector2();
        return Rect.FromCorners(centre + other.Rect.Min, centre + other.Rect.Max);
    }
}
