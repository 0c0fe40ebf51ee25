/*
 * Counts the files that change in the data folder during ten seconds of streaming, and expects
 * none. The scene and the simulated board are brought up first, and the watcher starts only once
 * the input is connected, which keeps start-up writes out of the count. A deliberate save at the
 * end must be seen by the same watcher, or a count of zero would prove nothing.
 */
using System.Collections.Concurrent;
using Tarvix.BoardSimulator;
using Tarvix.Desktop;

namespace Tarvix.Bench;

/// <summary>Watches the data folder while the whole application streams.</summary>
internal static class DiskBenchmark
{
    private const double Seconds = 10;

    public static void Run(Report report)
    {
        using var host = new HeadlessHost();
        using var board = new SimulatedBoard(host.Network);
        var shell = ControlCenterScene.Build(host.Scene, TarvixQuestProductShell.DefaultCompanionWebsiteUrl);
        shell.ShowOnlyPage(TarvixQuestProductShell.Page.Calibration);
        host.WaitUntil(() => shell.Input is { IsConnected: true, CanPersistControllerProfile: true });

        // Keyed by name, so it counts files, not events: ten changes of one file count once. The
        // watcher raises its events on other threads, hence the concurrent dictionary.
        var touched = new ConcurrentDictionary<string, bool>();
        using var watcher = new FileSystemWatcher(host.DataFolder) { IncludeSubdirectories = true };
        watcher.Created += Note;
        watcher.Changed += Note;
        watcher.Renamed += Note;
        watcher.EnableRaisingEvents = true;

        var clock = Stopwatch.StartNew();
        host.WaitUntil(() => clock.Elapsed.TotalSeconds >= Seconds);
        // Taken before the save below, which adds to the same dictionary.
        var (written, frames) = (touched.Count, shell.Receiver!.PacketsReceived);

        // A save shows that the watcher would have noticed.
        host.Preferences.SetInt("benchmark", 1);
        host.Preferences.Save();
        host.WaitUntil(() => touched.ContainsKey(PreferenceStore.FileName));
        report.Check(
            written == 0,
            $"files written in {Seconds} s of streaming ({frames} frames): {written}; by one save afterwards: {touched.Count - written}");

        void Note(object sender, FileSystemEventArgs change) => touched[change.Name ?? ""] = true;
    }
}
