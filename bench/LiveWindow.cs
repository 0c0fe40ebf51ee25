using System.Numerics;
using SDL;
using Tarvix.Desktop;

namespace Tarvix.Bench;

/// <summary>The control center in a real window, on the Calibration page with eight moving axes and the pointer resting on it.</summary>
internal sealed class LiveWindow : IDisposable
{
    private readonly TemporaryFolder _data = new();
    private readonly FramePacer _pacer = new();

    public LiveWindow()
    {
        var log = new Log(entry => Errors += entry.Level == LogLevel.Error ? 1 : 0);
        Host = new DesktopHost("Tarvix Padmora (benchmark)", Size, _data.Path, new LoopbackNetwork(), log, static _ => { });
        SDL3.SDL_GL_SetSwapInterval(0);
        Host.Scene.CreateObject("Board").Add(new SimulatedBoardDevice(Host.Scene.Host.Network, TarvixMockControllerPreset.GenericJoystick));
        Shell = ControlCenterScene.Build(Host.Scene, TarvixQuestProductShell.DefaultCompanionWebsiteUrl);
        Shell.ShowOnlyPage(TarvixQuestProductShell.Page.Calibration);
        MoveMouse(Size.Vector / 2f);
        TimeFrames(TimeSpan.FromSeconds(3), Host.RunFrame);
    }

    public static PixelSize Size => new(1600, 1000);

    public DesktopHost Host { get; }

    public TarvixQuestProductShell Shell { get; }

    public int Errors { get; private set; }

    public static unsafe void MoveMouse(Vector2 to)
    {
        var motion = new SDL_Event { motion = new() { type = SDL_EventType.SDL_EVENT_MOUSE_MOTION, x = to.X, y = to.Y } };
        SDL3.SDL_PushEvent(&motion);
    }

    /// <summary>Runs frames as the application does for a while, and gives the process's processor time over it in % of one core.</summary>
    public double MeasureLoad(TimeSpan duration)
    {
        var (used, clock) = (ProcessorTime(), Stopwatch.StartNew());
        while (clock.Elapsed < duration)
        {
            Host.RunPacedFrame();
        }

        return 100 * ((ProcessorTime() - used) / clock.Elapsed);
    }

    /// <summary>Draws frames at the application's own pace and gives the milliseconds that each took, drawing included.</summary>
    public List<double> TimeFrames(TimeSpan duration, Action frame)
    {
        var times = new List<double>();
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < duration; _pacer.Wait(refreshRate: null))
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            Host.Window.Gl.Finish();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return times;
    }

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }

    private static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }
}
