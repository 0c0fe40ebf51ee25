/*
 * Compares the meshes that TarvixCylindricalGraphicEffect produces with a cylinder computed
 * independently in OnCylinder. Place puts a graphic on a shared canvas, the test notes its flat
 * mesh, and Configure then gives the effect that canvas, a radius in metres and a number of
 * segments. Images are checked for being cut into strips, text for being bent without cutting, and
 * a hand-made quad for its blended vertex data.
 */
using System.Numerics;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class CylindricalEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RectTransform _canvas;

    // One unit is a millimetre, and the canvas stands turned and away from the origin, which must not matter.
    public CylindricalEffectTests()
    {
        _canvas = _host.Scene.CreateRect("Canvas");
        (_canvas.Size, _canvas.LocalScale) = (new Vector2(1000f, 400f), new Vector3(0.001f));
        (_canvas.Position, _canvas.Rotation) = (new Vector3(1f, 2f, 0.5f), Geometry.LookRotation(Vector3.UnitX));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At a scale of 0.001, 1 m is a radius of 1000 units. The other rows go past the limits: 0.3 m
    /// is raised to 550 units, 2 segments become 6, and 40 become 24.
    /// </summary>
    [Theory]
    [InlineData(1f, 14, 1000f, 14)]
    [InlineData(0.3f, 2, 550f, 6)]
    [InlineData(2f, 40, 2000f, 24)]
    public void An_image_is_cut_into_strips_that_keep_their_width_along_the_cylinder(float meters, int segments, float radius, int strips)
    {
        // Centred at 300 and 600 wide, the image runs from the canvas middle to x = 600, so the
        // distance along it divided by the radius is the angle. At radius 1000 the right edge lies
        // at 0.6 rad, near x = 565, z = -175.
        var image = Place(new RawImage(), new Vector2(600f, 100f), centreX: 300f);
        var effect = image.Object.Add<TarvixCylindricalGraphicEffect>();
        Assert.Equal(4, image.GetMesh(PixelGrid.Unit).Vertices.Count);

        effect.Configure(_canvas, meters, segments);

        var mesh = image.GetMesh(PixelGrid.Unit);
        // Neighbouring strips share their edge: 14 strips have 15 edges of two vertices, hence 30
        // vertices, and two triangles each, hence 84 indices.
        Assert.Equal((2 * (strips + 1), 3 * 2 * strips), (mesh.Vertices.Count, mesh.Indices.Count));
        Assert.Equal([0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4], mesh.Indices[..12]);
        Assert.All(mesh.Vertices, (vertex, i) =>
        {
            // Vertices come in pairs, bottom before top. The first division is meant to be whole,
            // giving both of a pair the same column.
            var along = new Vector2(i / 2 / (float)strips, i % 2);
            Assert.Equal(along, vertex.Uv0);
            // Mesh positions count from the image's own centre; adding 300 brings them into canvas
            // coordinates.
            AssertNear(OnCylinder(radius, 600f * along.X / radius, 100f * along.Y - 50f), vertex.Position + new Vector3(300f, 0f, 0f));
        });

        effect.Enabled = false;
        Assert.Equal(4, image.GetMesh(PixelGrid.Unit).Vertices.Count);
    }

    /// <summary>
    /// "Wide" sits about 5 rad to the left, which would wrap round behind the reader; its corners
    /// are expected at -1.45 rad, just short of a quarter turn.
    /// </summary>
    [Theory]
    [InlineData("W", 400f)]
    [InlineData("Wide", -5000f)]
    public void Text_is_bent_corner_by_corner_and_never_behind_the_reader(string content, float centreX)
    {
        var text = Place(new Text { Content = content }, new Vector2(100f, 40f), centreX);
        var offset = new Vector3(centreX, 0f, 0f);
        // Taken before the effect is added, as the unbent reference.
        var flat = text.GetMesh(PixelGrid.Unit).Vertices.ConvertAll(vertex => vertex.Position + offset);

        text.Object.Add<TarvixCylindricalGraphicEffect>().Configure(_canvas, 1f, 14);

        var bent = text.GetMesh(PixelGrid.Unit).Vertices;
        Assert.Equal(4 * content.Length, bent.Count);
        Assert.All(flat, (point, i) =>
            AssertNear(OnCylinder(1000f, MathF.Max(point.X / 1000f, -1.45f), point.Y), bent[i].Position + offset));
    }

    [Fact]
    public void A_quad_in_any_order_keeps_its_gradient_and_a_canvas_without_width_bends_nothing()
    {
        var effect = Place(new Image(), Vector2.One, 0f).Object.Add<TarvixCylindricalGraphicEffect>();
        effect.Configure(_canvas, 1f, 6);
        // With no width there is no scale to turn metres into units, so the quad is still cut but
        // its points stay flat at z = 0.
        _canvas.LocalScale = new Vector3(0f, 1f, 1f);
        var left = new UiVertex(Vector3.Zero, new Color32(0, 0, 0, 255)) { Uv2 = Vector2.One };
        var right = new UiVertex(new Vector3(600f, 0f, 0f), new Color32(255, 100, 0, 255)) { Uv1 = Vector2.One };
        var mesh = new UiMesh();
        // The corners are deliberately shuffled: top right, bottom left, bottom right, top left.
        mesh.Vertices.AddRange(right with { Position = new(600f, 9f, 0f) }, left, right, left with { Position = new(0f, 9f, 0f) });

        effect.ModifyMesh(mesh);

        var middle = new UiVertex(new Vector3(300f, 9f, 0f), new Color32(128, 50, 0, 255)) { Uv1 = new Vector2(0.5f), Uv2 = Vector2.One };
        // Six strips give seven pairs, so index 7 is the top of the fourth, halfway along at x =
        // 300. Red blends from 0 and 255 to 128, and Uv1 to 0.5, while Uv2 keeps the left corners'
        // full value.
        Assert.Equal(middle, mesh.Vertices[7]);
    }

    /// <summary>
    /// The axis stands at z = -radius, so angle 0 touches the flat canvas at z = 0 and larger
    /// angles curve towards the reader.
    /// </summary>
    private static Vector3 OnCylinder(float radius, float angle, float y) =>
        new(radius * MathF.Sin(angle), y, radius * MathF.Cos(angle) - radius);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"Expected {expected}, found {actual}.");

    private Graphic Place(Graphic graphic, Vector2 size, float centreX)
    {
        var rect = _host.Scene.CreateRect("Graphic", _canvas);
        (rect.Size, rect.AnchoredPosition) = (size, new Vector2(centreX, 0f));
        return rect.Object.Add(graphic);
    }
}
