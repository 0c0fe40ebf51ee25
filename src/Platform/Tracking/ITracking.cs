using System.Numerics;

namespace Tarvix.Platform;

/// <summary>A tracked place that a component can follow: the head or one hand.</summary>
public enum XrNode
{
    /// <summary>The headset, at the eyes.</summary>
    Head,

    /// <summary>The Touch controller in the left hand.</summary>
    LeftHand,

    /// <summary>The Touch controller in the right hand.</summary>
    RightHand,
}

/// <summary>The buttons of a Touch controller that the application reads.</summary>
public enum TouchButton
{
    /// <summary>The trigger under the index finger, read as a button.</summary>
    IndexTrigger,

    /// <summary>A on the right controller, X on the left.</summary>
    One,

    /// <summary>B on the right controller, Y on the left.</summary>
    Two,
}

/// <summary>The head and the two Touch controllers.</summary>
public interface ITracking
{
    /// <summary>The headset, whose pose is that of the eyes.</summary>
    ITrackedDevice Head { get; }

    /// <summary>The controller in the left hand.</summary>
    ITouchController LeftHand { get; }

    /// <summary>The controller in the right hand.</summary>
    ITouchController RightHand { get; }

    /// <summary>The head or the controller at a node; any value but the two hands gives the head.</summary>
    ITrackedDevice DeviceAt(XrNode node) => node switch
    {
        XrNode.LeftHand => LeftHand,
        XrNode.RightHand => RightHand,
        _ => Head,
    };
}

/// <summary>Something whose pose is followed; each half of the pose is null while it is not tracked.</summary>
public interface ITrackedDevice
{
    /// <summary>Whether the device is there at all; a valid one has no pose while it is not tracked.</summary>
    bool IsValid { get; }

    /// <summary>Where the device is, in metres in the tracking space of the camera rig, or null while that is not tracked.</summary>
    Vector3? Position { get; }

    /// <summary>Which way the device faces, its z axis pointing forward, or null while that is not tracked.</summary>
    Quaternion? Rotation { get; }
}

/// <summary>A Touch controller: its pose, its grip and its buttons.</summary>
public interface ITouchController : ITrackedDevice
{
    /// <summary>The hand trigger, 0..1.</summary>
    float Grip { get; }

    /// <summary>Whether the button is held down in this frame.</summary>
    bool IsHeld(TouchButton button);

    /// <summary>Whether the button went down since the last frame, even if it is up again already.</summary>
    bool WasPressedThisFrame(TouchButton button);
}
