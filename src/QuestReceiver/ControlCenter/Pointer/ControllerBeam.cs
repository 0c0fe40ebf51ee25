using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The outlined beam of one Touch controller.</summary>
internal sealed class ControllerBeam(SceneObject rig, string handName, float width)
{
    private const float OutlineWidthFactor = 1.85f;
    private const float EndWidthFactor = 0.62f;
    private const float GapToCanvasMeters = 0.045f;

    private static readonly Color PointerIdleColor = new(0.05f, 0.95f, 1f);
    private static readonly Color PointerOutlineColor = new(0.01f, 0.01f, 0.01f, 0.96f);
    private static readonly Shader BeamShader = Shader.Find(Shader.UnlitColor.Name, "Tarvix/PointerAlwaysOnTop")!;
    private static readonly Material OutlineMaterial = new(BeamShader, PointerOutlineColor, RenderQueue: 3000);
    private static readonly Material InnerMaterial = new(BeamShader, PointerIdleColor, RenderQueue: 3001);

    private readonly LineRenderer[] _lines =
    [
        CreateRay(rig, $"Tarvix {handName} Controller Beam Outline", width * OutlineWidthFactor, OutlineMaterial, sortingOrder: -1),
        CreateRay(rig, $"Tarvix {handName} Controller Beam", width, InnerMaterial, sortingOrder: 0),
    ];

    /// <param name="ray">Null hides the beam.</param>
    /// <param name="hitPoint">Where the ray meets a canvas, if it does.</param>
    public void UpdateBeam(PointerRay? ray, Vector3? hitPoint, float freeLength)
    {
        foreach (var line in _lines)
        {
            line.Enabled = ray is not null;
            if (ray is { Origin: var origin, Direction: var direction })
            {
                line.Start = origin;
                line.End = hitPoint is { } hit ? hit - direction * GapToCanvasMeters : origin + direction * freeLength;
            }
        }
    }

    private static LineRenderer CreateRay(SceneObject rig, string name, float width, Material material, int sortingOrder) =>
        rig.Scene.CreateObject(name, rig.Transform).Add(new LineRenderer
        {
            StartWidth = width,
            EndWidth = width * EndWidthFactor,
            CapVertices = 8,
            Material = material,
            SortingOrder = sortingOrder,
            Enabled = false,
        });
}
