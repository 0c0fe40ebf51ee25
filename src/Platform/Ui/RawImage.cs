namespace Tarvix.Platform;

/// <summary>A part of a texture stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set => Change(ref field, value); } = new(0f, 0f, 1f, 1f);

    public override Texture? MainTexture => Texture;

    protected override void BuildMesh(UiMesh mesh, PixelGrid grid) => mesh.AddQuad(RectTransform.Rect, Color.ToColor32(), UvRect);
}
