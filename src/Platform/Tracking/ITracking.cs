using System.Numerics;

namespace Tarvix.Platform;

public enum XrNode
{
    Head,
    LeftHand,
    RightHand,
}

public enum TouchButton
{
    IndexTrigger,

    /// <summary>A on the right controller, X on the left.</summary>
    One,

    /// <summary>B on the right controller, Y on the left.</summary>
    Two,
}

/// <summary>The head and the two Touch controllers.</summary>
public interface ITracking
{
    ITrackedDevice Head { get; }

    ITouchController LeftHand { get; }

    ITouchController RightHand { get; }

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
    bool IsValid { get; }

    Vector3? Position { get; }

    Quaternion? Rotation { get; }
}

public interface ITouchController : ITrackedDevice
{
    /// <summary>The hand trigger, 0..1.</summary>
    float Grip { get; }

    bool IsHeld(TouchButton button);

    bool WasPressedThisFrame(TouchButton button);
}
