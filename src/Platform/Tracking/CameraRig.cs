namespace Tarvix.Platform;

/// <summary>Builds the main camera and an anchor for each Touch controller, and keeps them at their tracked poses.</summary>
/// <remarks>Add it before the components that read the anchors, so that they see this frame's poses.</remarks>
public sealed class CameraRig : Component
{
    /// <summary>The main camera, on an object of its own below the rig's that follows the head; made when the rig is added.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The transform that follows the left controller, with its controller model below; null for a rig without one.</summary>
    public Transform? LeftControllerAnchor { get; set; }

    /// <summary>The transform that follows the right controller, with its controller model below; null for a rig without one.</summary>
    public Transform? RightControllerAnchor { get; set; }

    /// <summary>Builds the camera and the two anchors below the rig's object and puts them at their poses at once.</summary>
    protected override void OnCreate()
    {
        Camera = Scene.CreateObject("Main Camera", Transform).Add<Camera>();
        LeftControllerAnchor = CreateAnchor("Left");
        RightControllerAnchor = CreateAnchor("Right");
        OnFrame();
    }

    /// <summary>Moves the camera and the anchors to this frame's poses; a half of a pose that is not tracked stays as it was.</summary>
    protected override void OnFrame()
    {
        Follow(Host.Tracking.Head, Camera.Transform);
        Follow(Host.Tracking.LeftHand, LeftControllerAnchor);
        Follow(Host.Tracking.RightHand, RightControllerAnchor);
    }

    private static void Follow(ITrackedDevice device, Transform? anchor)
    {
        if (device.IsValid && anchor is not null)
        {
            anchor.LocalPosition = device.Position ?? anchor.LocalPosition;
            anchor.LocalRotation = device.Rotation ?? anchor.LocalRotation;
        }
    }

    private Transform CreateAnchor(string hand)
    {
        var anchor = Scene.CreateObject($"{hand} Controller Anchor", Transform).Transform;
        var model = Scene.CreateObject($"{hand} Controller Model", anchor);
        model.Add(new ControllerModel { PointerRay = model.Transform });
        return anchor;
    }
}
