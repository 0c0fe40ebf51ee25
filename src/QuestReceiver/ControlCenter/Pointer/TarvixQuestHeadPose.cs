using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Copies the tracked pose of one XR node, the head by default, onto its own object every frame.</summary>
public sealed class TarvixQuestHeadPose : Component
{
    private ITrackedDevice? _device;

    public XrNode Node { get; set; } = XrNode.Head;

    protected override void OnEnable() => _device = Host.Tracking.DeviceAt(Node);

    protected override void OnFrame()
    {
        if (_device is not { IsValid: true })
        {
            _device = Host.Tracking.DeviceAt(Node);
        }

        if (_device.IsValid)
        {
            Transform.LocalPosition = _device.Position ?? Transform.LocalPosition;
            Transform.LocalRotation = _device.Rotation ?? Transform.LocalRotation;
        }
    }
}
