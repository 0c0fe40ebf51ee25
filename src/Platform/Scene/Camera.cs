namespace Tarvix.Platform;

/// <summary>Marks the object from which the user looks at the scene.</summary>
public sealed class Camera : Component;
