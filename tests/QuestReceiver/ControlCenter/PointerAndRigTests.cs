/*
 * Drives simulated hands and a simulated head through a headless app and checks what pointing,
 * pressing, gripping and recentering do to the panel and keyboard. Each test sets a pose or button
 * on the tracking state, advances the scene by a frame and then reads the active hand, the hovered
 * target, the drag state or the positions. A change normally shows only after that frame, so the
 * order of setting and stepping matters. One test calls the ray's plane hit directly, and another
 * checks pose followers apart from the rig.
 */
using System.Numerics;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProductShell;

namespace Tarvix.Tests;

public sealed class PointerAndRigTests : IDisposable
{
    private static readonly Vector3 Head = new(0f, TrackingState.EyeHeight, 0f);
    /// <summary>
    /// Straight ahead of the head at eye height, 1.18 units away; it is the place that recentering
    /// must restore.
    /// </summary>
    private static readonly Vector3 PanelHome = Head + new Vector3(0f, 0f, 1.18f);
    /// <summary>
    /// A point at the head's back, used to aim a hand away from the panel.
    /// </summary>
    private static readonly Vector3 Behind = new(0f, 1f, -5f);

    /// <summary>
    /// The test framework creates a new instance of the class for each test, so no pose, grip or
    /// page carries over.
    /// </summary>
    private readonly HeadlessApp _app = HeadlessApp.WithoutBoard();

    private TouchController Left => _app.Host.Tracking.LeftHand;

    private TouchController Right => _app.Host.Tracking.RightHand;

    /// <summary>
    /// Looked up on each read, so it gives the hand that is active after the latest step.
    /// </summary>
    private XrNode ActiveHand => _app.Host.Scene.Find<TarvixQuestOvrInteractionRig>()!.ActiveNode;

    private string? Hovered => _app.Shell.Parts!.Targets.HoveredTarget?.Rect.Object.Name;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Pointing_highlights_a_target_and_shows_the_dot_and_a_beam_that_stops_short()
    {
        // The position is taken once and used both to aim at and to measure the dot and beam
        // against.
        var exit = _app.Find("EXIT");

        _app.PointAt(exit);
        Assert.Equal(Palette.WarnHover, Visible<Image>("EXIT")!.Color);
        AssertNear(exit, Visible<Image>("Pointer Dot")!.Transform.Position);
        // The beam ends 0.045 before the target, so it does not run into the surface where the dot
        // sits.
        Assert.Equal(0.045f, Vector3.Distance(exit, Visible<LineRenderer>("Tarvix Right Controller Beam")!.End), 0.001f);
        Assert.Null(Visible<LineRenderer>("Tarvix Left Controller Beam"));

        _app.PointAt(Behind);
        Assert.Equal(Palette.Warn, Visible<Image>("EXIT")!.Color);
        Assert.Null(Visible<Image>("Pointer Dot"));
        // With nothing hit, the beam has a fixed length of 3.5 from the hand.
        Assert.Equal(3.5f, Vector3.Distance(_app.HandPosition, Visible<LineRenderer>("Tarvix Right Controller Beam")!.End), 0.001f);
    }

