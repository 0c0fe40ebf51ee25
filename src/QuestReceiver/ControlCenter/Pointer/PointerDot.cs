using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The outlined dot that marks where the ray meets a canvas.</summary>
internal sealed class PointerDot(RectTransform canvas, string name, Sprite circle)
{
    private const int CirclePixels = 64;
    private const float CircleRadius = 29.44f;
    private const float CircleFade = 1.5f;

    private readonly RectTransform[] _layers =
    [
        CreatePointerImage(canvas, $"{name} Outline", circle, new Color(0.01f, 0.01f, 0.01f, 0.98f), size: 36f),
        CreatePointerImage(canvas, name, circle, new Color(1f, 0.12f, 0.72f), size: 22f),
    ];

    public static Sprite CreatePointerCircleSprite()
    {
        var texture = new Texture("Tarvix Pointer Circle", CirclePixels, CirclePixels);
        var centre = new Vector2((CirclePixels - 1) / 2f);
        for (var y = 0; y < CirclePixels; y++)
        {
            var row = texture.EditRow(y);
            for (var x = 0; x < CirclePixels; x++)
            {
                var alpha = (CircleRadius - Vector2.Distance(new Vector2(x, y), centre) + CircleFade) / CircleFade;
                row[x] = (Color.White with { A = alpha }).ToColor32();
            }
        }

        return new Sprite("Tarvix Pointer Circle Sprite", texture);
    }

    public void ShowAt(Vector3 worldPoint)
    {
        var position = canvas.InverseTransformPoint(worldPoint).AsVector2();
        foreach (var layer in _layers)
        {
            layer.AnchoredPosition = position;
            layer.Object.IsActive = true;
            layer.MoveToLast();
        }
    }

    public void Hide()
    {
        foreach (var layer in _layers)
        {
            layer.Object.IsActive = false;
        }
    }

    private static RectTransform CreatePointerImage(RectTransform canvas, string name, Sprite circle, Color color, float size)
    {
        var rect = canvas.Object.Scene.CreateRect(name, canvas);
        rect.Size = new Vector2(size);
        rect.Object.IsActive = false;
        rect.Object.Add(new Image { Sprite = circle, PreserveAspect = true, Color = color });
        return rect;
    }
}
