using System.Diagnostics;
using System.Runtime.InteropServices;
using Tarvix.Platform;
using Tarvix.Quest;

namespace Tarvix.Desktop;

/// <summary>One run of the executable: opens the window, builds the chosen scene and draws frames until it is told to stop.</summary>
internal static class Application
{
    /// <summary>Logged once the first frame is on the screen.</summary>
    public const string ReadyMessage = "Tarvix Padmora is running.";

    /// <param name="headStart">Becomes the window's.</param>
    public static int Run(Options options, HeadStart headStart)
    {
        var isSimulated = options.Board == BoardKind.Simulated;
        var dataFolder = DataFolder.Prepare(options.DataFolder, options.Board);
        if (options.Screenshot is { } screenshot)
        {
            ScreenshotFile.Check(screenshot);
        }

        INetwork network = isSimulated ? new LoopbackNetwork() : new LanNetwork();
        var log = new Log(ConsoleLog.Write);

        var host = new DesktopHost(
            headStart, Title(options), options.Size, dataFolder, network, log, scene => BuildScene(scene, options));
        using (host)
        {
            using var interrupt = QuitOn(PosixSignal.SIGINT, host.System);
            using var termination = QuitOn(PosixSignal.SIGTERM, host.System);

            var running = Stopwatch.StartNew();
            host.RunFrame();
            log.Info($"{ReadyMessage} Data is kept in {dataFolder}");
            while (!host.System.QuitRequested && !(running.Elapsed >= options.ExitAfter))
            {
                host.RunPacedFrame();
            }

            if (options.Screenshot is { } path)
            {
                SaveScreenshot(host, path);
            }
        }

        // Disposing the host saved the settings for the last time, and logged what it lost.
        return host.SavedEverything ? 0 : 1;
    }

    /// <summary>The window's title says what stands in for the board: the control center runs the whole simulated board,
    /// the diagnostic scenes the smaller mock S3.</summary>
    public static string Title(Options options) => (options.Board, options.Scene) switch
    {
        (BoardKind.Lan, _) => "Tarvix Padmora",
        (_, SceneKind.ControlCenter) => "Tarvix Padmora (simulated board)",
        _ => "Tarvix Padmora (mock S3)",
    };

    private static void BuildScene(Scene scene, Options options)
    {
        TarvixMockControllerPreset? preset = options.Board == BoardKind.Simulated ? options.Preset : null;
        switch (options.Scene)
        {
            case SceneKind.HardwareTest:
                HardwareTestScene.Build(scene, preset);
                break;
            case SceneKind.Debug:
                DebugScene.Build(scene, preset);
                break;
            default:
                if (preset is not null)
                {
                    scene.CreateObject("Simulated Board").Add(new SimulatedBoardDevice(scene.Host.Network, preset.Value));
                }

                ControlCenterScene.Build(scene, options.CompanionUrl);
                break;
        }
    }

    private static PosixSignalRegistration QuitOn(PosixSignal signal, DesktopSystem system) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            // The first signal shuts down in order; a second one ends the process at once.
            context.Cancel = !system.QuitRequested;
            system.Quit();
        });

    private static void SaveScreenshot(DesktopHost host, string path)
    {
        try
        {
            // Written in place: the path may be a link or a device, which a rename would replace.
            new FileInfo(path).Directory?.Create();
            File.WriteAllBytes(path, host.Renderer.Screenshot());
            host.Scene.Host.Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            throw new StartupException($"The screenshot could not be saved: {exception.Message}");
        }
    }
}
