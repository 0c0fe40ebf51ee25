using System.Numerics;
using System.Runtime.InteropServices;

namespace Tarvix.Platform;

/// <summary>One corner of a triangle. <see cref="Uv0"/> holds the texture coordinates; the other sets are free for effects.</summary>
public record struct UiVertex(Vector3 Position, Color32 Color, Vector2 Uv0 = default)
{
    public Vector3 Normal { get; set; } = -Vector3.UnitZ;

    public Vector4 Tangent { get; set; } = new(1f, 0f, 0f, -1f);

    public Vector2 Uv1 { get; set; }

    public Vector2 Uv2 { get; set; }

    public Vector2 Uv3 { get; set; }
}

/// <summary>Editable triangles: three indices each.</summary>
public sealed class UiMesh
{
    public List<UiVertex> Vertices { get; } = [];

    public List<int> Indices { get; } = [];

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void AddTriangle(int a, int b, int c) => Indices.AddRange([a, b, c]);

    /// <summary>Adds the four corners (bottom left, top left, top right, bottom right) and their two triangles.</summary>
    public void AddQuad(Rect rect, Color32 color, Rect uv = default)
    {
        var first = Vertices.Count;
        Vertices.Add(new UiVertex(new Vector3(rect.X, rect.Y, 0f), color, uv.Min));
        Vertices.Add(new UiVertex(new Vector3(rect.X, rect.YMax, 0f), color, new Vector2(uv.X, uv.YMax)));
        Vertices.Add(new UiVertex(new Vector3(rect.XMax, rect.YMax, 0f), color, uv.Max));
        Vertices.Add(new UiVertex(new Vector3(rect.XMax, rect.Y, 0f), color, new Vector2(uv.XMax, uv.Y)));
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first, first + 2, first + 3);
    }

    /// <summary>Moves the vertices from an index on into another space.</summary>
    public void TransformFrom(int first, in Matrix4x4 matrix)
    {
        foreach (ref var vertex in CollectionsMarshal.AsSpan(Vertices)[first..])
        {
            vertex.Position = Vector3.Transform(vertex.Position, matrix);
        }
    }
}
