using System.Numerics;

namespace Tarvix.Platform;

/// <summary>Tracking as plain values that a host writes before each frame.</summary>
public sealed class TrackingState : ITracking
{
    public const float EyeHeight = 1.6f;

    public TrackedDevice Head { get; } = new() { Position = new Vector3(0f, EyeHeight, 0f), Rotation = Quaternion.Identity };

    public TouchController LeftHand { get; } = new();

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

public class TrackedDevice : ITrackedDevice
{
    public bool IsValid { get; set; } = true;

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    /// <summary>Places the device with its forward axis through a point.</summary>
    public void Aim(Vector3 from, Vector3 at) => (Position, Rotation) = (from, Geometry.LookRotation(at - from));

    public void LoseTracking() => (Position, Rotation) = (null, null);
}

public sealed class TouchController : TrackedDevice, ITouchController
{
    private ButtonStates _buttons;

    public float Grip { get; set; }

    public bool IsHeld(TouchButton button) => _buttons.IsHeld((int)button);

    public bool WasPressedThisFrame(TouchButton button) => _buttons.WasPressed((int)button);

    public void SetButton(TouchButton button, bool held) => _buttons.Set((int)button, held);

    internal void EndFrame() => _buttons.ForgetPresses();
}
