using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Places the panel and the keyboard in the room: in front of the head, or wherever a grip carries them.</summary>
internal sealed class PanelMover(RectTransform panel, RectTransform keyboard, Transform head, float panelDistanceMeters)
{
    private const float KeyboardDropMeters = 0.57f;

    private Drag? _drag;

    public bool IsDragging => _drag is not null;

    /// <summary>
    /// One frame of the active hand. A grip takes the open keyboard when it points at it, and otherwise the panel.
    /// A drag belongs to the active hand and ends as soon as another hand is active.
    /// </summary>
    public void UpdateDirectPanelMove(XrNode hand, Transform controller, bool gripDown, bool gripPressed)
    {
        // The carrying hand has lost tracking or handed over: its grip is no longer read, so the drag would never end.
        if (_drag is { } held && held.Hand != hand)
        {
            _drag = null;
        }

        if (gripPressed && _drag is null)
        {
            var onKeyboard = keyboard.Object.IsActiveInHierarchy && new PointerRay(controller).TryGetRectPlaneHit(keyboard, out _);
            var canvas = onKeyboard ? keyboard : panel;
            _drag = new Drag(canvas, hand, controller.InverseTransformDirection(canvas.Position - controller.Position));
        }

        if (_drag is not { } drag)
        {
            return;
        }

        if (gripDown)
        {
            drag.Canvas.Position = controller.Position + controller.Rotation.Rotate(drag.Offset);
            FaceTowardUser(drag.Canvas);
        }
        else
        {
            _drag = null;
        }
    }

    public void CancelPanelMove() => _drag = null;

    public void RecenterUi()
    {
        // A head that looks straight up or down has no level direction.
        var level = head.Forward with { Y = 0f };
        var forward = (level.LengthSquared() < 0.01f ? head.Forward : level).Normalized();
        panel.Position = head.Position + forward * panelDistanceMeters;
        panel.Rotation = Geometry.LookRotation(forward);
        PositionDirectProfileKeyboardDefault();
    }

    private void PositionDirectProfileKeyboardDefault()
    {
        keyboard.Rotation = panel.Rotation;
        keyboard.Position = panel.Position - panel.Up * KeyboardDropMeters;
    }

    private void FaceTowardUser(Transform canvas)
    {
        var away = canvas.Position - head.Position;
        if (away.LengthSquared() >= 0.001f)
        {
            canvas.Rotation = Geometry.LookRotation(away);
        }
    }

    /// <param name="Offset">The canvas as seen from the controller when the grip closed.</param>
    private readonly record struct Drag(RectTransform Canvas, XrNode Hand, Vector3 Offset);
}
