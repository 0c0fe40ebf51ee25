namespace Tarvix.Bench;

/// <summary>
/// The longest frame of a click that saves, in a real window, beside another program that writes and syncs large files, and while
/// another program holds the file that the click saves.
/// </summary>
internal static class SaveClickBenchmark
{
    private const int Clicks = 12;

    // Each run writes 200 MB and flushes them to the disk; a bound, so that the loop ends by itself however long the clicks take.
    private const int MostSyncingRuns = 40;

    private static readonly TimeSpan AfterClick = TimeSpan.FromMilliseconds(400);

    // Only a save that never ends reaches it. A step that ends once the save has ended still times the frame that applies it.
    private static readonly TimeSpan MostSettling = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan SettlingStep = TimeSpan.FromMilliseconds(50);

    public static void Run(Report report)
    {
        using var window = new LiveWindow();
        var shell = window.Shell;
        var parts = shell.Parts!;

        // Ticks between the two modes, as a user trying them does; each tick changes the setting and saves it.
        var tick = 0;
        void TickStickMode() => Activate(parts, tick++ % 2 == 0 ? "STANDARD VECTOR2 Secondary Border" : "[X] INDEPENDENT AXES");
        void SaveCalibration() => Activate(parts, "SAVE CALIBRATION");
        (string Name, TarvixQuestProductShell.Page Page, Action Click)[] clicks =
        [
            ("a tick of the stick read mode", TarvixQuestProductShell.Page.Bluetooth, TickStickMode),
            ("SAVE CALIBRATION", TarvixQuestProductShell.Page.Calibration, SaveCalibration),
        ];

        // Once before, so that the first run of the code and the first drawing of its glyphs are not what is timed.
        Array.ForEach(clicks, click => LongestFrame(window, click.Page, click.Click, rounds: 2));
        var quiet = clicks.Select(click => LongestFrame(window, click.Page, click.Click)).ToList();
        var quietFrames = window.TimeFrames(AfterClick * 3, window.Host.RunFrame).Max();

        // Each click's own file: the stick read mode is a preference, SAVE CALIBRATION writes the controller's profile.
        string[] savedFiles = [Path.Combine(window.Host.Scene.Host.DataFolder, PreferenceStore.FileName), shell.Input!.UnifiedProfilePath];
        List<double> held = [];
        List<int> refused = [];
        for (var i = 0; i < clicks.Length; i++)
        {
            var errors = window.Errors;
            using (new HeldFile(savedFiles[i]))
            {
                held.Add(LongestFrame(window, clicks[i].Page, clicks[i].Click));
            }

            refused.Add(window.Errors - errors);

            // The saves that waited for the holder end now, before the next clicks are timed.
            window.TimeFrames(AfterClick, window.Host.RunFrame);
            for (var settling = Stopwatch.StartNew(); IsSaving(window) && settling.Elapsed < TimeSpan.FromMinutes(1);)
            {
                window.TimeFrames(AfterClick, window.Host.RunFrame);
            }
        }

        List<double> busy;
        double busyFrames;
        using (var disk = new SyncingDisk(Path.Combine(window.Host.Scene.Host.DataFolder, "syncing-load.bin")))
        {
            busy = [.. clicks.Select(click => LongestFrame(window, click.Page, click.Click))];
            busyFrames = window.TimeFrames(AfterClick * 3, window.Host.RunFrame).Max();
            Report.Note($"{disk.Runs} runs of 200 MB written and synced beside the clicks");
        }

        Report.Note($"without a click: longest frame {busyFrames:F1} ms beside the syncing disk, {quietFrames:F1} ms on a quiet one");

        for (var i = 0; i < clicks.Length; i++)
        {
            Report.Note($"{clicks[i].Name}: longest frame {busy[i]:F1} ms beside the syncing disk, {quiet[i]:F1} ms on a quiet one, "
                + $"{held[i]:F1} ms while another program holds its file ({refused[i]} refused saves logged)");
        }

        report.Check(
            busy.Max() <= 100,
            "a click that saves, beside a disk that syncs: "
            + string.Join("; ", clicks.Select((click, i) => $"{click.Name} {busy[i]:F1} ms (quiet disk {quiet[i]:F1} ms)"))
            + "; the longest frame at most 100 ms");
        report.Check(
            held.Max() <= 100,
            "a click that saves while another program holds the file: "
            + string.Join("; ", clicks.Select((click, i) => $"{click.Name} {held[i]:F1} ms (file free {quiet[i]:F1} ms)"))
            + "; the longest frame at most 100 ms");
    }

