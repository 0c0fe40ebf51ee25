namespace Tarvix.Platform;

/// <summary>Triangles of the <see cref="DebugGui"/> for the host to blend over the screen, in GUI units from the bottom left.</summary>
/// <param name="Texture">Null for plain colours.</param>
/// <param name="Clip">Nothing is to be drawn outside this rectangle.</param>
public readonly record struct GuiBatch(UiMesh Mesh, Texture? Texture, Rect Clip);
