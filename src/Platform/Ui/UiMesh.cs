using System.Numerics;
using System.Runtime.InteropServices;

namespace Tarvix.Platform;

/// <summary>One corner of a triangle. <see cref="Uv0"/> holds the texture coordinates; the other sets are free for effects.</summary>
public record struct UiVertex(Vector3 Position, Color32 Color, Vector2 Uv0 = default)
{
    /// <summary>The way the surface faces: toward the reader, −z, unless an effect bends it.</summary>
    public Vector3 Normal { get; set; } = -Vector3.UnitZ;

    /// <summary>The direction along the surface, +x with handedness −1 by default; no host reads it, effects carry it along.</summary>
    public Vector4 Tangent { get; set; } = new(1f, 0f, 0f, -1f);

    /// <summary>A second set of coordinates, free for effects; no host reads it.</summary>
    public Vector2 Uv1 { get; set; }

    /// <summary>A third set of coordinates, free for effects; no host reads it.</summary>
    public Vector2 Uv2 { get; set; }

    /// <summary>A fourth set of coordinates, free for effects; no host reads it.</summary>
    public Vector2 Uv3 { get; set; }
}

/// <summary>Editable triangles: three indices each.</summary>
public sealed class UiMesh
{
    /// <summary>The corners, which <see cref="Indices"/> refer to by position.</summary>
    public List<UiVertex> Vertices { get; } = [];

    /// <summary>Three positions in <see cref="Vertices"/> for each triangle, in turn.</summary>
    public List<int> Indices { get; } = [];

    /// <summary>Removes every vertex and triangle, keeping the lists' room for the next build.</summary>
    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    /// <summary>Adds a triangle of three vertices already in the list.</summary>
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
