using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Bends the graphic on the same object onto a vertical cylinder, so that a wide canvas curves around its reader.</summary>
public sealed class TarvixCylindricalGraphicEffect : MeshEffect
{
    private const float SmallestRadiusMeters = 0.55f;
    private const int FewestSegments = 6;
    private const int MostSegments = 24;
    private const float SmallestScale = 0.000001f;

    // Just short of a quarter turn: very wide content piles up at the sides instead of wrapping behind the reader.
    private const float WidestAngle = 1.45f;

    private RectTransform? _rootCanvas;
    private float _radiusMeters = 0.85f;
    private int _horizontalSegments = 14;

    /// <param name="rootCanvas">The canvas whose x axis is bent; without one the graphic stays flat.</param>
    /// <param name="radiusMeters">At least 0.55.</param>
    /// <param name="horizontalSegments">How many strips a plain image is cut into, 6..24.</param>
    public void Configure(RectTransform? rootCanvas, float radiusMeters, int horizontalSegments)
    {
        _rootCanvas = rootCanvas;
        _radiusMeters = float.MaxNumber(radiusMeters, SmallestRadiusMeters);
        _horizontalSegments = Math.Clamp(horizontalSegments, FewestSegments, MostSegments);
        if (IsActiveAndEnabled)
        {
            Graphic?.MarkVerticesDirty();
        }
    }

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || _rootCanvas is not { } canvas || Graphic is not { } graphic)
        {
            return;
        }

        if (graphic is Image or RawImage && mesh.Vertices.Count == 4)
        {
            TessellateSimpleQuad(mesh);
        }

        WarpExistingVertices(mesh, canvas);
    }

    private static (UiVertex BottomLeft, UiVertex TopLeft, UiVertex TopRight, UiVertex BottomRight) FindCorners(List<UiVertex> vertices)
    {
        var min = vertices.Select(vertex => vertex.Position).Aggregate(Vector3.Min);
        var max = vertices.Select(vertex => vertex.Position).Aggregate(Vector3.Max);
        return (FindNearest(min.X, min.Y), FindNearest(min.X, max.Y), FindNearest(max.X, max.Y), FindNearest(max.X, min.Y));

        UiVertex FindNearest(float x, float y) =>
            vertices.MinBy(vertex => Vector2.DistanceSquared(vertex.Position.AsVector2(), new Vector2(x, y)));
    }

    private static UiVertex LerpVertex(UiVertex a, UiVertex b, float t)
    {
        var (from, to) = (a.Color.ToColor(), b.Color.ToColor());
        return a with
        {
            Position = a.Position + (b.Position - a.Position) * t,
            Normal = a.Normal + (b.Normal - a.Normal) * t,
            Tangent = a.Tangent + (b.Tangent - a.Tangent) * t,
            Uv0 = a.Uv0 + (b.Uv0 - a.Uv0) * t,
            Uv1 = a.Uv1 + (b.Uv1 - a.Uv1) * t,
            Color = new Color(Lerp(from.R, to.R), Lerp(from.G, to.G), Lerp(from.B, to.B), Lerp(from.A, to.A)).ToColor32(),
        };

        float Lerp(float start, float end) => start + (end - start) * t;
    }

    /// <summary>Replaces a quad, which could only tilt, by a row of strips that can follow the curve.</summary>
    private void TessellateSimpleQuad(UiMesh mesh)
    {
        var (bottomLeft, topLeft, topRight, bottomRight) = FindCorners(mesh.Vertices);
        mesh.Clear();
        for (var column = 0; column <= _horizontalSegments; column++)
        {
            var t = (float)column / _horizontalSegments;
            mesh.Vertices.Add(LerpVertex(bottomLeft, bottomRight, t));
            mesh.Vertices.Add(LerpVertex(topLeft, topRight, t));
        }

        for (var bottom = 0; bottom < 2 * _horizontalSegments; bottom += 2)
        {
            mesh.AddTriangle(bottom, bottom + 1, bottom + 3);
            mesh.AddTriangle(bottom, bottom + 3, bottom + 2);
        }
    }

    private void WarpExistingVertices(UiMesh mesh, RectTransform canvas)
    {
        var scale = MathF.Abs(canvas.WorldScale.X);
        for (var i = 0; scale >= SmallestScale && i < mesh.Vertices.Count; i++)
        {
            mesh.Vertices[i] = WarpVertex(mesh.Vertices[i], canvas, _radiusMeters / scale);
        }
    }

    /// <param name="radius">In canvas units.</param>
    private UiVertex WarpVertex(UiVertex vertex, RectTransform canvas, float radius)
    {
        var flat = canvas.InverseTransformPoint(Transform.TransformPoint(vertex.Position));
        var (sin, cos) = MathF.SinCos(Math.Clamp(flat.X / radius, -WidestAngle, WidestAngle));
        var bent = new Vector3(radius * sin, flat.Y, flat.Z + radius * cos - radius);
        return vertex with { Position = Transform.InverseTransformPoint(canvas.TransformPoint(bent)) };
    }
}
