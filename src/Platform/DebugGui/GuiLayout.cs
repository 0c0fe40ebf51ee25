using System.Numerics;

namespace Tarvix.Platform;

/// <summary>Stacks controls from the top left of a rectangle downward, or side by side within a row.</summary>
internal struct GuiLayout(Rect area)
{
    private float _top = area.Y;
    private float _right = area.X;
    private float? _rowLeft;

    /// <summary>What is left of the rectangle below the controls.</summary>
    public readonly Rect Rest => Rect.FromCorners(new Vector2(area.X, _top), area.Max);

    /// <summary>The room that the controls take.</summary>
    public readonly Vector2 Extent => new Vector2(_right, _top) - area.Min;

    public void Skip(float height) => _top += height;

    public void BeginRow()
    {
        Skip(GuiSkin.RowMargin);
        _rowLeft = area.X;
    }

    public void EndRow()
    {
        Skip(GuiSkin.ControlHeight + GuiSkin.RowMargin);
        _rowLeft = null;
    }

    public Rect Place(float width, float height)
    {
        var rect = _rowLeft is { } left ? new Rect(left, _top, width, GuiSkin.ControlHeight) : new Rect(area.X, _top, width, height);
        if (_rowLeft is null)
        {
            Skip(height);
        }
        else
        {
            _rowLeft = rect.XMax + GuiSkin.Gap;
        }

        _right = MathF.Max(_right, rect.XMax);
        return rect;
    }
}