    private static bool IsSaving(LiveWindow window) =>
        window.Host.Scene.Host.Preferences.IsSaving || window.Shell.Input!.IsSavingControllerOverride;

    /// <summary>The longest frame of a click and of the frames that follow it, in which its result arrives, over several clicks.</summary>
    private static double LongestFrame(LiveWindow window, TarvixQuestProductShell.Page page, Action click, int rounds = Clicks)
    {
        window.Shell.ShowOnlyPage(page);
        window.TimeFrames(AfterClick, window.Host.RunFrame);
        var longest = 0.0;
        for (var i = 0; i < rounds; i++)
        {
            var clicked = false;
            var frames = window.TimeFrames(AfterClick, () =>
            {
                if (!clicked)
                {
                    clicked = true;
                    click();
                }

                window.Host.RunFrame();
            });
            longest = Math.Max(longest, frames.Max());

            // Beside a slow disk, or a file that is held, the result may come after the window: the frame that applies it counts.
            for (var settling = Stopwatch.StartNew(); IsSaving(window) && settling.Elapsed < MostSettling;)
            {
                longest = Math.Max(longest, window.TimeFrames(SettlingStep, window.Host.RunFrame).Max());
            }
        }

        return longest;
    }

    private static void Activate(ControlCenterParts parts, string name) =>
        parts.Targets.All.First(target => target.Rect.Object.Name == name && target.PageRoot.IsActiveInHierarchy).Activate();

    /// <summary>Another program's save of a file, under way until disposed: its save lock, held on a thread of its own.</summary>
    private sealed class HeldFile : IDisposable
    {
        private readonly ManualResetEventSlim _release = new();
        private readonly Thread _thread;

        public HeldFile(string path)
        {
            using var taken = new ManualResetEventSlim();
            _thread = new Thread(() =>
            {
                using var held = SafeFile.Lock(path);
                taken.Set();
                _release.Wait();
            });
            _thread.Start();
            if (!taken.Wait(TimeSpan.FromMinutes(1)))
            {
                throw new TimeoutException($"The save lock of {path} could not be taken.");
            }
        }

        public void Dispose()
        {
            _release.Set();
            _thread.Join();
            _release.Dispose();
        }
    }

    /// <summary>Another program that writes a large file and syncs it, again and again, until disposed; stopped by its id.</summary>
    private sealed class SyncingDisk : IDisposable
    {
        private readonly Thread _thread;
        private readonly ManualResetEventSlim _stop = new();
        private readonly Lock _gate = new();
        private Process? _process;

        public SyncingDisk(string path)
        {
            _thread = new Thread(() =>
            {
                for (; Runs < MostSyncingRuns && !_stop.IsSet; Runs++)
                {
                    var process = Process.Start(new ProcessStartInfo(
                        "dd", [$"if=/dev/zero", $"of={path}", "bs=1M", "count=200", "conv=fsync"])
                    { RedirectStandardError = true })!;
                    lock (_gate)
                    {
                        _process = process;
                    }

                    process.StandardError.ReadToEnd();
                    process.WaitForExit();
                    lock (_gate)
                    {
                        _process = null;
                    }

                    process.Dispose();
                }
            });
            _thread.Start();

            // Under way before the first click.
            Thread.Sleep(TimeSpan.FromSeconds(1));
        }

        public int Runs { get; private set; }

        public void Dispose()
        {
            _stop.Set();
            lock (_gate)
            {
                try
                {
                    _process?.Kill();
                }
                catch (InvalidOperationException)
                {
                    // It had ended.
                }
            }

            _thread.Join();
            _stop.Dispose();
        }
    }
}
