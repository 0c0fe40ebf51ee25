using System.Numerics;

namespace Tarvix.Platform;

/// <summary>A rectangle given by its lowest corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The edge at X + Width: the right one.</summary>
    public float XMax => X + Width;

    /// <summary>The edge at Y + Height: the top on a canvas, the bottom in the debug GUI, whose y runs down.</summary>
    public float YMax => Y + Height;

    /// <summary>The corner at X and Y.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The corner at XMax and YMax.</summary>
    public Vector2 Max => new(XMax, YMax);

    /// <summary>Width and height as one vector.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The point halfway between <see cref="Min"/> and <see cref="Max"/>.</summary>
    public Vector2 Center => Min + Size / 2f;

    /// <summary>Whether the rectangle covers no area: its width or height is zero, negative or not a number.</summary>
    public bool IsEmpty => !(Width > 0f && Height > 0f);

    /// <summary>The rectangle between two corners; a max below the min gives a negative size, which counts as empty.</summary>
    public static Rect FromCorners(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The lower edges are inside, the upper edges outside.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>Whether the two share some area; touching edges are not enough.</summary>
    public bool Overlaps(Rect other) => !Intersect(other).IsEmpty;

    /// <summary>The rectangle moved in by a margin on every side; a negative margin grows it.</summary>
    public Rect Inset(float margin) => FromCorners(Min + new Vector2(margin), Max - new Vector2(margin));

    /// <summary>The area that both cover; empty when they do not overlap.</summary>
    public Rect Intersect(Rect other) => FromCorners(Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max));

    /// <summary>The smallest rectangle around both, leaving out one that is empty.</summary>
    public Rect Union(Rect other) =>
        IsEmpty ? other : other.IsEmpty ? this : FromCorners(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));
}
