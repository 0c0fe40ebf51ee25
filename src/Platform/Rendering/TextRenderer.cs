using System.Numerics;

namespace Tarvix.Platform;

/// <summary>Plain text standing in the world, read along its object's forward axis.</summary>
public sealed class TextRenderer : Renderer
{
    public string Content { get; set; } = "";

    public int FontSize { get; set; } = 48;

    /// <summary>The height in metres of ten units of <see cref="FontSize"/>.</summary>
    public float CharacterSize { get; set; } = 0.01f;

    /// <summary>Which point of the text stands at the origin; it aligns the lines too.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public Color Color { get; set; } = Color.White;

    public override Texture? Texture => Host.Font.Atlas;

    public override void BuildMesh(UiMesh mesh, in Viewpoint viewpoint)
    {
        var metresPerUnit = CharacterSize / 10f;
        var distance = MathF.Max(Vector3.Distance(viewpoint.Position, Transform.Position), 0.1f);
        var grid = PixelGrid.Approximate(viewpoint.PixelsPerRadian * metresPerUnit / distance);
        var style = new TextStyle(FontSize, Color) { Alignment = Alignment, IsRichText = false, Wraps = false };

        var first = mesh.Vertices.Count;
        new TextLayout(Host.Font, Content, style, default).BuildMesh(mesh, grid);
        mesh.TransformFrom(first, Matrix4x4.CreateScale(metresPerUnit) * Transform.LocalToWorld);
    }
}
