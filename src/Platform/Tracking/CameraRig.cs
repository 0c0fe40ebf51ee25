namespace Tarvix.Platform;

/// <summary>Builds the main camera and an anchor for each Touch controller, and keeps them at their tracked poses.</summary>
/// <remarks>Add it before the components that read the anchors, so that they see this frame's poses.</remarks>
public sealed class CameraRig : Component
{
    public Camera Camera { get; private set; } = null!;

    public Transform? LeftControllerAnchor { get; set; }

    public Transform? RightControllerAnchor { get; set; }

    protected override void OnCreate()
    {
        Camera = Scene.CreateObject("Main Camera", Transform).Add<Camera>();
        LeftControllerAnchor = CreateAnchor("Left");
        RightControllerAnchor = CreateAnchor("Right");
        OnFrame();
    }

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