    // The rows aim along z at a square metre that stands at the world's origin facing along z, so that each distance is
    // exact in floats and a reach bound is met exactly where it lies.
    [Theory]
    [InlineData("at the farthest reach", 6f, 0f, 1f, 0f, true)]
    [InlineData("just within the farthest reach", 5.999f, 0f, 1f, 0f, true)]
    [InlineData("just beyond the farthest reach", 6.001f, 0f, 1f, 0f, false)]
    [InlineData("at the nearest reach", 0.02f, 0f, 1f, 0f, true)]
    [InlineData("just beyond the nearest reach", 0.0201f, 0f, 1f, 0f, true)]
    [InlineData("just nearer than the nearest reach", 0.0199f, 0f, 1f, 0f, false)]
    [InlineData("pointing away", 1f, 0f, -1f, 0f, false)]
    [InlineData("parallel, in front of the square", 1f, 1f, 0f, 0f, false)]
    [InlineData("parallel, lying in its plane across it", 0f, 1f, 0f, 0f, false)]
    [InlineData("without length, along the controller", 1f, 0f, 0f, 0f, true)]
    [InlineData("without length, the controller turned away", 1f, 0f, 0f, 180f, false)]
    [InlineData("too short to count, across the square", 1f, 0.005f, 0f, 0f, true)]
    public void A_ray_meets_the_panel_only_ahead_and_within_reach(
        string ray, float distance, float directionX, float directionZ, float controllerYawDegrees, bool hits)
    {
        var square = _app.Host.Scene.CreateRect("Square");
        square.Size = Vector2.One;
        var controller = Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(controllerYawDegrees));
        // The ray starts at z = -distance and meets the plane at z = 0, so the distance is the
        // reach, accepted from 0.02 to 6 with both ends included. A direction of no length, or one
        // as short as 0.005, gives way to the controller's own forward direction, which is why the
        // yaw of 180 degrees misses.
        var pointer = new PointerRay(new Pose(new Vector3(0f, 0f, -distance), controller), new Vector3(directionX, 0f, directionZ));

