using System.Numerics;

namespace Tarvix.Platform;

/// <summary>The wheel and the bars of one scroll view. The horizontal bar is there only while the content is too wide.</summary>
internal sealed class GuiScrollView(GuiInput input, GuiPainter painter)
{
    private const int Horizontal = 0;
    private const int Vertical = 1;
    private const float BarRoom = GuiSkin.BarThickness + GuiSkin.Gap;

    private (int Axis, float Grip)? _drag;

    /// <summary>The size that the content had in the previous pass.</summary>
    public Vector2 ContentSize { get; set; }

    /// <summary>Draws the bars, moves the position as the user asks and returns the rectangle that is left for the content.</summary>
    public Rect Run(Rect rect, ref Vector2 position)
    {
        var isTooWide = ContentSize.X > rect.Width - BarRoom;
        var view = rect with { Width = rect.Width - BarRoom, Height = rect.Height - (isTooWide ? BarRoom : 0f) };
        var range = Vector2.Max(ContentSize - view.Size, Vector2.Zero);
        if (rect.Contains(input.Wheel.At))
        {
            position.Y -= input.Wheel.Notches * GuiSkin.UnitsPerWheelNotch;
        }

        position = Vector2.Clamp(position, Vector2.Zero, range);
        var bars = rect.Max - new Vector2(GuiSkin.BarThickness);
        position.Y = RunBar(Vertical, view with { X = bars.X, Width = GuiSkin.BarThickness }, position.Y, range.Y);
        if (isTooWide)
        {
            position.X = RunBar(Horizontal, view with { Y = bars.Y, Height = GuiSkin.BarThickness }, position.X, range.X);
        }

        _drag = input.Hold is null ? null : _drag;
        return view;
    }

    private float RunBar(int axis, Rect track, float position, float range)
    {
        painter.Fill(track, GuiSkin.Well);
        var (start, length) = (track.Min[axis], track.Size[axis]);
        var thumbLength = MathF.Max(length * length / (length + range), GuiSkin.ShortestThumb);
        var travel = length - thumbLength;
        if (!(range > 0f && travel > 0f))
        {
            return position;
        }

        if (input.Press is { } press && track.Contains(press))
        {
            // A press beside the thumb takes it by its middle.
            var grip = press[axis] - (start + travel * position / range);
            _drag = (axis, grip >= 0f && grip <= thumbLength ? grip : thumbLength / 2f);
        }

        var color = track.Contains(input.PointerPosition) ? GuiSkin.Hovered : GuiSkin.Outline;
        if (_drag is { } drag && drag.Axis == axis)
        {
            var pointer = input.Stroke?.To ?? input.PointerPosition;
            (position, color) = (range * Math.Clamp((pointer[axis] - drag.Grip - start) / travel, 0f, 1f), GuiSkin.Accent);
        }

        var at = start + travel * position / range;
        painter.Fill(axis == Vertical ? track with { Y = at, Height = thumbLength } : track with { X = at, Width = thumbLength }, color);
        return position;
    }
}
