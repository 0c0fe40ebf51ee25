namespace Tarvix.Platform;

/// <summary>Text in the host's font, wrapped at the rectangle's width. See <see cref="RichText"/> for its markup.</summary>
public sealed class Text : Graphic
{
    public string Content { get; set => Change(ref field, value); } = "";

    public int FontSize { get; set => Change(ref field, value); } = 14;

    public TextAlignment Alignment { get; set => Change(ref field, value); }

    public VerticalOverflow VerticalOverflow { get; set => Change(ref field, value); }

    public float LineSpacing { get; set => Change(ref field, value); } = 1f;

    public bool IsRichText { get; set => Change(ref field, value); } = true;

    /// <summary>The content as a reader sees it, without markup.</summary>
    public string VisibleText => IsRichText ? RichText.ToPlainText(Content) : Content;

    public override Texture? MainTexture => Host.Font.Atlas;

    /// <summary>Where the lines would stand at a font size, in the text's own space.</summary>
    /// <param name="content">Another content to try in the place of this one.</param>
    public TextLayout LayOut(int fontSize, string? content = null) => new(
        Host.Font,
        content ?? Content,
        new TextStyle(fontSize, Color)
        {
            Alignment = Alignment,
            VerticalOverflow = VerticalOverflow,
            LineSpacing = LineSpacing,
            IsRichText = IsRichText,
        },
        RectTransform.Rect);

    protected override void BuildMesh(UiMesh mesh, PixelGrid grid) => LayOut(FontSize).BuildMesh(mesh, grid);
}