        Assert.True(hits == pointer.TryGetRectPlaneHit(square, out _), $"A ray {ray} should {(hits ? "" : "not ")}hit.");
    }

    [Fact]
    public void An_open_overlay_owns_the_pointer()
    {
        // Remembered before the overlay opens, so that the press afterwards lands on a button that
        // lies beneath it.
        var health = _app.Find("CONNECTION HEALTH");
        _app.Press("EXIT");
        _app.PressAt(health);
        // The page has not changed and nothing is hovered, so the covered button neither acted nor
        // lit up.
        Assert.Equal((Page.Home, null), (_app.Shell.VisiblePage, Hovered));
        _app.Press("CANCEL");

        _app.Host.Gamepads.Plug();
        _app.PressInTurn("USE DIRECT GAMEPAD", "PROFILES");
        var back = _app.Find("BACK");
        _app.Press("CREATE");
        _app.PressAt(back);
        Assert.Equal((Page.DirectGamepadProfiles, null), (_app.Shell.VisiblePage, Hovered));

        var key = _app.Find("Q");
        _app.PointAt(key);
        // The keyboard has a dot of its own, and the panel's dot must be gone while the keyboard
        // holds the pointer.
        AssertNear(key, Visible<Image>("Keyboard Pointer Dot")!.Transform.Position);
        Assert.Null(Visible<Image>("Pointer Dot"));
    }

    [Fact]
    public void A_grip_carries_the_panel_which_faces_the_head_until_it_is_let_go()
    {
        // Aiming away from the panel shows that a grip need not point at it to carry it.
        _app.PointAt(Behind);

        // A grip of 0.54 is just too weak to start a drag and 0.55 just strong enough, so the same
        // movement is tried with both.
        GripAndMove(new Vector3(0.5f, 0.1f, 0f), grip: 0.54f);
        AssertNear(PanelHome, _app.Panel.Position);
        GripAndMove(new Vector3(0.5f, 0.1f, 0f), grip: 0.55f);

        AssertNear(PanelHome + new Vector3(0.5f, 0.1f, 0f), _app.Panel.Position);
        // Forward runs from the head through the panel, away from the viewer, so it equals the
        // direction from head to panel.
        AssertNear(Vector3.Normalize(_app.Panel.Position - Head), _app.Panel.Forward);
        // Opening another page must leave the panel where it was carried; only recentering takes
        // it back.
        _app.Press("COMPANION");
        AssertNear(PanelHome + new Vector3(0.5f, 0.1f, 0f), _app.Panel.Position);
        _app.Press("RECENTER");
        AssertNear(PanelHome, _app.Panel.Position);
    }

    [Fact]
    public void A_grip_on_the_keyboard_carries_only_the_keyboard_and_recentering_brings_both_before_the_head()
    {
        _app.Host.Gamepads.Plug();
        _app.PressInTurn("USE DIRECT GAMEPAD", "PROFILES", "CREATE");
        // The grip takes hold of the keyboard because the hand points at one of its keys.
        _app.PointAt(_app.Find("G"));

        GripAndMove(new Vector3(0f, 0.2f, -0.3f));
        // The keyboard's home is 0.57 below the panel's, to which the hand's movement is added.
        AssertNear(PanelHome + new Vector3(0f, 0.2f - 0.57f, -0.3f), _app.Keyboard.Position);
        AssertNear(PanelHome, _app.Panel.Position);
        // Typing after the move shows that the keys are hit where the keyboard now stands.
        _app.PressInTurn("CLEAR", "Q");
        Assert.True(_app.Shows("Q\n1/24"));

        // Looking right and downwards, the head's direction loses its vertical part: (1, -0.5, 0)
        // becomes (1, 0, 0), so the panel lands 1.18 to the right at eye height.
        _app.Host.Tracking.Head.Aim(Head, Head + new Vector3(1f, -0.5f, 0f));
        Left.Aim(Head, Behind);
        Left.SetButton(TouchButton.Two, held: true);
        _app.Host.Step();
        AssertNear(Head + new Vector3(1.18f, 0f, 0f), _app.Panel.Position);
        AssertNear(Head + new Vector3(1.18f, -0.57f, 0f), _app.Keyboard.Position);
        AssertNear(Vector3.UnitX, _app.Keyboard.Forward);

        // Looking straight down leaves no horizontal direction to use, so the panel goes 1.18
        // along the gaze itself, below the head.
        _app.Host.Tracking.Head.Aim(Head, Head - Vector3.UnitY);
        Right.SetButton(TouchButton.Two, held: true);
        _app.Host.Step();
        AssertNear(Head - new Vector3(0f, 1.18f, 0f), _app.Panel.Position);
    }

    [Fact]
    public void The_active_hand_is_the_one_that_presses_or_the_only_one_on_the_panel()
    {
        var (companion, health) = (_app.Find("COMPANION"), _app.Find("CONNECTION HEALTH"));
        _app.PointAt(health);
        Left.Aim(Head, companion);
        _app.Host.Step();
        // Both hands are on the panel and neither presses, so the right hand stays active.
        Assert.Equal((XrNode.RightHand, "CONNECTION HEALTH"), (ActiveHand, Hovered));
        _app.PointAt(Behind);
        // Once the right hand points away, the left is the only one on the panel and takes over.
        Assert.Equal((XrNode.LeftHand, "COMPANION"), (ActiveHand, Hovered));
        _app.PointAt(health);
        // The right hand's return does not take the role back: with both on the panel, the current
        // hand keeps it.
        Assert.Equal(XrNode.LeftHand, ActiveHand);

        Left.LoseTracking();
        _app.Host.Step();
        Assert.Equal((XrNode.RightHand, "CONNECTION HEALTH"), (ActiveHand, Hovered));

        // The left hand's button is held before the right hand presses at the other target, and
        // the left hand's target is the one that opens.
        Left.Aim(Head, companion);
        Left.SetButton(TouchButton.One, held: true);
        _app.PressAt(health);
        Assert.Equal(Page.CompanionGuide, _app.Shell.VisiblePage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lost_tracking_or_focus_ends_a_drag_and_hides_the_dot(bool tracking)
    {
        Right.Grip = 1f;
        // The grip is already closed when the hand is placed, so the step that places it starts
        // the drag.
        _app.PointAt(PanelHome);
        Assert.True(_app.Shell.Parts!.Mover.IsDragging);

        if (tracking)
        {
            Right.LoseTracking();
            _app.Host.Step();
            Assert.Null(Visible<LineRenderer>("Tarvix Right Controller Beam"));
        }
        else
        {
            // No step follows: losing focus must end the drag and hide the dot at once.
            _app.Host.Scene.SetFocused(false);
        }

        Assert.False(_app.Shell.Parts.Mover.IsDragging);
        Assert.Null(Visible<Image>("Pointer Dot"));
    }

    [Theory]
    [InlineData("loses tracking")]
    [InlineData("is idle while the other hand presses")]
    public void The_other_hand_carries_the_panel_once_the_carrying_hand_loses_tracking_or_is_no_longer_active(string carrier)
    {
        _app.PointAt(Behind);
        Right.Grip = 1f;
        _app.Host.Step();
        Assert.True(_app.Shell.Parts!.Mover.IsDragging);

        Left.Aim(Head, Behind);
        if (carrier == "loses tracking")
        {
            Right.LoseTracking();
        }
        else
        {
            Left.SetButton(TouchButton.IndexTrigger, held: true);
        }

        _app.Host.Step();
        // The left hand has taken over but does not grip yet, so the drag must have ended rather
        // than passed to it.
        Assert.Equal((XrNode.LeftHand, false), (ActiveHand, _app.Shell.Parts.Mover.IsDragging));

        // Taken after the handover, so that only the left hand's own movement is measured.
        var before = _app.Panel.Position;
        Left.SetButton(TouchButton.IndexTrigger, held: false);
        Left.Grip = 1f;
        // This step starts the new drag at the hand's present position; moving before it would
        // leave nothing to carry the panel by.
        _app.Host.Step();
        Left.Position += new Vector3(0f, 0.2f, 0f);
        _app.Host.Step();
        AssertNear(before + new Vector3(0f, 0.2f, 0f), _app.Panel.Position);
    }

    [Fact]
    public void A_head_pose_follower_copies_its_node_s_tracked_pose_onto_its_own_object()
    {
        // Under a parent of their own, apart from the camera rig, which follows the same devices.
        var room = _app.Host.Scene.CreateObject("Room").Transform;
        // The offset of 2 keeps local and world positions apart, so a follower that wrote its
        // world pose would fail.
        room.Position = new Vector3(2f, 0f, 0f);
        // Left at its default node, the follower tracks the head; the next one is set to the left
        // hand.
        var head = _app.Host.Scene.CreateObject("Head Follower", room).Add<TarvixQuestHeadPose>().Transform;
        var hand = _app.Host.Scene.CreateObject("Hand Follower", room).Add(new TarvixQuestHeadPose { Node = XrNode.LeftHand }).Transform;
        var tracked = _app.Host.Tracking.Head;

        tracked.Aim(Head + new Vector3(0.1f, 0.05f, 0.2f), PanelHome + Vector3.UnitX);
        Left.Aim(Head, Behind);
        _app.Host.Step();
        Assert.Equal((tracked.Position, tracked.Rotation), (head.LocalPosition, head.LocalRotation));
        Assert.Equal((Left.Position, Left.Rotation), (hand.LocalPosition, hand.LocalRotation));

        // Each half of a pose follows on its own, and a device that is not valid leaves its follower where it was.
        var (turned, handPose) = (head.LocalRotation, (hand.LocalPosition, hand.LocalRotation));
        (tracked.Position, tracked.Rotation) = (Head - Vector3.UnitZ, null);
        // The hand is moved while it is invalid, so a follower that ignored validity would visibly
        // jump.
        Left.IsValid = false;
        Left.Aim(Behind, Head);
        _app.Host.Step();
        // The position is new, but the rotation was null and keeps its value from the step before.
        Assert.Equal((Head - Vector3.UnitZ, turned), (head.LocalPosition, head.LocalRotation));
        Assert.Equal(handPose, (hand.LocalPosition, hand.LocalRotation));
    }

    /// <summary>
    /// Allows a millimetre-sized error of 0.001 units, since the poses go through several float
    /// rotations.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.001f, $"Expected {expected}, found {actual}.");

    /// <summary>
    /// Needs three steps: one to start the drag at the old position, one to carry by the movement,
    /// and one to let go. Moving in the first step would lose the distance, and without the last
    /// the drag would run on into the next check.
    /// </summary>
    private void GripAndMove(Vector3 by, float grip = 1f)
    {
        Right.Grip = grip;
        _app.Host.Step();
        Right.Position += by;
        _app.Host.Step();
        Right.Grip = 0f;
        _app.Host.Step();
    }

    /// <summary>
    /// Returns null when the scene's search yields no component of that type and name, which the
    /// tests use to show that a dot or beam is hidden.
    /// </summary>
    private T? Visible<T>(string name)
        where T : Component
    {
        List<T> found = [];
        _app.Host.Scene.FindAll(found);
        return found.Find(component => component.Object.Name == name);
    }
}
