using Tarvix.Platform;
using Tarvix.Quest;

namespace Tarvix.Desktop;

/// <summary>The link and the input on a gently curved status panel that follows the head.</summary>
internal static class HardwareTestScene
{
    private const float CurveRadiusMeters = 4.5f;
    private const int CurveSegments = 24;

    /// <param name="mockPreset">The controller behind the mock S3; null for a real board.</param>
    public static void Build(Scene scene, TarvixMockControllerPreset? mockPreset)
    {
        DiagnosticScene.Build(scene, mockPreset).Add<TarvixQuestHardwareStatusPanel>();

        var head = scene.MainCamera!.Object;
        head.Add<TarvixQuestHeadPose>();

        var canvas = head.GetInChildren<Canvas>()!.RectTransform;
        foreach (var graphic in canvas.Children)
        {
            graphic.Object.Add<TarvixCylindricalGraphicEffect>().Configure(canvas, CurveRadiusMeters, CurveSegments);
        }
    }
}
