using Tarvix.Platform;
using Tarvix.Quest;

namespace Tarvix.Desktop;

/// <summary>The application as a user meets it: the control center with the S3 link behind it.</summary>
internal static class ControlCenterScene
{
    public static TarvixQuestProductShell Build(Scene scene, string companionUrl)
    {
        var cameraRig = scene.CreateObject("Camera Rig").Add<CameraRig>();
        cameraRig.Camera.Object.Add<TarvixQuestHeadPose>();

        var shell = new TarvixQuestProductShell { CompanionWebsiteUrl = companionUrl };
        var application = scene.CreateObject("Tarvix Padmora");
        application.AddAll(new TarvixQuestReceiver(), new TarvixInput(), new TarvixQuestTransportCoordinator(), shell);

        // Last, so that a press acts on this frame's state of everything else, the components that the shell added included.
        application.Add<TarvixQuestOvrInteractionRig>();
        return shell;
    }
}
