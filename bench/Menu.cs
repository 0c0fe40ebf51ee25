/*
 * Matches the command line against two tables of named items and runs the chosen ones in table
 * order, whatever order the names came in. One Report passes through every item, so a single
 * missed check decides the closing line and the exit code: 0 when all passed, 1 after a miss, 2
 * for a name that the table lacks.
 */
namespace Tarvix.Bench;

/// <summary>Runs the benchmarks or the drills that the command line names, or all of one kind.</summary>
internal static class Menu
{
    /// <summary>
    /// Neighbours with equal titles share a heading; with another item between them, the heading
    /// would be printed twice.
    /// </summary>
    private static readonly Item[] Benchmarks =
    [
        new("latency", "From the socket to the game", (report, _) => StreamBenchmarks.Latency(report)),
        new("allocation", "Allocation while streaming", (report, _) => StreamBenchmarks.Allocation(report)),
        new("disk", "Disk writes while streaming", (report, _) => DiskBenchmark.Run(report)),
        new("frame", "Drawing", (report, _) => WindowBenchmarks.Frame(report)),
        new("click-save", "Drawing", (report, _) => SaveClickBenchmark.Run(report)),
        new("rest", "A window at rest", (report, _) => WindowBenchmarks.Rest(report)),
        new("start", "Start-up", (report, _) => WindowBenchmarks.StartUp(report)),
    ];

    private static readonly Item[] Drills =
    [
        new("kill", "Killed while saving", KillDrill.Run),
        new("junk", "Random and damaged datagrams", JunkDrill.Run),
        new("loss", "20 % loss and board restarts", LossDrill.Run),
        new("monkey", "Random use of the control center", MonkeyDrill.Run),
        new("folder", "An unwritable data folder", (report, _) => UnwritableFolderDrill.Run(report)),
        new("soak", "Ten minutes of streaming in the window", (report, _) => SoakDrill.Run(report)),
    ];

    public static int Run(string[] arguments)
    {
        // Without the leading word "drills" all arguments are benchmark names; "drills" alone
        // leaves no names, which selects every drill.
        var (items, names) = arguments is ["drills", .. var rest] ? (Drills, rest) : (Benchmarks, arguments);
        var seed = Random.Shared.Next();
        // When the number does not parse, "--seed" stays among the names and ends in the usage
        // text below. Without "--seed" TryParse is not reached and the random seed stands.
        if (names is [.. var others, "--seed", var digits] && int.TryParse(digits, out seed))
        {
            names = others;
        }

        if (names.Except(items.Select(item => item.Name)).Any())
        {
            Console.Error.WriteLine($"usage: bench {Choices(Benchmarks)}\n       bench drills {Choices(Drills)} [--seed N]");
            return 2;
        }

        // The seed is shown so that a failed drill can be repeated with --seed.
        if (items == Drills)
        {
            Console.WriteLine($"Seed {seed}");
        }

        var report = new Report();
        string? section = null;
        foreach (var item in items.Where(item => names is [] || names.Contains(item.Name)))
        {
            // Items of one section follow each other under one heading.
            if (item.Title != section)
            {
                Report.Heading(section = item.Title);
            }

            // A fresh generator for each item: a drill run alone draws the same numbers as it does
            // among the others.
            item.Run(report, new Random(seed));
        }

        Report.Heading(report.AllPassed ? "Every target was met." : "A target was missed.");
        return report.AllPassed ? 0 : 1;
    }

    private static string Choices(Item[] items) => string.Join(' ', items.Select(item => $"[{item.Name}]"));

    private sealed record Item(string Name, string Title, Action<Report, Random> Run);
}
