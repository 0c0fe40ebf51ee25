using System.Diagnostics;
using Tarvix.InputCore;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>A game and the control center share one data folder, and so its files.</summary>
public sealed class SharedDataFolderTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 500;

    private const string AllDocuments = "1234_5678_Flight_Stick_Pro_B6CD96FB.json, preferences.json, quest_1234_5678.json";

    // A few seconds on a quiet machine; beside a disk that syncs large files each of their thousands of flushes may take a second.
    // Only a deadlock should fail it.
    private static readonly TimeSpan WritersLimit = TimeSpan.FromMinutes(10);

    private static readonly TarvixControllerIdentity Stick = SavingProcess.Stick;

    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The other process may reach the folder through a symbolic link, and the two must still take turns.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_processes_that_save_beside_a_reader_lose_no_file_and_no_save(bool throughALink)
    {
        // Every file is there before the writers start, so a read that finds none has been misled.
        Assert.Empty(SavingProcess.Save(_folder.Path, "first", 1));
        Assert.Empty(SavingProcess.Save(_folder.Path, "second", 1));
        using var elsewhere = new TemporaryFolder();
        var otherPath = throughALink ? Directory.CreateSymbolicLink(elsewhere["data"], _folder.Path).FullName : _folder.Path;
        var clock = Stopwatch.StartNew();
        using var other = SavingProcess.Start(otherPath, "second", Rounds);
        Patience.WaitUntil(() => other.Output.Count > 0 || other.Errors.Count > 0);
        var writer = new Attempt<List<string>>(() => SavingProcess.Save(_folder.Path, "first", Rounds));

        var reader = new Reader(_folder.Path);
        for (var deadline = DateTime.UtcNow + WritersLimit; !writer.IsCompleted || !other.Output.Contains(SavingProcess.Finished);)
        {
            Assert.True(DateTime.UtcNow < deadline, "The writers did not finish.");
            reader.ReadAll();
        }

        var failedSaves = writer.Result.Concat(other.Errors).ToList();
        var absent = reader.Absent.CountBy(document => document).Select(count => $"{count.Key} {count.Value}");
        output.WriteLine($"{reader.Reads} reads in {clock.Elapsed.TotalSeconds:0.0} s, absent: {string.Join(", ", absent)}");
        output.WriteLine($"{failedSaves.Count} failed saves: {string.Join(" | ", failedSaves.Distinct())}");
        var exitCode = other.WaitForExit();
        var revision = new TarvixQuestProfileStore(_folder.Path, TimeProvider.System).TryLoad(Stick, out var profile)
            ? profile.revision
            : -1;
        var round = new TarvixControllerOverrideStore(_folder.Path).TryLoad(Stick, out var calibrations)
            ? calibrations.axes[0]!.axisIndex
            : -1;
        var preferences = new PreferenceStore(_folder.Path, new Log(_ => { }));
        var lostKeys = Enumerable.Range(1, Rounds)
            .SelectMany(n => new[] { $"first.{n}", $"second.{n}" })
            .Count(key => !preferences.HasKey(key));
        output.WriteLine($"Revision {revision}, {lostKeys} preferences lost.");
        var documents = Directory.GetFiles(_folder.Path, "*.json", SearchOption.AllDirectories).Select(Path.GetFileName);

        // Every save counted the one before it, so the revision is the number of saves; each writer's last round is kept.
        Assert.Equal(
            (0, 0, 0, 0, 2 + (2 * Rounds), Rounds, Rounds, Rounds, 0, AllDocuments),
            (reader.Absent.Count, reader.WentBack, failedSaves.Count, exitCode, revision, round, preferences.GetInt("first"),
                preferences.GetInt("second"), lostKeys, string.Join(", ", documents.Order(StringComparer.Ordinal))));
        Assert.Equal(
            AllDocuments.Replace(".json", ".json.lock", StringComparison.Ordinal),
            string.Join(", ", Directory.GetFiles(_folder.Path, "*", SearchOption.AllDirectories)
                .Select(Path.GetFileName).Where(name => !name!.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal)));
    }

    // Another program, or an older copy of this one, holds a file without sharing it for a moment: the ".tmp" file while it
    // writes it, or the target just after it renamed its new file into place.
    [Theory]
    [InlineData("override", false)]
    [InlineData("override", true)]
    [InlineData("profile", false)]
    [InlineData("profile", true)]
    [InlineData("preferences", false)]
    [InlineData("preferences", true)]
    public void A_file_that_another_program_holds_for_a_moment_is_waited_for(string document, bool saving)
    {
        Assert.Empty(SavingProcess.Save(_folder.Path, "first", 1));
        var overrides = new TarvixControllerOverrideStore(_folder.Path);
        var profiles = new TarvixQuestProfileStore(_folder.Path, TimeProvider.System);
        Func<PreferenceStore> preferences = () => new PreferenceStore(_folder.Path, new Log(_ => { }));
        (string Path, Func<bool> Load, Func<bool> Save) subject = document switch
        {
            "override" => (overrides.GetPath(Stick), () => overrides.TryLoad(Stick, out _), () => overrides.Save(Stick, new()) != ""),
            "profile" => (profiles.GetPath(Stick), () => profiles.TryLoad(Stick, out _), () => profiles.Save(Stick, null, null) != null),
            _ => (_folder[PreferenceStore.FileName], () => preferences().HasKey("first"), () => Changed(preferences()).Save()),
        };

        bool waited;
        Attempt<bool> attempt;
        using (HeldElsewhere.Open(subject.Path + (saving ? ".tmp" : "")))
        {
            attempt = new(saving ? subject.Save : subject.Load);
            waited = attempt.IsSeenWaiting();
        }

        Assert.Equal((true, true), (waited, attempt.Result));
    }

    [Fact]
    public void A_save_waits_for_another_about_two_seconds_at_most_and_a_reader_never()
    {
        var profiles = new TarvixQuestProfileStore(_folder.Path, TimeProvider.System);
        var preferences = new PreferenceStore(_folder.Path, new Log(_ => { }));
        profiles.Save(Stick, null, null);

        Attempt<QuestUnifiedProfile> next;
        using (HeldElsewhere.Saving(profiles.GetPath(Stick)))
        {
            next = new(() => profiles.Save(Stick, null, null));
            Assert.True(profiles.TryLoad(Stick, out var meanwhile));
            Assert.Equal(1, meanwhile.revision);
            Assert.True(next.IsSeenWaiting());
        }

        Assert.Equal(2, next.Result.revision);

        var edited = new QuestUnifiedProfile { revision = 5 };
        using (HeldElsewhere.Saving(profiles.GetPath(Stick), _folder[PreferenceStore.FileName]))
        {
            // Refused while the other save is still under way, however late its thread started.
            var refused = new Attempt<Exception?>(() => Record.Exception(() => profiles.Save(Stick, edited, null)));
            Assert.False(Changed(preferences).Save());
            Assert.IsAssignableFrom<IOException>(refused.Result);
        }

        Assert.Equal((5, 0, ""), (edited.revision, edited.savedUnixMs, edited.lastEditor));
        Assert.True(profiles.TryLoad(Stick, out var stored));
        Assert.Equal(2, stored.revision);
        Assert.False(File.Exists(_folder[PreferenceStore.FileName]));
        Assert.True(preferences.Save());
    }

    // The other save ends late, and a program still holds the temporary file then: the lock and the write wait in turn. The
    // save's clock stands still until the test moves it on, so that the patience is counted the same on any machine.
    [Theory]
    [InlineData(SaveKind.Unattended)]
    [InlineData(SaveKind.Asked)]
    public void A_preference_save_waits_its_patience_once_whichever_of_its_steps_wait(SaveKind kind)
    {
        var patience = kind == SaveKind.Asked ? SafeFile.Patience : SafeFile.BriefPatience;
        var clock = new CountedClock();
        var preferences = new PreferenceStore(_folder.Path, new Log(_ => { }), new FileWriters(), clock);
        using var temporary = HeldElsewhere.Open(_folder[PreferenceStore.FileName] + ".tmp");
        Attempt<bool> save;
        using (var holder = SavingProcess.Hold(_folder[PreferenceStore.FileName]))
        {
            Patience.WaitUntil(() => holder.Output.Contains(SavingProcess.Holding) || holder.Errors.Count > 0);
            Assert.Empty(holder.Errors);
            save = new(() => Changed(preferences).Save(kind));

            // Read once as the budget is made and once as a try of the lock fails: three quarters of it go on the lock.
            clock.WaitForReads(2);
            clock.Advance(patience * 0.75);
        }

        // Once the holder is gone, at most one try of the lock reads the clock still: the others are tries of the write.
        clock.WaitForReads(3);
        Assert.False(save.IsCompleted, "The save gave up before its patience was spent.");
        clock.Advance(patience * 0.25);

        Assert.False(save.Result);
        Assert.Contains(PreferenceStore.FileName + ".tmp", preferences.SaveError, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_waits_for_another_process_and_not_for_one_that_was_killed_in_the_middle()
    {
        var profiles = new TarvixQuestProfileStore(_folder.Path, TimeProvider.System);
        profiles.Save(Stick, null, null);
        var clock = Stopwatch.StartNew();
        using (var holder = SavingProcess.Hold(profiles.GetPath(Stick)))
        {
            Patience.WaitUntil(() => holder.Output.Contains(SavingProcess.Holding) || holder.Errors.Count > 0);
            Assert.Empty(holder.Errors);
            clock.Restart();
            Assert.IsAssignableFrom<IOException>(Record.Exception(() => profiles.Save(Stick, null, null)));
            output.WriteLine($"Refused after {clock.Elapsed.TotalSeconds:0.000} s while another process held the lock.");
        }

        // Disposing the holder killed it.
        clock.Restart();
        Assert.Equal(2, profiles.Save(Stick, null, null).revision);
        output.WriteLine($"Saved in {clock.Elapsed.TotalMilliseconds:0.0} ms once the holder was killed.");
    }

    // The saves' clock stands still: a frame that waited for the held file would not return before the holder ends by itself.
    [Fact]
    public void While_another_process_holds_the_preferences_no_frame_waits_for_it_and_the_save_follows_by_itself()
    {
        using var host = new HeadlessHost(new CountedClock()) { SettlesSaves = false };
        var direct = host.Scene.CreateObject("App").Add<TarvixDirectGamepadSource>();
        host.Preferences.SetInt("first", 1);
        var path = Path.Combine(host.DataFolder, PreferenceStore.FileName);
        using (var holder = SavingProcess.Hold(path))
        {
            Patience.WaitUntil(() => holder.Output.Contains(SavingProcess.Holding) || holder.Errors.Count > 0);
            Assert.Empty(holder.Errors);

            // Nobody asks for a gamepad's first profile to be saved: it is handed to the file's writer, and the frames go on.
            host.Gamepads.Plug("Test Pad");
            host.Step();
            host.Run(3);
            Assert.True(host.Preferences.IsSaving);
            host.WaitUntil(() => host.Preferences.SavingNotice == $"Waiting for another program that holds {path}…");
        }

        var profiles = $"Tarvix.DirectGamepad.Profiles.v1.{direct.ActivePersistentDeviceKey}";
        Assert.Equal([profiles, "first"], host.Preferences.UnsavedKeys);
        host.WaitUntil(() => !host.Preferences.IsSaving);
        var stored = new PreferenceStore(host.DataFolder, new Log(_ => { }));
        var profile = stored.GetString(profiles);
        Assert.Equal((null, 1, true), (host.Preferences.SaveError, stored.GetInt("first"), profile.Contains("\"name\":\"Default\"")));
    }

    [Fact]
    public void A_save_that_nobody_asked_for_leaves_a_held_file_to_the_retry_that_is_due_in_the_same_frame()
    {
        // The saves' clock stands still until the test moves it on: each save gives up when it is told to.
        var clock = new CountedClock();
        using var host = new HeadlessHost(clock) { SettlesSaves = false };
        host.Scene.CreateObject("App").Add<TarvixDirectGamepadSource>();
        using (var holder = SavingProcess.Hold(Path.Combine(host.DataFolder, PreferenceStore.FileName)))
        {
            Patience.WaitUntil(() => holder.Output.Contains(SavingProcess.Holding) || holder.Errors.Count > 0);
            host.Preferences.SetInt("first", 1);
            host.Preferences.SaveSoon(SaveKind.Unattended);
            clock.WaitForReads(2);
            clock.Advance(SafeFile.BriefPatience);
            host.WaitUntil(() => host.Preferences.SaveError is not null);

            // The retry comes first in the frame, then the new gamepad's first profile, which joins it.
            host.Gamepads.Plug("Test Pad");
            host.Step(1);
            Assert.True(host.Preferences.IsSaving);
            clock.WaitForReads(2);
            clock.Advance(SafeFile.BriefPatience);

            // Refused, and nothing else waits behind it: a save of the profile's own would wait for the clock to move again.
            host.WaitUntil(() => !host.Preferences.IsSaving);
            Assert.NotNull(host.Preferences.SaveError);
        }

        host.WaitUntil(() => host.Preferences.SaveError is null);
    }

    // .NET keeps a named mutex of the system as a file under /tmp, whatever TMPDIR says, so a lock must not be one.
    [Theory]
    [InlineData("size=64k")]
    [InlineData("size=1m,ro")]
    [InlineData("size=1m,nr_inodes=1")]
    public void Saves_need_nothing_of_a_temporary_folder_that_is_full_read_only_or_out_of_inodes(string tmpfs)
    {
        const int CannotMount = 77;
        Assert.SkipUnless(OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess, "Needs root on Linux, to mount in a namespace.");
        Assert.SkipWhen(
            AppContext.BaseDirectory.StartsWith("/tmp/", StringComparison.Ordinal), "The tests themselves are under /tmp.");
        using (var trial = new ChildProcess(null, "unshare", "--mount", "true"))
        {
            Assert.SkipUnless(trial.WaitForExit() == 0, $"Mount namespaces cannot be made here: {string.Join(' ', trial.Errors)}");
        }

        using var data = new TemporaryFolder(AppContext.BaseDirectory);

        // A mount namespace of the saving process's own, in which a small tmpfs, then filled, stands in for /tmp.
        var script = $"mount -t tmpfs -o {tmpfs} tmpfs /tmp || exit {CannotMount}; {{ cat /dev/zero > /tmp/fill; }} 2>/dev/null; "
            + "exec dotnet \"$@\"";
        using var saver = new ChildProcess(
            null, "unshare", "--mount", "sh", "-c", script, "sh", SavingProcess.Program, SavingProcess.Mode, data.Path, "first", "3");
        var exitCode = saver.WaitForExit();
        Assert.SkipWhen(exitCode == CannotMount, $"A tmpfs cannot be mounted here: {string.Join(' ', saver.Errors)}");

        var saved = new PreferenceStore(data.Path, new Log(_ => { })).GetInt("first");
        Assert.Equal((0, "", 3), (exitCode, string.Join('\n', saver.Errors), saved));
    }

    private static PreferenceStore Changed(PreferenceStore preferences)
    {
        preferences.SetInt("changed", preferences.GetInt("changed") + 1);
        return preferences;
    }

    /// <summary>Loads the documents again and again, as a game does that follows the control center's edits.</summary>
    private sealed class Reader(string folder)
    {
        private readonly TarvixControllerOverrideStore _overrides = new(folder);
        private readonly TarvixQuestProfileStore _profiles = new(folder, TimeProvider.System);
        private long _revision;
        private int _first;
        private int _second;

        public int Reads { get; private set; }

        public List<string> Absent { get; } = [];

        /// <summary>How often a profile, or a writer's preference, came back older than the one read before it.</summary>
        public int WentBack { get; private set; }

        public void ReadAll()
        {
            Reads++;
            if (!_overrides.TryLoad(Stick, out _))
            {
                Absent.Add("override");
            }

            if (!_profiles.TryLoad(Stick, out var profile))
            {
                Absent.Add("profile");
            }
            else
            {
                WentBack += profile.revision < _revision ? 1 : 0;
                _revision = profile.revision;
            }

            var preferences = new PreferenceStore(folder, new Log(_ => { }));
            if (!preferences.HasKey("first") || !preferences.HasKey("second"))
            {
                Absent.Add("preferences");
            }
            else
            {
                var (first, second) = (preferences.GetInt("first"), preferences.GetInt("second"));
                WentBack += first < _first || second < _second ? 1 : 0;
                (_first, _second) = (first, second);
            }

            // As another program reads the file, without waiting.
            try
            {
                File.ReadAllBytes(_profiles.GetPath(Stick));
            }
            catch (IOException)
            {
                Absent.Add("plain read");
            }
        }
    }
}
