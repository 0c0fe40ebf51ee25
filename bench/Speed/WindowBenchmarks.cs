/*
 * Compares the control center with an empty window in three ways: the time of a frame, the
 * processor load at rest and the time to start. Each comparison alternates between its two sides
 * in short rounds, so that a slow spell of the machine falls on both. Frame and Rest drive a
 * LiveWindow in this process. StartUp launches separate processes and times them by a line that
 * they print; OpenEmptyWindow is what runs in the child that serves as its baseline.
 */
using System.Numerics;
using Silk.NET.OpenGL;
using Tarvix.Desktop;

namespace Tarvix.Bench;

/// <summary>What the control center adds to the cost of a window.</summary>
internal static class WindowBenchmarks
{
    /// <summary>
    /// StartUp passes it to a second bench, where Program recognises it before it looks for a
    /// display or at the menu.
    /// </summary>
    public const string EmptyWindowCommand = "open-empty-window";

    private const int FrameRounds = 4;
    private const int LoadRounds = 3;
    private const int Starts = 9;
    /// <summary>
    /// Printed by the child and searched for by StartUp, so both must use this constant.
    /// </summary>
    private const string Opened = "The window is open.";

    private static readonly TimeSpan Round = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan Settling = TimeSpan.FromSeconds(0.5);

    public static void Frame(Report report)
    {
        using var window = new LiveWindow();
        var host = window.Host;

        // These rows weigh a frame that is drawn; a frame that would show nothing new is not.
        host.DrawsEveryFrame = true;
        List<double> empty = [], live = [], pointing = [];
        for (var round = 0; round < FrameRounds; round++)
        {
            // The baseline is drawn in the same window, at the same size and anti-aliasing, and is
            // presented too, so the ratio weighs only the content.
            empty.AddRange(window.TimeFrames(Round, () =>
            {
                host.Renderer.DrawEmpty(host.View.Size, host.Scene.RenderSettings.AntiAliasing);
                host.Window.Present();
            }));
            live.AddRange(window.TimeFrames(Round, host.RunFrame));
            pointing.AddRange(window.TimeFrames(Round / 2, () =>
            {
                // Moves the pointer round a circle of 300 about the centre at 3 radians a second,
                // a full turn in about 2.1 s.
                var (sin, cos) = MathF.SinCos(3f * (float)host.Scene.Clock.UnscaledTime);
                LiveWindow.MoveMouse(LiveWindow.Size.Vector / 2f + 300f * new Vector2(cos, sin));
                host.RunFrame();
            }));
        }

        report.Ratio("a frame of the live Calibration page, mean", live.Average(), empty.Average(), "ms", "empty frame", limit: 2.5);
        report.Ratio("the same while the pointer moves", pointing.Average(), empty.Average(), "ms", "empty frame", limit: 2.5);
        // Guards the two ratios: without live axes or at another size, they would describe a
        // different picture.
        report.Check(
            window.Shell.Input is { AxisCount: 8 } && host.View.Size == LiveWindow.Size,
            $"drawn at {host.View.Size.Width} × {host.View.Size.Height} with live axes");
    }

    /// <summary>What a window costs while nothing on it changes, beside the same window made to draw every frame.</summary>
    public static void Rest(Report report)
    {
        using var window = new LiveWindow();
        var home = MeasureLoad(window, TarvixQuestProductShell.Page.Home);
        var calibration = MeasureLoad(window, TarvixQuestProductShell.Page.Calibration);

        report.Ratio(
            "processor time, the window at rest on Home with the board streaming",
            home.Resting, home.Drawing, "% of a core", "drawing every frame", limit: 1.0 / 50);
        // A limit that does not depend on the baseline, as the ratio above does.
        report.Check(home.Resting <= 5, $"the same: {home.Resting:F1} % of one core, at most 5");
        report.Ratio(
            "processor time on the live Calibration page with moving axes",
            calibration.Resting, calibration.Drawing, "% of a core", "drawing every frame", limit: 1.0 / 3);
    }

    public static void StartUp(Report report)
    {
        // All starts share this folder, so the later ones find whatever the first left in it; the
        // median keeps one unusual start from deciding.
        using var data = new TemporaryFolder();
        string[] options = ["--data-dir", data.Path, "--size", $"{LiveWindow.Size.Width}x{LiveWindow.Size.Height}", "--exit-after", "0"];
        List<double> empty = [], home = [];
        for (var start = 0; start < Starts; start++)
        {
            empty.Add(MillisecondsUntil(Opened, Processes.Bench, EmptyWindowCommand));
            home.Add(MillisecondsUntil(Application.ReadyMessage, Processes.Application, options));
        }

        report.Ratio("process start to the first Home page, median", home.Median(), empty.Median(), "ms", "empty window", limit: 2.5);
    }

    /// <summary>
    /// The line is printed after Present, so the measured time includes the first frame.
    /// </summary>
    public static void OpenEmptyWindow()
    {
        using var video = Sdl.StartVideo();
        using var window = new GlWindow("Empty", LiveWindow.Size);
        window.Gl.Clear(ClearBufferMask.ColorBufferBit);
        window.Present();
        Console.WriteLine(Opened);
    }

    /// <summary>Takes turns at rest and drawing every frame, so that both see the same noise, and gives the mean of each.</summary>
    private static (double Resting, double Drawing) MeasureLoad(LiveWindow window, TarvixQuestProductShell.Page page)
    {
        var host = window.Host;
        window.Shell.ShowOnlyPage(page);
        List<double> resting = [], drawing = [];
        for (var round = 0; round < LoadRounds; round++)
        {
            foreach (var (drawsEveryFrame, loads) in new[] { (false, resting), (true, drawing) })
            {
                host.DrawsEveryFrame = drawsEveryFrame;
                // The figure is thrown away: this half second absorbs the change of mode before
                // the load that counts is measured.
                window.MeasureLoad(Settling);
                loads.Add(window.MeasureLoad(Round));
            }
        }

        host.DrawsEveryFrame = false;
        Report.Note($"{page}: at rest {Spread(resting)}, drawing every frame {Spread(drawing)} % of a core");
        return (resting.Average(), drawing.Average());
    }

    private static string Spread(List<double> values) => $"{values.Min():F1} to {values.Max():F1}";

    /// <summary>
    /// The clock starts before the process does, so loading the runtime counts. The result is NaN
    /// if the line never comes.
    /// </summary>
    private static double MillisecondsUntil(string line, string assembly, params string[] arguments)
    {
        var (start, elapsed) = (Stopwatch.GetTimestamp(), double.NaN);
        using var process = Processes.Start(assembly, arguments);
        // Reads on after the line was found, until the child closes its output. The child thus
        // never blocks on a full pipe, and it has ended before the next start is timed.
        while (process.StandardOutput.ReadLine() is { } output)
        {
            elapsed = output.Contains(line) ? Stopwatch.GetElapsedTime(start).TotalMilliseconds : elapsed;
        }

        process.WaitForExit();
        return elapsed;
    }
}
