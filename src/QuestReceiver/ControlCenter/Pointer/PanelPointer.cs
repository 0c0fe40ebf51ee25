using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Turns the active controller's ray into hover, presses and the dot on the panel or the keyboard.</summary>
internal sealed class PanelPointer
{
    private readonly RectTransform _panel;
    private readonly RectTransform _keyboard;
    private readonly IPageContext _context;
    private readonly UiTargets _targets;
    private readonly PanelMover _mover;
    private readonly TarvixControllerFinder _finder;
    private readonly PointerDot _panelDot;
    private readonly PointerDot _keyboardDot;

    public PanelPointer(
        RectTransform panel,
        RectTransform keyboard,
        IPageContext context,
        UiTargets targets,
        PanelMover mover,
        TarvixControllerFinder finder)
    {
        (_panel, _keyboard, _context, _targets, _mover, _finder) = (panel, keyboard, context, targets, mover, finder);
        var circle = PointerDot.CreatePointerCircleSprite();
        _panelDot = new PointerDot(panel, "Pointer Dot", circle);
        _keyboardDot = new PointerDot(keyboard, "Keyboard Pointer Dot", circle);
    }

    private bool IsKeyboardOpen => _keyboard.Object.IsActiveInHierarchy;

    /// <summary>Tests the open keyboard first, then the panel.</summary>
    public bool TryGetPanelHit(in PointerRay ray, out Vector3 hitPoint) =>
        (IsKeyboardOpen && ray.TryGetRectPlaneHit(_keyboard, out hitPoint)) || ray.TryGetRectPlaneHit(_panel, out hitPoint);

    /// <summary>One frame of pointing. A press activates at once; there is no release step and no repeat.</summary>
    public void ProcessControllerPointer(in PointerRay ray, bool selectPressed)
    {
        if (!TryGetPanelHit(ray, out var hitPoint))
        {
            if (selectPressed && _finder.PlacementArmed)
            {
                _finder.CaptureLocationAtTouchController(ray.Pose.Position, ray.Pose.Rotation);
                _context.ActionMessage = _finder.StatusMessage;
            }

            ClearControllerPointer();
            return;
        }

        var target = _targets.FindTargetAtWorldPoint(hitPoint);
        _targets.SetHoveredTarget(target);
        if (selectPressed)
        {
            target?.Activate();
        }

        UpdateCompositorPointer(hitPoint);
    }

    public void ClearControllerPointer()
    {
        _panelDot.Hide();
        _keyboardDot.Hide();
        if (!_mover.IsDragging)
        {
            _targets.ClearHover();
        }
    }

    private void UpdateCompositorPointer(Vector3 hitPoint)
    {
        var onKeyboard = IsKeyboardOpen && _keyboard.ContainsWorldPoint(hitPoint);
        var (shown, hidden) = onKeyboard ? (_keyboardDot, _panelDot) : (_panelDot, _keyboardDot);
        hidden.Hide();
        shown.ShowAt(hitPoint);
    }
}
