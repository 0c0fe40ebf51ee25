using System.Numerics;
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>A rectangle of a canvas into which elements are built. Later elements are drawn above earlier ones.</summary>
internal sealed class Area
{
    private const float MetresPerUnit = 0.0005f;

    private readonly UiTargets _targets;

    private Area(RectTransform rect, SceneObject root, UiTargets targets) => (Rect, Root, _targets) = (rect, root, targets);

    public RectTransform Rect { get; }

    /// <summary>The page, overlay or canvas that this area and its targets belong to.</summary>
    public SceneObject Root { get; }

    /// <summary>The image of an area made by <see cref="CreateImage"/>.</summary>
    public Image Image => Rect.Object.Get<Image>() ?? throw new InvalidOperationException($"\"{Rect.Object.Name}\" has no image.");

    public static Area CreateCanvas(Scene scene, string name, Vector2 size, int sortingOrder, UiTargets targets)
    {
        var rect = scene.CreateRect(name);
        rect.Size = size;
        rect.LocalScale = new Vector3(MetresPerUnit);
        rect.Object.Add(new Canvas { SortingOrder = sortingOrder, IsCompositorLayer = true });
        return new Area(rect, rect.Object, targets);
    }

    /// <summary>This area as a page or overlay of its own, hidden until its <see cref="Root"/> is activated.</summary>
    public Area AsHiddenRoot()
    {
        Rect.Object.IsActive = false;
        return new Area(Rect, Rect.Object, _targets);
    }

    public Area CreateArea(string name, Placement placement)
    {
        var rect = Root.Scene.CreateRect(name, Rect);
        placement.ApplyTo(rect);
        return new Area(rect, Root, _targets);
    }

    public Area CreateImage(string name, Color color, Placement placement)
    {
        var area = CreateArea(name, placement);
        area.Rect.Object.Add(new Image { Color = color });
        return area;
    }

    /// <summary>Stretches one of the application's images over a rectangle; an image that is missing is left out.</summary>
    public void CreatePicture(string name, string resourcePath, Placement placement)
    {
        if (Root.Scene.Host.Resources.LoadTexture(resourcePath) is { } texture)
        {
            CreateArea(name, placement).Rect.Object.Add(new RawImage { Texture = texture });
        }
    }

    public Text CreateText(
        string name, string text, int fontSize, Color color, Placement placement, TextAlignment alignment = MiddleLeft) =>
        CreateArea(name, placement).Rect.Object.Add(new Text { Content = text, FontSize = fontSize, Color = color, Alignment = alignment });

    public LiveText CreateLiveText(string name, int fontSize, Color color, Placement placement, TextAlignment alignment = UpperLeft) =>
        new(CreateText(name, "", fontSize, color, placement, alignment), Root);

    /// <summary>A live text that leaves out the lines that do not fit its rectangle.</summary>
    public Text CreateTruncatedText(string name, int fontSize, Placement placement)
    {
        var text = CreateText(name, "", fontSize, Navy, placement, UpperLeft);
        text.VerticalOverflow = VerticalOverflow.Truncate;
        return text;
    }

    /// <summary>Makes this area's image, which is painted in the normal colour, clickable.</summary>
    public void AddTarget(TargetColors colors, Action activate) => _targets.AddTarget(new UiTarget(Rect, Image, colors, activate, Root));
}
