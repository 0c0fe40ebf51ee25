using System.Numerics;

namespace Tarvix.Platform;

/// <summary>One control as the latest pass laid it out, in GUI units from the top left.</summary>
/// <param name="Caption">What the control reads; for a text field, its name.</param>
/// <param name="Clip">The part of the screen in which it can be seen.</param>
/// <param name="Content">What a text field shows.</param>
internal readonly record struct GuiControl(string Caption, Rect Rect, Rect Clip, string? Content = null)
{
    public bool IsVisible => Rect.Overlaps(Clip);

    public bool Contains(Vector2? point) => point is { } p && Rect.Contains(p) && Clip.Contains(p);
}
