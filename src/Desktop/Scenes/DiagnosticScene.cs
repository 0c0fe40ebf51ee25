using Tarvix.Platform;
using Tarvix.Quest;

namespace Tarvix.Desktop;

/// <summary>What the two diagnostic scenes share. They have no transport coordinator, so the receiver starts by itself.</summary>
internal static class DiagnosticScene
{
    /// <summary>Builds the rig, the link and the input, and returns the object that a panel is to be added to.</summary>
    /// <param name="mockPreset">The controller behind the mock S3; null for a real board.</param>
    public static SceneObject Build(Scene scene, TarvixMockControllerPreset? mockPreset)
    {
        scene.CreateObject("Camera Rig").Add<CameraRig>();
        if (mockPreset is { } preset)
        {
            scene.CreateObject("Mock S3").Add(new TarvixQuestMockDevice { ControllerPreset = preset });
        }

        var application = scene.CreateObject("Tarvix");
        var receiver = new TarvixQuestReceiver { UseLoopbackTestDevice = mockPreset is not null };
        application.AddAll(receiver, new TarvixInput(), new IdentityRequester(receiver));
        return application;
    }

    /// <summary>Asks which controller is connected when discovery did not say; nothing can be saved for an unknown one.</summary>
    private sealed class IdentityRequester(TarvixQuestReceiver receiver) : Component
    {
        private const double RetrySeconds = 2;

        private double _nextRequest;

        protected override void OnFrame()
        {
            if (!receiver.IsConnected)
            {
                _nextRequest = 0;
            }
            else if (!receiver.ControllerIdentity.IsKnown && Clock.UnscaledTime >= _nextRequest)
            {
                _nextRequest = Clock.UnscaledTime + RetrySeconds;
                receiver.RequestControllerIdentityRefresh();
            }
        }
    }
}
