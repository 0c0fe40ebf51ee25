using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>One Touch controller as the rig sees it in the current frame.</summary>
internal sealed class TouchHand(XrNode node, ITouchController controller, ControllerBeam beam)
{
    private ControllerModel? _helper;

    public XrNode Node => node;

    public ControllerBeam Beam => beam;

    /// <summary>What carries a dragged canvas; null exactly when <see cref="Ray"/> is.</summary>
    public Transform? Anchor { get; private set; }

    /// <summary>Null while the controller is not tracked or has nothing to point with.</summary>
    public PointerRay? Ray { get; private set; }

    /// <summary>Where the ray meets a canvas, if it does.</summary>
    public Vector3? HitPoint { get; private set; }

    public bool SelectPressed { get; private set; }

    public bool RecenterPressed { get; private set; }

    public bool GripHeld { get; private set; }

    public bool GripPressed { get; private set; }

    private bool IsTracked => controller.Position is not null || controller.Rotation is not null;

    public void ForgetGrip() => GripHeld = false;

    public void Read(Transform? anchor, float gripThreshold, PanelPointer? panelPointer)
    {
        if (_helper is null or { IsDestroyed: true })
        {
            _helper = anchor?.Object.GetInChildren<ControllerModel>();
        }

        var tracked = IsTracked;
        var pointer = tracked ? _helper?.PointerRay ?? anchor : null;
        Anchor = pointer is null ? null : anchor ?? pointer;
        Ray = pointer is null ? null : new PointerRay(pointer);
        HitPoint = Ray is { } ray && panelPointer is not null && panelPointer.TryGetPanelHit(ray, out var hit) ? hit : null;

        SelectPressed = tracked
            && (controller.WasPressedThisFrame(TouchButton.IndexTrigger) || controller.WasPressedThisFrame(TouchButton.One));
        RecenterPressed = tracked && controller.WasPressedThisFrame(TouchButton.Two);

        var wasHeld = GripHeld;
        GripHeld = (tracked ? controller.Grip : 0f) >= gripThreshold;
        GripPressed = GripHeld && !wasHeld;
    }
}
