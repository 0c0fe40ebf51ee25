using System.Globalization;
using System.Runtime.Versioning;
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
                // The work that holds it takes it again at once; a second dispose of that taking must not let the first go.
                var inner = SafeFile.Lock(path, SafeFile.BriefPatience);
                inner.Dispose();
                inner.Dispose();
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
            Assert.IsType<IOException>(Record.Exception(() => SafeFile.Write(path, "{}"u8, SafeFile.BriefPatience)));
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

    // A folder shared with another user, or lock files that a run as another user left: the lock file may be read, not written.
    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_lock_file_that_may_only_be_read_still_locks_and_one_that_cannot_be_opened_is_named()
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

        var locks = Directory.GetFiles(shared, "*" + SaveLock.Extension, SearchOption.AllDirectories);
        Assert.Equal(3, locks.Length);
        Array.ForEach(locks, file => File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100));

        // It still locks: another user's save waits for a save under way here, and fails when it does not end.
        using (var held = HeldElsewhere.Saving(Path.Combine(shared, PreferenceStore.FileName)))
        {
            var (refused, refusal) = SaveAsNobody(shared, "waiting");
            Assert.Equal(1, refused);
            Assert.Contains(refusal, line => line.Contains("did not end in time", StringComparison.Ordinal));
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
        thread.UnsafeStart();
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
