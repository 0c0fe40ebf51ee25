using System.Numerics;

namespace Tarvix.Platform;

/// <summary>A graphic as its canvas shows it: its mesh, the revision of that mesh and where it stands on the canvas.</summary>
public readonly record struct PlacedGraphic(Graphic Graphic, UiMesh Mesh, int Revision, Matrix4x4 ToCanvas);

/// <summary>The root of a world-space user interface. Its forward axis points away from its reader.</summary>
public sealed class Canvas : Component
{
    /// <summary>Of two canvases the one with the higher order is drawn above the other.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Asks the host to keep the flat canvas as an opaque layer of its own, redrawn only where it changed.</summary>
    public bool IsCompositorLayer { get; set; }

    /// <summary>The rectangle, in canvas units; its object must come from <see cref="Scene.CreateRect"/>, or reading it raises.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Refills a list with the visible graphics, back to front, and brings their meshes up to date.</summary>
    public void Compose(PixelGrid grid, List<PlacedGraphic> results)
    {
        results.Clear();
        Compose(Transform, Matrix4x4.Identity, grid, results);
    }

    private static void Compose(Transform node, in Matrix4x4 toCanvas, PixelGrid grid, List<PlacedGraphic> results)
    {
        if (node.Object.Get<Graphic>() is { IsActiveAndEnabled: true } graphic)
        {
            var mesh = graphic.GetMesh(grid.At(toCanvas.Translation.AsVector2()));
            results.Add(new PlacedGraphic(graphic, mesh, graphic.MeshRevision, toCanvas));
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            if (node.Children[i] is { Object.IsActive: true } child)
            {
                Compose(child, child.LocalToParent * toCanvas, grid, results);
            }
        }
    }
}
