using System.Numerics;

namespace Tarvix.Platform;

/// <summary>Plain text standing in the world, read along its object's forward axis.</summary>
public sealed class TextRenderer : Renderer
{
    /// <summary>The text, shown as it is without markup or wrapping; a line break starts a new line.</summary>
    public string Content { get; set; } = "";

    /// <summary>How large the letters are, in units of a tenth of <see cref="CharacterSize"/>; the defaults give 4.8 cm.</summary>
    public int FontSize { get; set; } = 48;

    /// <summary>The height in metres of ten units of <see cref="FontSize"/>.</summary>
    public float CharacterSize { get; set; } = 0.01f;

    /// <summary>Which point of the text stands at the origin; it aligns the lines too.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>The letters' colour; the material's colour is not used.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The host font's glyph atlas.</summary>
    public override Texture? Texture => Host.Font.Atlas;

    /// <inheritdoc/>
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
