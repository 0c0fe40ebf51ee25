using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Where an element stands: its edges as fractions of the parent from the lower left, then offsets in canvas units.</summary>
internal readonly record struct Placement(float Left, float Bottom, float Right, float Top)
{
    public static Placement Fill => new(0f, 0f, 1f, 1f);

    public Vector2 OffsetMin { get; init; }

    public Vector2 OffsetMax { get; init; }

    /// <summary>The whole parent less a margin on each side.</summary>
    public static Placement Inset(float horizontal, float vertical) =>
        Fill with { OffsetMin = new Vector2(horizontal, vertical), OffsetMax = new Vector2(-horizontal, -vertical) };

    public void ApplyTo(RectTransform rect)
    {
        (rect.AnchorMin, rect.AnchorMax) = (new Vector2(Left, Bottom), new Vector2(Right, Top));
        (rect.OffsetMin, rect.OffsetMax) = (OffsetMin, OffsetMax);
    }
}
