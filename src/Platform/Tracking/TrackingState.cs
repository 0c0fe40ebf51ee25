using System.Numerics;

namespace Tarvix.Platform;

/// <summary>Tracking as plain values that a host writes before each frame.</summary>
public sealed class TrackingState : ITracking
{
    /// <summary>How high a standing person's eyes are above the floor, in metres; the head starts there.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>The headset, at eye height above the origin and facing along z until the host moves it.</summary>
    public TrackedDevice Head { get; } = new() { Position = new Vector3(0f, EyeHeight, 0f), Rotation = Quaternion.Identity };

    /// <summary>The left controller, valid but without a pose until the host gives it one.</summary>
    public TouchController LeftHand { get; } = new();

    /// <summary>The right controller, valid but without a pose until the host gives it one.</summary>
    public TouchController RightHand { get; } = new();

    ITrackedDevice ITracking.Head => Head;

    ITouchController ITracking.LeftHand => LeftHand;

    ITouchController ITracking.RightHand => RightHand;

    /// <summary>To be called after each frame, so that a press counts once.</summary>
    public void EndFrame()
    {
        LeftHand.EndFrame();
        RightHand.EndFrame();
    }
}

/// <summary>A tracked device whose presence and pose the host writes.</summary>
public class TrackedDevice : ITrackedDevice
{
    /// <inheritdoc/>
    public bool IsValid { get; set; } = true;

    /// <inheritdoc/>
    public Vector3? Position { get; set; }

    /// <inheritdoc/>
    public Quaternion? Rotation { get; set; }

    /// <summary>Places the device with its forward axis through a point.</summary>
    public void Aim(Vector3 from, Vector3 at) => (Position, Rotation) = (from, Geometry.LookRotation(at - from));

    /// <summary>Takes both halves of the pose away; the device stays valid.</summary>
    public void LoseTracking() => (Position, Rotation) = (null, null);
}

/// <summary>A Touch controller whose pose, grip and buttons the host writes.</summary>
public sealed class TouchController : TrackedDevice, ITouchController
{
    private ButtonStates _buttons;

    /// <inheritdoc/>
    public float Grip { get; set; }

    /// <inheritdoc/>
    public bool IsHeld(TouchButton button) => _buttons.IsHeld((int)button);

    /// <inheritdoc/>
    public bool WasPressedThisFrame(TouchButton button) => _buttons.WasPressed((int)button);

    /// <summary>Sets whether a button is held; one that goes down counts as pressed until the host ends the frame.</summary>
    public void SetButton(TouchButton button, bool held) => _buttons.Set((int)button, held);

    internal void EndFrame() => _buttons.ForgetPresses();
}
