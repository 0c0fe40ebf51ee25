using System.Globalization;
using System.Numerics;
using Tarvix.InputCore;

namespace Tarvix.Bench;

/// <summary>
/// Kills a process in the middle of saving, again and again, and reads what it left, as the application and a game read it:
/// each file whole, and the two documents of the controller from one save.
/// </summary>
internal static class KillDrill
{
    public const string ChildCommand = "save-until-killed";

    private const int Kills = 300;
    private const int MostRounds = 100_000;
    private const int Copies = 16;

    private static readonly TarvixControllerIdentity Controller = new(0xCAFE, 0x0001, "Drill", "Stick");

    public static void Run(Report report, Random random)
    {
        using var folder = new TemporaryFolder();
        int round = 0, broken = 0, caughtWriting = 0, mixed = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using var child = Processes.Start(Processes.Bench, ChildCommand, folder.Path, $"{round + 2}");
            var finished = child.StandardOutput.ReadLine();
            Thread.Sleep(random.Next(30));
            child.Kill();
            child.WaitForExit();
            round = int.Parse($"{finished}\n{child.StandardOutput.ReadToEnd()}".Trim().Split('\n')[^1], CultureInfo.InvariantCulture);

            // Each file is of the last round that finished or of the one that was cut short, and the pair of one of them. A
            // ".tmp" left stays for the next run, whose first save of the pair completes or discards it.
            var rounds = ReadRounds(folder.Path).ToList();
            broken += rounds.Count(found => found != round && found != round + 1);
            mixed += rounds[0] == rounds[1] ? 0 : 1;
            caughtWriting += Math.Sign(Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories).Length);

            // Each anchor is a file of its own, which no later save writes again.
            Array.ForEach(Directory.GetFiles(folder["Anchors"], "*.json*"), File.Delete);
        }

        report.Check(
            broken == 0,
            $"{Kills} kills, {caughtWriting} of them inside a write: {broken} files held neither their old nor their new content");
        report.Check(mixed == 0, $"{Kills} kills: {mixed} times the calibrations and the profile came from two saves");

        SaveUntilKilled(folder.Path, round + 2, rounds: 1);
        var left = Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(folder.Path, "*.pair", SearchOption.AllDirectories)).ToList();
        var named = left.Count == 0 ? "" : $": {string.Join(", ", left)}";
        report.Check(left.Count == 0, $"after one more round of saves: {left.Count} files left behind by the killed saves{named}");
    }

    /// <summary>Saves every kind of file, filled with the round's number, and prints that number when the round is through.</summary>
    public static void SaveUntilKilled(string folder, int firstRound, int rounds = MostRounds)
    {
        var log = new Log(entry => Console.Error.WriteLine(entry.Message));
        var (preferences, anchors) = (new PreferenceStore(folder, log), new FileAnchorStore(folder, log));
        var previousAnchor = Guid.Empty;
        foreach (var round in Enumerable.Range(firstRound, rounds))
        {
            // Both documents as one, as the control center and a game save them.
            var copies = Enumerable.Range(0, Copies).ToList();
            var overrides = new TarvixControllerOverrideStore(folder);
            var calibrations = overrides.Prepare(
                Controller, new TarvixControllerOverride { axes = [.. copies.Select(_ => new TarvixAxisCalibration("", round))] });
            var profile = new QuestUnifiedProfile { axes = [.. copies.Select(_ => new QuestAxisProfileEntry { sourceIndex = round })] };
            new TarvixQuestProfileStore(folder, TimeProvider.System).Save(
                Controller, profile, "Drill", [(overrides.GetPath(Controller), calibrations)], WaitBudget.From(SafeFile.Patience));
            copies.ForEach(copy => preferences.SetInt($"copy {copy}", round));
            preferences.Save();

            var anchor = anchors.Create(new Pose(new Vector3(round), Quaternion.Identity));
            anchors.SaveAsync(anchor).Wait();
            anchors.EraseAsync(previousAnchor).Wait();
            previousAnchor = anchor;
            if (rounds == MostRounds)
            {
                Console.WriteLine(round);
            }
        }
    }

    /// <summary>The round that each file is of, read as the application reads it; null for a file that is not whole.</summary>
    private static IEnumerable<int?> ReadRounds(string folder)
    {
        var log = new Log(entry => Report.Note(entry.Message));
        var (preferences, anchors) = (new PreferenceStore(folder, log), new FileAnchorStore(folder, log));
        var paths = (new TarvixControllerOverrideStore(folder).GetPath(Controller),
            new TarvixQuestProfileStore(folder, TimeProvider.System).GetPath(Controller));
        var pair = SafeFile.ReadAllText([paths.Item1, paths.Item2], WaitBudget.From(SafeFile.Patience));
        var calibrations = TarvixControllerOverrideStore.Parse(Controller, pair[0].Text);
        var profile = TarvixQuestProfileStore.Parse(Controller, pair[1].Text);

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
