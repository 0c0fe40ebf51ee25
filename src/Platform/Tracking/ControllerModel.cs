namespace Tarvix.Platform;

/// <summary>The Touch controller below a controller anchor.</summary>
public sealed class ControllerModel : Component
{
    /// <summary>Where the controller's ray starts; it runs along the forward axis.</summary>
    public Transform? PointerRay { get; set; }
}
