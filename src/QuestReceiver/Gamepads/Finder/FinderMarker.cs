using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The beacon that stands at a saved location, with the spatial anchor that holds it there.</summary>
internal sealed class FinderMarker
{
    // Closer than a centimetre, the direction from the eye is mostly noise.
    private const float NearestSquaredDistance = 1e-4f;

    private static readonly Color Tint = new(0.1f, 0.8f, 1f);

    private readonly Transform _root;
    private readonly Transform _label;

    /// <param name="savedAnchor">The stored anchor to stand at; without one, a new anchor is made at the pose.</param>
    public FinderMarker(Scene scene, Pose pose, UnboundAnchor? savedAnchor = null)
    {
        _root = scene.CreateObject("Tarvix Controller Finder Anchor").Transform;
        (_root.Position, _root.Rotation) = pose;

        var material = new Material(Shader.UnlitColor, Tint with { A = 0.95f });
        AddPart("Finder Core", 0f, new Vector3(0.085f), new ShapeRenderer(Shape.Sphere) { Material = material });
        AddPart("Finder Beacon", 0.17f, new(0.012f, 0.15f, 0.012f), new ShapeRenderer(Shape.Cylinder) { Material = material });
        AddPart("Finder Cross X", 0f, new(0.22f, 0.008f, 0.008f), new ShapeRenderer(Shape.Cube) { Material = material });
        AddPart("Finder Cross Z", 0f, new(0.008f, 0.008f, 0.22f), new ShapeRenderer(Shape.Cube) { Material = material });
        _label = AddPart("Finder Label", 0.34f, Vector3.One, new TextRenderer
        {
            Content = "LAST SAVED\nCONTROLLER",
            Alignment = TextAlignment.MiddleCenter,
            FontSize = 48,
            CharacterSize = 0.008f,
            Color = Tint,
        });

        Anchor = _root.Object.Add(new SpatialAnchor(savedAnchor));
    }

    public SpatialAnchor Anchor { get; }

    public Vector3 Position => _root.Position;

    /// <summary>Turns the label so that it reads from the eye.</summary>
    public void FaceLabel(Vector3 eye)
    {
        var away = Position - eye;
        if (away.LengthSquared() > NearestSquaredDistance)
        {
            _label.Rotation = Geometry.LookRotation(away);
        }
    }

    /// <summary>Takes the marker out of the scene; a saved anchor stays in storage.</summary>
    public void Destroy() => _root.Object.Destroy();

    private Transform AddPart(string name, float height, Vector3 scale, Renderer renderer)
    {
        var part = _root.Object.Scene.CreateObject(name, _root);
        (part.Transform.LocalPosition, part.Transform.LocalScale) = (Vector3.UnitY * height, scale);
        return part.Add(renderer).Transform;
    }
}
