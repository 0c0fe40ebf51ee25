/*
 * Run keeps the live window streaming and reduces each minute to one Holdings record, the least of
 * its samples. The record of the fifth minute is then the baseline for the tenth, which leaves the
 * first minutes out of the judgement. Memory may grow by a fixed slack, while threads, sockets and
 * handles may not grow at all.
 */
namespace Tarvix.Bench;

/// <summary>Streams in the window for ten minutes, run as the application runs it, and watches what the process holds and uses.</summary>
internal static class SoakDrill
{
    private const int Minutes = 10;
    private const int SamplesPerMinute = 6;
    private const double MegabytesOfSlack = 10;

    public static void Run(Report report)
    {
        using var window = new LiveWindow();
        var network = (LoopbackNetwork)window.Host.Scene.Host.Network;
        var minutes = new List<Holdings>();
        for (var minute = 1; minute <= Minutes; minute++)
        {
            var loads = new List<double>();
            // The query is lazy: Aggregate below runs it, and each sample first runs the window
            // for 10 seconds. It must be enumerated just once, or the minute would be streamed
            // again, and loads is empty until then.
            var samples = Enumerable.Range(0, SamplesPerMinute).Select(_ =>
            {
                loads.Add(window.MeasureLoad(TimeSpan.FromMinutes(1) / SamplesPerMinute));
                return Holdings.Now(network);
            });

            // A status probe holds a thread and a socket for a moment, so the least of each minute counts.
            minutes.Add(samples.Aggregate((a, b) => a.Least(b)));
            // A load is a percentage of one core, so an average of 5 gives 5 / 100 * 60 = 3
            // seconds per minute.
            var processorSeconds = loads.Average() / 100 * 60;
            Report.Note($"minute {minute,2}: {minutes[^1]}, {processorSeconds:F1} s of processor time");
        }

        var (middle, last, receiver) = (minutes[Minutes / 2 - 1], minutes[^1], window.Shell.Receiver!);
        report.Check(
            last.Memory <= middle.Memory + MegabytesOfSlack,
            $"memory over the last five minutes: {last.Memory - middle.Memory:+0.0;-0.0} MB");
        report.Check(
            last.Threads <= middle.Threads && last.Sockets <= middle.Sockets && last.Handles <= middle.Handles,
            "threads, sockets and handles did not grow");
        report.Check(
            receiver is { IsConnected: true, StreamTimeouts: 0 } && window.Errors == 0,
            $"{receiver.PacketsReceived} frames, {receiver.SequenceGaps} gaps, "
            + $"{receiver.StreamTimeouts} time-outs, {window.Errors} errors");
    }

    private sealed record Holdings(double Memory, int Threads, int Sockets, int Handles)
    {
        public static Holdings Now(LoopbackNetwork network)
        {
            // A Process object caches what it has read, so each sample takes a new one.
            using var process = Process.GetCurrentProcess();
            return new(process.WorkingSet64 / 1e6, process.Threads.Count, network.OpenSocketCount, process.HandleCount);
        }

        /// <summary>
        /// Each value is taken on its own, so the result may match no single sample: 100 MB with 20
        /// threads and 98 MB with 22 give 98 MB with 20.
        /// </summary>
        public Holdings Least(Holdings other) => new(
            Math.Min(Memory, other.Memory),
            Math.Min(Threads, other.Threads),
            Math.Min(Sockets, other.Sockets),
            Math.Min(Handles, other.Handles));

        public override string ToString() => $"{Memory:F0} MB, {Threads} threads, {Sockets} sockets, {Handles} handles";
    }
}
