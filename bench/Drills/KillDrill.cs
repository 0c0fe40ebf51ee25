using System.Globalization;
using System.Numerics;
using Tarvix.InputCore;

namespace Tarvix.Bench;

/// <summary>Kills a process in the middle of saving, again and again, and reads what it left.</summary>
internal static class KillDrill
{
    public const string ChildCommand = "save-until-killed";

    private const int Kills = 200;
    private const int MostRounds = 100_000;
    private const int Copies = 16;

    private static readonly TarvixControllerIdentity Controller = new(0xCAFE, 0x0001, "Drill", "Stick");

    public static void Run(Report report, Random random)
    {
        using var folder = new TemporaryFolder();
        int round = 0, broken = 0, caughtWriting = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using var child = Processes.Start(Processes.Bench, ChildCommand, folder.Path, $"{round + 2}");
            var finished = child.StandardOutput.ReadLine();
            Thread.Sleep(random.Next(30));
            child.Kill();
            child.WaitForExit();
            round = int.Parse($"{finished}\n{child.StandardOutput.ReadToEnd()}".Trim().Split('\n')[^1], CultureInfo.InvariantCulture);

            // Each file is of the last round that finished or of the one that was cut short.
            broken += ReadRounds(folder.Path).Count(found => found != round && found != round + 1);
            var leftovers = Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories);
            caughtWriting += Math.Sign(leftovers.Length);
            Array.ForEach([.. leftovers, .. Directory.GetFiles(folder["Anchors"], "*.json")], File.Delete);
        }

        report.Check(
            broken == 0,
            $"{Kills} kills, {caughtWriting} of them inside a write: {broken} files held neither their old nor their new content");
    }

    /// <summary>Saves every kind of file, filled with the round's number, and prints that number when the round is through.</summary>
    public static void SaveUntilKilled(string folder, int firstRound)
    {
        var log = new Log(entry => Console.Error.WriteLine(entry.Message));
        var (preferences, anchors) = (new PreferenceStore(folder, log), new FileAnchorStore(folder, log));
        var previousAnchor = Guid.Empty;
        foreach (var round in Enumerable.Range(firstRound, MostRounds))
        {
            var copies = Enumerable.Range(0, Copies).ToList();
            new TarvixControllerOverrideStore(folder).Save(
                Controller, new TarvixControllerOverride { axes = [.. copies.Select(_ => new TarvixAxisCalibration("", round))] });
            var profile = new QuestUnifiedProfile { axes = [.. copies.Select(_ => new QuestAxisProfileEntry { sourceIndex = round })] };
            new TarvixQuestProfileStore(folder, TimeProvider.System).Save(Controller, profile, "Drill");
            copies.ForEach(copy => preferences.SetInt($"copy {copy}", round));
            preferences.Save();

            var anchor = anchors.Create(new Pose(new Vector3(round), Quaternion.Identity));
            anchors.SaveAsync(anchor).Wait();
            anchors.EraseAsync(previousAnchor).Wait();
            previousAnchor = anchor;
            Console.WriteLine(round);
        }
    }

    /// <summary>The round that each file is of, read as the application reads it; null for a file that is not whole.</summary>
    private static IEnumerable<int?> ReadRounds(string folder)
    {
        var log = new Log(entry => Report.Note(entry.Message));
        var (preferences, anchors) = (new PreferenceStore(folder, log), new FileAnchorStore(folder, log));
        new TarvixControllerOverrideStore(folder).TryLoad(Controller, out var calibrations);
        new TarvixQuestProfileStore(folder, TimeProvider.System).TryLoad(Controller, out var profile);

        yield return Unanimous(calibrations?.axes.Select(axis => axis?.axisIndex));
        yield return Unanimous(profile?.axes.Select(axis => axis?.sourceIndex));
        yield return Unanimous(Enumerable.Range(0, Copies).Select(copy => (int?)preferences.GetInt($"copy {copy}")));
        foreach (var file in Directory.GetFiles(Path.Combine(folder, "Anchors"), "*.json"))
        {
            var uuid = Guid.Parse(Path.GetFileNameWithoutExtension(file));
            anchors.LoadUnboundAsync(uuid, []).Wait();
            yield return anchors.TryGetPose(uuid, out var pose) ? (int)pose.Position.Z : null;
        }

        static int? Unanimous(IEnumerable<int?>? values) =>
            values?.Count() == Copies && values.Distinct().ToArray() is [var only] ? only : null;
    }
}
