using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Time.Testing;
using Tarvix.Desktop;
using Tarvix.Platform;

namespace Tarvix.Headless;

/// <summary>The platform without a window: a stepped clock, scripted devices, a temporary data folder and the loopback network.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 72;

    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private readonly FakeTimeProvider _frameTime = new();
    private readonly ConcurrentQueue<LogEntry> _log = new();
    private readonly TemporaryFolder _folder;
    private readonly FontSet _font = new();
    private readonly TimeProvider _time;
    private readonly bool _anchorFiles;

    /// <param name="time">The clock of background work and save times; the real one unless given.</param>
    /// <param name="network">A loopback network of this host's own unless given.</param>
    /// <param name="anchorFiles">Keeps anchors in files of the data folder, as a desktop does, not in <see cref="Anchors"/>.</param>
    /// <param name="dataFolderName">A folder of this relative path in the temporary one is the data folder, as a long one.</param>
    /// <param name="dataFolderParent">Where the data folder is made; the system's temporary folder unless given.</param>
    public HeadlessHost(
        TimeProvider? time = null, INetwork? network = null, bool anchorFiles = false, string? dataFolderName = null,
        string? dataFolderParent = null)
    {
        _folder = new(dataFolderParent);
        DataFolder = dataFolderName is null ? _folder.Path : Directory.CreateDirectory(_folder[dataFolderName]).FullName;
        _time = time ?? TimeProvider.System;
        _anchorFiles = anchorFiles;
        Network = network ?? new LoopbackNetwork();
        Gui = new GuiUser(this);
        Scene = CreateScene();
    }

    public Scene Scene { get; private set; }

    public string DataFolder { get; }

    public PreferenceStore Preferences => Scene.Host.Preferences;

    public INetwork Network { get; }

    public TrackingState Tracking { get; } = new();

    public ScriptedGamepads Gamepads { get; } = new();

    public ScriptedAnchors Anchors { get; } = new();

    public ScriptedOperatingSystem OperatingSystem { get; } = new();

    public ScriptedResources Resources { get; } = new();

    public GuiUser Gui { get; }

    /// <summary>
    /// Whether each frame first lets the saves handed to the writers before it end, as a quick disk would, so that it sees
    /// their results: the frame after a click has them. Off for a test that watches a save wait.
    /// </summary>
    public bool SettlesSaves { get; set; } = true;

    public IReadOnlyCollection<LogEntry> Log => _log;

    /// <summary>Runs one frame, some time after the previous one.</summary>
    public void Step(double seconds = FrameSeconds)
    {
        if (SettlesSaves)
        {
            WaitForWriters();
        }

        _frameTime.Advance(TimeSpan.FromSeconds(seconds));
        Anchors.BeginFrame();
        Scene.Step();
        Scene.RunGuiPass(Gui.ScreenSize, density: 1f);
        Tracking.EndFrame();
        Gamepads.EndFrame();
    }

    /// <summary>Runs frames until the stepped clock has moved on by a duration. No real time passes.</summary>
    public void Run(double seconds)
    {
        for (var end = Scene.Clock.UnscaledTime + seconds; Scene.Clock.UnscaledTime < end;)
        {
            Step();
        }
    }

    /// <summary>Runs frames until a condition holds. The stepped clock never outruns real time, in which the workers live.</summary>
    /// <exception cref="TimeoutException">The condition did not come true.</exception>
    public void WaitUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string description = "")
    {
        for (var start = Stopwatch.GetTimestamp(); !condition();)
        {
            if (Stopwatch.GetElapsedTime(start) > Deadline)
            {
                throw new TimeoutException($"Gave up waiting for {description}. The log:\n{string.Join('\n', _log.TakeLast(20))}");
            }

            Thread.Sleep(2);
            Step(0.002);
        }
    }

    /// <summary>Ends the application and gives it an empty scene. Files, anchors, devices and the network stay.</summary>
    public void Restart()
    {
        Scene.Dispose();
        WaitForWriters();
        Anchors.Restart();
        Scene = CreateScene();
    }

    /// <summary>Shuts down. The scene logs exceptions instead of raising them, so they are raised here.</summary>
    public void Dispose()
    {
        Scene.Dispose();
        WaitForWriters();
        _folder.Dispose();
        if (TakeLoggedExceptions() is [_, ..] exceptions)
        {
            throw new AggregateException("The scene logged exceptions.", exceptions);
        }
    }

    /// <summary>Empties the log and returns the exceptions in it.</summary>
    public List<Exception> TakeLoggedExceptions()
    {
        var exceptions = _log.Select(entry => entry.Exception).OfType<Exception>().ToList();
        _log.Clear();
        return exceptions;
    }

    // As an application that ends lets its saves under way finish, so that the next start, or the deleted folder, sees them.
    private void WaitForWriters()
    {
        if (!Scene.Host.Writers.WaitUntilIdle(Deadline))
        {
            throw new TimeoutException("A save was still under way.");
        }
    }

    private Scene CreateScene()
    {
        var log = new Log(_log.Enqueue);
        return new(new HostServices
        {
            Log = log,
            DataFolder = DataFolder,
            Network = Network,
            Gamepads = Gamepads,
            Tracking = Tracking,
            Anchors = _anchorFiles ? new FileAnchorStore(DataFolder, log) : Anchors,
            Resources = Resources,
            OperatingSystem = OperatingSystem,
            Font = _font,
            Time = _time,
            FrameTime = _frameTime,
        });
    }
}
