using System.Numerics;

namespace Tarvix.Platform;

/// <summary>A tapering line between two points in the world, turned toward the eye, with round ends.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The first end, a world position in metres; the line ignores its object's transform.</summary>
    public Vector3 Start { get; set; }

    /// <summary>The second end, a world position in metres.</summary>
    public Vector3 End { get; set; }

    /// <summary>The width at <see cref="Start"/>, in metres; it changes evenly toward <see cref="EndWidth"/>.</summary>
    public float StartWidth { get; set; }

    /// <summary>The width at <see cref="End"/>, in metres.</summary>
    public float EndWidth { get; set; }

    /// <summary>How many vertices round off each end.</summary>
    public int CapVertices { get; set; }

    /// <inheritdoc/>
    public override void BuildMesh(UiMesh mesh, in Viewpoint viewpoint)
    {
        var first = mesh.Vertices.Count;
        var side = Vector3.Cross(End - Start, viewpoint.Position - Start).Normalized();
        AddCap(mesh, Start, side * (StartWidth / 2f), viewpoint.Position);
        AddCap(mesh, End, -side * (EndWidth / 2f), viewpoint.Position);
        for (var i = first + 2; i < mesh.Vertices.Count; i++)
        {
            mesh.AddTriangle(first, i - 1, i);
        }
    }

    private void AddCap(UiMesh mesh, Vector3 centre, Vector3 side, Vector3 eye)
    {
        var outward = Vector3.Cross(side, (eye - centre).Normalized());
        for (var i = 0; i <= CapVertices + 1; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * i / (CapVertices + 1));
            mesh.Vertices.Add(new UiVertex(centre + side * cos + outward * sin, Material.Color.ToColor32()));
        }
    }
}
