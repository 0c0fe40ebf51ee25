namespace Tarvix.Platform;

/// <summary>Text in the host's font, wrapped at the rectangle's width. See <see cref="RichText"/> for its markup.</summary>
public sealed class Text : Graphic
{
    /// <summary>What the text says, with markup while <see cref="IsRichText"/> is on; a line break starts a new line.</summary>
    public string Content { get; set => Change(ref field, value); } = "";

    /// <summary>The letters' size in canvas units; a size tag of the markup changes it for a stretch.</summary>
    public int FontSize { get; set => Change(ref field, value); } = 14;

    /// <inheritdoc cref="TextStyle.Alignment"/>
    public TextAlignment Alignment { get; set => Change(ref field, value); }

    /// <inheritdoc cref="TextStyle.VerticalOverflow"/>
    public VerticalOverflow VerticalOverflow { get; set => Change(ref field, value); }

    /// <inheritdoc cref="TextStyle.LineSpacing"/>
    public float LineSpacing { get; set => Change(ref field, value); } = 1f;

    /// <inheritdoc cref="TextStyle.IsRichText"/>
    public bool IsRichText { get; set => Change(ref field, value); } = true;

    /// <summary>The content as a reader sees it, without markup.</summary>
    public string VisibleText => IsRichText ? RichText.ToPlainText(Content) : Content;

    /// <summary>The host font's glyph atlas.</summary>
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

    /// <inheritdoc/>
    protected override void BuildMesh(UiMesh mesh, PixelGrid grid) => LayOut(FontSize).BuildMesh(mesh, grid);
}
