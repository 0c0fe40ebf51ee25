using Tarvix.Platform;
using Tarvix.Quest;

namespace Tarvix.Desktop;

/// <summary>The link and the input under the developer's overlay.</summary>
internal static class DebugScene
{
    /// <param name="mockPreset">The controller behind the mock S3; null for a real board.</param>
    public static void Build(Scene scene, TarvixMockControllerPreset? mockPreset) =>
        DiagnosticScene.Build(scene, mockPreset).Add<TarvixQuestDebugPanel>();
}
