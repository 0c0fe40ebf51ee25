using System.Numerics;

namespace Tarvix.Platform;

/// <summary>A rectangle of one colour, or a sprite tinted with it.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture, tinted by <see cref="Graphic.Color"/>; null fills the rectangle with the colour alone.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Fits the sprite into the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set => Change(ref field, value); }

    /// <summary>The sprite's texture, or null without a sprite.</summary>
    public override Texture? MainTexture => Sprite?.Texture;

    /// <inheritdoc/>
    protected override void BuildMesh(UiMesh mesh, PixelGrid grid)
    {
        var rect = RectTransform.Rect;
        if (PreserveAspect && MainTexture is { } texture)
        {
            var scale = MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);
            var half = new Vector2(texture.Width, texture.Height) * scale / 2f;
            rect = Rect.FromCorners(-half, half);
        }

        mesh.AddQuad(rect, Color.ToColor32(), new Rect(0f, 0f, 1f, 1f));
    }
}
