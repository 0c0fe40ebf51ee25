using System.Globalization;
using System.Runtime.Versioning;
using System.Text;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>The lock that every save of a file takes: who may let it go, which file it belongs to, and who may take it.</summary>
public sealed class SaveLockTests(ITestOutputHelper output) : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // As after an await that ends on another thread: the work that holds the lock goes on there.
    [Fact]
    public void A_lock_is_let_go_from_whatever_thread_its_work_ends_on_and_once_per_taking()
    {
        var path = _folder["preferences.json"];
        var taken = SafeFile.Lock(path);
        bool? savedElsewhereMeanwhile = null;
        Exception? failure = null;
        var goingOn = new Thread(() =>
        {
            try
            {
                // The taking is handed on: a write there needs no lock of its own.
                SafeFile.Write(taken, path, "{}"u8, WaitBudget.From(SafeFile.BriefPatience));
                savedElsewhereMeanwhile = SavesElsewhere(path);

                taken.Dispose();
                taken.Dispose();
            }
            catch (Exception exception)
            {
                failure = exception;
            }
        });
        goingOn.Start();
        goingOn.Join();

        Assert.Null(failure);
        Assert.Equal((false, true), (savedElsewhereMeanwhile, SavesElsewhere(path)));
        var afterwards = Record.Exception(() => SafeFile.Write(taken, path, "{}"u8, WaitBudget.From(SafeFile.Patience)));
        Assert.IsType<InvalidOperationException>(afterwards);
    }

    // Nothing records who holds a lock, so work started inside a taking, as a task or a thread, cannot take it at once too.
    // Each save waits as long as the suite waits for anything: only a deadlock runs that out, never a busy disk.
    [Fact]
    public async Task Work_started_inside_a_taking_waits_for_it_like_any_other_save()
    {
        const int Rounds = 300;
        var path = _folder["counter.json"];
        var failed = 0;
        Thread thread = new(Count);
        Task task;
        using (var taking = SafeFile.Lock(path))
        {
            SafeFile.Write(taking, path, "0"u8, WaitBudget.From(SafeFile.Patience));
            thread.Start();
            task = Task.Run(Count, TestContext.Current.CancellationToken);
        }

        await task.WaitAsync(Patience.Limit, TestContext.Current.CancellationToken);
        Assert.True(thread.Join(Patience.Limit));
        Assert.Equal((2 * Rounds, 0), (int.Parse(File.ReadAllText(path), CultureInfo.InvariantCulture), failed));

        void Count()
        {
            for (var round = 0; round < Rounds; round++)
            {
                try
                {
                    var budget = WaitBudget.From(Patience.Limit);
                    using var saving = SafeFile.Lock(path, budget);
                    var next = int.Parse(File.ReadAllText(path), CultureInfo.InvariantCulture) + 1;
                    SafeFile.Write(saving, path, Encoding.UTF8.GetBytes($"{next}"), budget);
                }
                catch (IOException)
                {
                    Interlocked.Increment(ref failed);
                }
            }
        }
    }

    // The system's lock is tried again after a short sleep: were a saver that lets go to try it at once, as a save that ends
    // and starts the next does, it could starve one that waits past its patience beside a slow disk.
    [Fact]
    public void Savers_of_one_process_take_a_lock_in_the_order_they_came_and_one_out_of_patience_leaves_the_line()
    {
        var path = _folder["preferences.json"];
        var target = SafeFile.StoredPath(path);
        List<string> order = [];
        var held = SafeFile.Lock(path);

        // A second taking on the same thread waits like any other, and gives its place up when its patience is spent.
        var refusal = Record.Exception(() => SafeFile.Lock(path, SafeFile.BriefPatience));
        Assert.Equal($"{path} is held by another program or another save.", Assert.IsType<FileHeldException>(refusal).Message);
        Assert.Equal(1, SaveTurn.InLine(target));

        var waiter = new Attempt<bool>(() =>
        {
            using var saving = SafeFile.Lock(path, Patience.Limit);
            Add("waiter");
            return true;
        });
        Patience.WaitUntil(() => SaveTurn.InLine(target) == 2 || waiter.IsCompleted, "the waiter to join the line");
        held.Dispose();
        using (SafeFile.Lock(path, Patience.Limit))
        {
            Add("holder again");
        }

        Assert.True(waiter.Result);
        Assert.Equal(["waiter", "holder again"], order);
        Assert.Null(SaveTurn.InLine(target));

        void Add(string taker)
        {
            lock (order)
            {
                order.Add(taker);
            }
        }
    }

    [Theory]
    [InlineData("preferences")]
    [InlineData("profile")]
    public void A_stored_file_that_is_a_link_stays_one_and_shares_its_lock_with_the_file_it_leads_to(string document)
    {
        using var own = new TemporaryFolder();
        var profiles = new TarvixQuestProfileStore(_folder.Path, TimeProvider.System);
        var stick = SavingProcess.Stick;
        var (path, save) = document == "profile"
            ? (profiles.GetPath(stick), () => profiles.Save(stick, new() { baseProfileName = "Linked" }, "Bench"))
            : (_folder[PreferenceStore.FileName], (Action)(() => Changed(new PreferenceStore(_folder.Path, new Log(_ => { }))).Save()));
        var kept = own["kept.json"];
        File.WriteAllText(kept, document == "profile" ? "{}" : """{ "kept": "yes" }""");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, kept);

        // While another save of the linked file is under way, a save through the link waits for it.
        using (var held = HeldElsewhere.Saving(kept))
        {
            Assert.IsAssignableFrom<IOException>(Record.Exception(() => SafeFile.Write(path, "{}"u8, SafeFile.BriefPatience)));
        }

        save();

        Assert.Equal(kept, new FileInfo(path).LinkTarget);
        Assert.Contains(document == "profile" ? "Linked" : "\"changed\"", File.ReadAllText(kept), StringComparison.Ordinal);
        Assert.Equal(
            (true, false, false),
            (File.Exists(kept + SaveLock.Extension), File.Exists(path + SaveLock.Extension), File.Exists(kept + ".tmp")));
        if (document != "profile")
        {
            Assert.Contains("\"kept\"", File.ReadAllText(kept), StringComparison.Ordinal);
        }
    }

    // As a dotfile manager links them: the stored file is a relative link, and the data folder is reached through a link too.
    [Theory]
    [InlineData("preferences")]
    [InlineData("profile")]
    public void A_relative_link_reached_through_a_linked_folder_leads_where_the_system_would_open_it(string document)
    {
        var real = Directory.CreateDirectory(_folder["real/data"]).FullName;
        Directory.CreateDirectory(_folder["deep/home"]);
        var linked = _folder["deep/home/data"];
        Directory.CreateSymbolicLink(linked, "../../real/data");
        var (profiles, stick) = (new TarvixQuestProfileStore(linked, TimeProvider.System), SavingProcess.Stick);
        var (path, save) = document == "profile"
            ? (profiles.GetPath(stick), () => profiles.Save(stick, new() { baseProfileName = "Linked" }, "Bench"))
            : (Path.Combine(linked, PreferenceStore.FileName), (Action)(() => Changed(new PreferenceStore(linked, Quiet)).Save()));
        var kept = Path.Combine(_folder["dots/mine"], Path.GetFileName(path));
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, "{}");
        var link = Path.Combine(real, Path.GetRelativePath(linked, path));
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.CreateSymbolicLink(link, Path.GetRelativePath(Path.GetDirectoryName(link)!, kept));

        save();

        Assert.Contains(document == "profile" ? "Linked" : "\"changed\"", File.ReadAllText(kept), StringComparison.Ordinal);
        Assert.Equal((true, true, false), (File.Exists(kept + SaveLock.Extension), new FileInfo(link).LinkTarget is not null,
            Directory.Exists(_folder["deep/dots"])));
    }

    // The stored profile is a link out of the data folder, whose name sorts between the linked data folder and the real one.
    // Each save waits as long as the suite waits for anything: only a deadlock of the two orders runs that out.
    [Fact]
    public void Saves_of_one_pair_through_a_linked_folder_and_the_real_one_take_the_locks_in_one_order()
    {
        const int Saves = 32;
        var real = _folder["data"];
        Directory.CreateSymbolicLink(_folder["0-linked"], real);
        var stick = SavingProcess.Stick;
        var profile = new TarvixQuestProfileStore(real, TimeProvider.System).GetPath(stick);
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        Directory.CreateDirectory(_folder["aa"]);
        File.CreateSymbolicLink(profile, _folder["aa/profile.json"]);
        var failed = 0;
        var savers = new[] { real, _folder["0-linked"] }.Select(folder => new Thread(() => SavePairs(folder))).ToList();
        savers.ForEach(saver => saver.Start());

        Assert.All(savers, saver => Assert.True(saver.Join(Patience.Limit)));
        Assert.True(new TarvixQuestProfileStore(real, TimeProvider.System).TryLoad(stick, out var stored));
        Assert.Equal((0, 2 * Saves), (failed, stored.revision));

        void SavePairs(string folder)
        {
            var profiles = new TarvixQuestProfileStore(folder, TimeProvider.System);
            var overrides = new TarvixControllerOverrideStore(folder);
            for (var round = 0; round < Saves; round++)
            {
                try
                {
                    var calibrations = overrides.Prepare(stick, new TarvixControllerOverride { axes = [new("Rudder", round)] });
                    profiles.Save(stick, new(), "Bench", [(overrides.GetPath(stick), calibrations)], WaitBudget.From(Patience.Limit));
                }
                catch (IOException)
                {
                    Interlocked.Increment(ref failed);
                }
            }
        }
    }

    // A folder shared with another user, or lock files that a run as another user left: the lock file may be read, not written.
    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_lock_file_that_may_only_be_read_still_locks_and_one_that_cannot_be_opened_is_named()
    {
        var shared = SavedByRootInFoldersThatAllMayWrite();

        var locks = Directory.GetFiles(shared, "*" + SaveLock.Extension, SearchOption.AllDirectories);
        Assert.Equal(3, locks.Length);
        Array.ForEach(locks, file => File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100));

        // It still locks: another user's save waits for a save under way here, and fails when it does not end.
        using (var held = HeldElsewhere.Saving(Path.Combine(shared, PreferenceStore.FileName)))
        {
            var (refused, refusal) = SaveAsNobody(shared, "waiting");
            Assert.Equal(1, refused);
            Assert.Contains(refusal, line => line.Contains("is held by another program or another save", StringComparison.Ordinal));
        }

        var (exitCode, errors) = SaveAsNobody(shared, "other");
        Assert.Equal((0, ""), (exitCode, string.Join(" | ", errors)));
        var preferences = new PreferenceStore(shared, new Log(_ => { }));
        Assert.Equal((1, 1), (preferences.GetInt("root"), preferences.GetInt("other")));
        Assert.True(new TarvixQuestProfileStore(shared, TimeProvider.System).TryLoad(SavingProcess.Stick, out var profile));
        Assert.Equal(("other", 3), (profile.lastEditor, profile.revision));

        Array.ForEach(locks, file => File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite));
        (exitCode, errors) = SaveAsNobody(shared, "locked out");
        output.WriteLine(string.Join('\n', errors));
        Assert.Equal(1, exitCode);
        Assert.Equal(2, errors.Count);
        Assert.All(errors, line => Assert.Contains(locks, file => line.Contains($"The lock file {file}, ", StringComparison.Ordinal)));
    }

    // As a run as root leaves them after a crash, in folders that the user may write.
    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_tmp_that_another_user_left_is_replaced_where_the_folder_allows_it()
    {
        var shared = SavedByRootInFoldersThatAllMayWrite();

        string[] leftovers =
        [
            Path.Combine(shared, PreferenceStore.FileName),
            new TarvixControllerOverrideStore(shared).GetPath(SavingProcess.Stick),
            new TarvixQuestProfileStore(shared, TimeProvider.System).GetPath(SavingProcess.Stick),
        ];
        leftovers = [.. leftovers.Select(file => file + ".tmp")];
        Array.ForEach(leftovers, file => File.WriteAllText(file, "left by root"));
        Array.ForEach(leftovers, file => File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100));

        var (exitCode, errors) = SaveAsNobody(shared, "other");

        Assert.Equal((0, ""), (exitCode, string.Join(" | ", errors)));
        Assert.DoesNotContain(leftovers, File.Exists);
        Assert.Equal(1, new PreferenceStore(shared, new Log(_ => { })).GetInt("other"));
    }

    /// <summary>A folder with a save made by root, in which every user may make and replace files.</summary>
    [SupportedOSPlatform("linux")]
    private string SavedByRootInFoldersThatAllMayWrite()
    {
        Assert.SkipUnless(
            OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess && File.Exists("/usr/bin/setpriv"),
            "Needs root on Linux, to save as another user.");

        var shared = _folder["shared"];
        Assert.Empty(SavingProcess.Save(shared, "root", 1));
        foreach (var folder in Directory.GetDirectories(shared, "*", SearchOption.AllDirectories).Prepend(shared).Prepend(_folder.Path))
        {
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        }

        return shared;
    }

    private static Log Quiet => new(_ => { });

    private static PreferenceStore Changed(PreferenceStore store)
    {
        store.SetString("changed", "yes");
        return store;
    }

    /// <summary>Whether a save of the file goes through at once from work that shares nothing with the test's.</summary>
    private static bool SavesElsewhere(string path)
    {
        var saved = false;
        var thread = new Thread(() =>
        {
            try
            {
                SafeFile.Write(path, "{}"u8, SafeFile.BriefPatience);
                saved = true;
            }
            catch (IOException)
            {
            }
        });
        thread.Start();
        thread.Join();
        return saved;
    }

    [SupportedOSPlatform("linux")]
    private (int ExitCode, List<string> Errors) SaveAsNobody(string folder, string name)
    {
        using var home = new TemporaryFolder(_folder.Path);
        File.SetUnixFileMode(home.Path, (UnixFileMode)0b111_111_111);
        using var saving = new ChildProcess(
            null, "setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "env", $"HOME={home.Path}", $"DOTNET_CLI_HOME={home.Path}",
            "dotnet", SavingProcess.Program, SavingProcess.Mode, folder, name, 1.ToString(CultureInfo.InvariantCulture));
        var exitCode = saving.WaitForExit();
        return (exitCode, [.. saving.Errors]);
    }
}
