namespace Tarvix.Platform;

/// <summary>A part of a texture stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown, tinted by <see cref="Graphic.Color"/>; null fills the rectangle with the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates 0..1 from its bottom left; the whole texture by default.</summary>
    public Rect UvRect { get; set => Change(ref field, value); } = new(0f, 0f, 1f, 1f);

    /// <summary>The same as <see cref="Texture"/>.</summary>
    public override Texture? MainTexture => Texture;

    /// <inheritdoc/>
    protected override void BuildMesh(UiMesh mesh, PixelGrid grid) => mesh.AddQuad(RectTransform.Rect, Color.ToColor32(), UvRect);
}
