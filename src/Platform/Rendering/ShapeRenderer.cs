using System.Numerics;

namespace Tarvix.Platform;

/// <summary>At scale 1 each shape is one metre across, and the cylinder two metres tall.</summary>
public enum Shape
{
    /// <summary>A ball, one metre across at scale 1.</summary>
    Sphere,

    /// <summary>An upright cylinder along y, one metre across and two tall at scale 1.</summary>
    Cylinder,

    /// <summary>A cube with sides of one metre at scale 1, its faces square to the axes.</summary>
    Cube,
}

/// <summary>A primitive shape around its object's origin.</summary>
public sealed class ShapeRenderer(Shape shape) : Renderer
{
    // Every shape is an outline of (radius, height) points turned around the y axis; the cube has just four sides.
    private static readonly Vector2[] SphereOutline =
        [.. Enumerable.Range(0, 25).Select(i => new Vector2(float.SinPi(i / 24f), -float.CosPi(i / 24f)) / 2f)];

    private static readonly Vector2[] CylinderOutline = [new(0f, -1f), new(0.5f, -1f), new(0.5f, 1f), new(0f, 1f)];
    private static readonly Vector2[] CubeOutline =
        [new(0f, -0.5f), new(MathF.Sqrt(0.5f), -0.5f), new(MathF.Sqrt(0.5f), 0.5f), new(0f, 0.5f)];

    /// <summary>The shape drawn, fixed when the renderer is made; the object's scale stretches it.</summary>
    public Shape Shape => shape;

    /// <inheritdoc/>
    public override void BuildMesh(UiMesh mesh, in Viewpoint viewpoint)
    {
        var (outline, sides) = shape switch
        {
            Shape.Sphere => (SphereOutline, 48),
            Shape.Cylinder => (CylinderOutline, 24),
            _ => (CubeOutline, 4),
        };
        var toWorld = Transform.LocalToWorld;
        var color = Material.Color.ToColor32();
        for (var ring = 0; ring < outline.Length; ring++)
        {
            var first = mesh.Vertices.Count;
            for (var side = 0; side < sides; side++)
            {
                var (sin, cos) = float.SinCosPi((2f * side + 1f) / sides);
                var point = new Vector3(cos * outline[ring].X, outline[ring].Y, sin * outline[ring].X);
                mesh.Vertices.Add(new UiVertex(Vector3.Transform(point, toWorld), color));
                if (ring > 0)
                {
                    var (here, next) = (first + side, first + (side + 1) % sides);
                    mesh.AddTriangle(here - sides, here, next);
                    mesh.AddTriangle(here - sides, next, next - sides);
                }
            }
        }
    }
}
