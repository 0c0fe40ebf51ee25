namespace Tarvix.Platform;

/// <summary>Something drawn in the 3D view. Renderers cast no shadows and have no colliders.</summary>
public abstract class Renderer : Component
{
    /// <summary>The shader, colour and render queue to draw with; unlit white by default.</summary>
    public Material Material { get; set; } = new(Shader.UnlitColor, Color.White);

    /// <summary>Decides the drawing order before the render queue does; lower goes first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The texture that the mesh's coordinates refer to.</summary>
    public virtual Texture? Texture => null;

    /// <summary>Appends the triangles in world space, as seen from an eye.</summary>
    public abstract void BuildMesh(UiMesh mesh, in Viewpoint viewpoint);
}

/// <summary>Where the eye is, and how many pixels one metre covers at a distance of one metre.</summary>
public readonly record struct Viewpoint(System.Numerics.Vector3 Position, float PixelsPerRadian);
