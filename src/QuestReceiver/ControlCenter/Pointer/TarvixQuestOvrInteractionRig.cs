using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Makes the two Touch controllers the control center's input: both show a beam, the active one presses and drags.</summary>
public sealed class TarvixQuestOvrInteractionRig : Component
{
    private (TouchHand Left, TouchHand Right)? _hands;

    /// <summary>Found anywhere in the scene unless set, as is the camera rig.</summary>
    public TarvixQuestProductShell? Shell { get; set; }

    public CameraRig? CameraRig { get; set; }

    /// <summary>The hand-trigger value from which the grip counts as held.</summary>
    public float GripThreshold { get; set; } = 0.55f;

    /// <summary>The length of a beam that meets no canvas.</summary>
    public float RayLengthMeters { get; set; } = 3.5f;

    public float RayWidthMeters { get; init; } = 0.006f;

    /// <summary>The hand whose pointer drives the control center.</summary>
    public XrNode ActiveNode { get; private set; } = XrNode.RightHand;

    protected override void OnCreate()
    {
        Shell ??= Scene.Find<TarvixQuestProductShell>();
        CameraRig ??= Scene.Find<CameraRig>();
        if (Shell is null || CameraRig is null)
        {
            Log.Error($"[Tarvix Quest] OVR interaction rig requires TarvixQuestProductShell and {nameof(Platform.CameraRig)}.");
            Enabled = false;
            return;
        }

        _hands = (
            new TouchHand(XrNode.LeftHand, Host.Tracking.LeftHand, new ControllerBeam(Object, "Left", RayWidthMeters)),
            new TouchHand(XrNode.RightHand, Host.Tracking.RightHand, new ControllerBeam(Object, "Right", RayWidthMeters)));
    }

    protected override void OnEnable()
    {
        _hands?.Left.ForgetGrip();
        _hands?.Right.ForgetGrip();
        ActiveNode = XrNode.RightHand;
    }

    protected override void OnFrame()
    {
        if (Shell is null || CameraRig is null || _hands is not var (left, right))
        {
            return;
        }

        left.Read(CameraRig.LeftControllerAnchor, GripThreshold, Shell.Parts?.Pointer);
        right.Read(CameraRig.RightControllerAnchor, GripThreshold, Shell.Parts?.Pointer);
        var active = ChooseActiveHand(left, right);
        ActiveNode = active.Node;

        if (right.RecenterPressed || left.RecenterPressed)
        {
            Shell.RecenterUi();
        }

        left.Beam.UpdateBeam(left.Ray, left.HitPoint, RayLengthMeters);
        right.Beam.UpdateBeam(right.Ray, right.HitPoint, RayLengthMeters);
        if (Shell.Parts is { } parts)
        {
            Drive(parts.Pointer, parts.Mover, active);
        }
    }

    private static void Drive(PanelPointer pointer, PanelMover mover, TouchHand hand)
    {
        if (hand is { Ray: { } ray, Anchor: { } anchor })
        {
            mover.UpdateDirectPanelMove(hand.Node, anchor, hand.GripHeld, hand.GripPressed);
            pointer.ProcessControllerPointer(ray, hand.SelectPressed);
        }
        else
        {
            pointer.ClearControllerPointer();
            mover.CancelPanelMove();
        }
    }

    /// <summary>A press chooses its hand, the left one first; without a press, the only hand that points at a canvas does.</summary>
    private TouchHand ChooseActiveHand(TouchHand left, TouchHand right)
    {
        var useLeft = (left, right) switch
        {
            ({ SelectPressed: true } or { GripPressed: true }, _) => true,
            (_, { SelectPressed: true } or { GripPressed: true }) => false,
            ({ HitPoint: not null }, { HitPoint: null }) => true,
            ({ HitPoint: null }, { HitPoint: not null }) => false,
            _ => ActiveNode == XrNode.LeftHand,
        };
        var (chosen, other) = useLeft ? (left, right) : (right, left);
        return chosen.Ray is null ? other : chosen;
    }
}
