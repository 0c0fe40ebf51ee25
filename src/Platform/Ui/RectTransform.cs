using System.Numerics;

namespace Tarvix.Platform;

/// <summary>
/// A rectangle placed inside its parent by two anchors (fractions of the parent, from its lower-left corner) and two
/// offsets in canvas units. Its own origin is its centre.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform() { }

    /// <summary>The lower-left anchor as fractions 0..1 of the parent from its lower-left corner; the parent's centre by default.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f);

    /// <summary>The upper-right anchor; apart from <see cref="AnchorMin"/>, the rectangle grows and shrinks with the parent.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f);

    /// <summary>How far the lower-left corner lies from the point of <see cref="AnchorMin"/>, in canvas units.</summary>
    public Vector2 OffsetMin { get; set; }

    /// <summary>How far the upper-right corner lies from the point of <see cref="AnchorMax"/>, in canvas units.</summary>
    public Vector2 OffsetMax { get; set; }

    /// <summary>Width and height; setting them keeps the centre.</summary>
    public Vector2 Size
    {
        get => ParentSize * (AnchorMax - AnchorMin) + OffsetMax - OffsetMin;
        set
        {
            var growth = (value - Size) / 2f;
            (OffsetMin, OffsetMax) = (OffsetMin - growth, OffsetMax + growth);
        }
    }

    /// <summary>The centre, measured from the middle of the anchors; setting it keeps the size.</summary>
    public Vector2 AnchoredPosition
    {
        get => (OffsetMin + OffsetMax) / 2f;
        set
        {
            var half = (OffsetMax - OffsetMin) / 2f;
            (OffsetMin, OffsetMax) = (value - half, value + half);
        }
    }

    /// <summary>The rectangle in its own space.</summary>
    public Rect Rect
    {
        get
        {
            var half = Size / 2f;
            return Rect.FromCorners(-half, half);
        }
    }

    /// <summary>Below another rectangle x and y follow the anchors and offsets, from the parent's centre; else a plain position.</summary>
    public override Vector3 LocalPosition
    {
        get => Parent is RectTransform ? new Vector3(AnchorCentre + AnchoredPosition, base.LocalPosition.Z) : base.LocalPosition;
        set
        {
            base.LocalPosition = value;
            if (Parent is RectTransform)
            {
                AnchoredPosition = value.AsVector2() - AnchorCentre;
            }
        }
    }

    private Vector2 ParentSize => (Parent as RectTransform)?.Size ?? Vector2.Zero;

    private Vector2 AnchorCentre => ParentSize * ((AnchorMin + AnchorMax) / 2f - new Vector2(0.5f));

    /// <summary>Whether a point in the world lies inside the rectangle, whatever its distance from the plane.</summary>
    public bool ContainsWorldPoint(Vector3 point) => Rect.Contains(InverseTransformPoint(point).AsVector2());
}
