/*
 * Checks that preferences and anchor files outlast a restart, a second program and a failing disk.
 * Changes to preferences are held in memory until a save. Restart, or a second store on the same
 * folder, then shows what really reached the file. Failures are made from outside: an exclusive
 * handle keeps the file from being opened, and a directory at the name of the .tmp keeps a save
 * from writing. Run and WaitUntil move the host on, so that retries can happen without another
 * call to Save.
 */
using System.Numerics;
using System.Text.Json;

namespace Tarvix.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// No test case touches "kept", so it shows whether the stored values came through; "mine" is
    /// the key that a case may change or delete.
    /// </summary>
    private const string Stored = """{"kept": "1", "mine": "stored"}""";

    private readonly HeadlessHost _host = new();

    private string PreferencesFile => Path.Combine(_host.DataFolder, PreferenceStore.FileName);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Preferences_survive_a_restart_and_an_unchanged_store_writes_nothing()
    {
        _host.Preferences.SetString("text", "a \"quoted\" 🎮\n");
        _host.Preferences.SetInt("number", -3);
        _host.Preferences.SetInt("gone", 1);
        _host.Preferences.Save();
        // Deleted after it was saved, so the removal itself has to reach the file. The 7 read back
        // below is the default passed in, which shows that the key is gone.
        _host.Preferences.DeleteKey("gone");
        _host.Preferences.Save();

        _host.Restart();
        var preferences = _host.Preferences;
        Assert.Equal(
            ("a \"quoted\" 🎮\n", -3, 7),
            (preferences.GetString("text"), preferences.GetInt("number"), preferences.GetInt("gone", 7)));

        // With the file gone, a write would bring it back. Save still reports success, because
        // there is nothing to save.
        File.Delete(PreferencesFile);
        Assert.True(preferences.Save());
        Assert.False(File.Exists(PreferencesFile));
    }

    [Fact]
    public void Two_copies_that_share_a_folder_keep_each_others_changes()
    {
        _host.Preferences.SetInt("gone", 1);
        _host.Preferences.Save();
        // Reads the file while "gone" is still in it, so its copy is out of date once the first
        // store saves. Its own save must add "second" alone: writing the whole copy would lose
        // "first" and bring "gone" back.
        var other = new PreferenceStore(_host.DataFolder, _host.Scene.Host.Log);

        _host.Preferences.SetInt("first", 1);
        _host.Preferences.DeleteKey("gone");
        _host.Preferences.Save();
        other.SetInt("second", 2);
        other.Save();
        _host.Restart();

        Assert.Equal((1, 2, 0), (_host.Preferences.GetInt("first"), _host.Preferences.GetInt("second"), _host.Preferences.GetInt("gone")));
    }

    [Fact]
    public void Unreadable_preferences_are_set_aside_and_never_overwritten()
    {
        // JSON that is cut off, JSON that is no object, an object with a value that is no string,
        // and an empty file. In the third, "a" is readable by itself, but the number beside it
        // makes the whole file unreadable, so HasKey("a") is false there too.
        string[] contents = ["{\"cut\": \"of", "[1]", "{\"a\": \"kept\", \"b\": 2}", ""];
        foreach (var content in contents)
        {
            File.WriteAllText(PreferencesFile, content);
            _host.Restart();
            Assert.False(_host.Preferences.HasKey("a"));
            _host.Preferences.SetInt("new", 1);
            Assert.True(_host.Preferences.Save());
        }

        // Sorted by name, the files set aside give the contents in the order they were written, so
        // their names differ and sort by age, even when four are made in quick succession.
        Assert.Equal(contents, Directory.GetFiles(_host.DataFolder, "*.unreadable-*").Order().Select(File.ReadAllText));
        Assert.Contains(_host.Log, entry => entry.Level == LogLevel.Warning);
    }

    [Fact]
    public void Preferences_that_cannot_be_read_at_the_start_are_neither_set_aside_nor_written_over()
    {
        File.WriteAllText(PreferencesFile, "{\"kept\": \"1\"}");
        PreferenceStore preferences;
        // FileShare.None refuses other opens, so the store can neither read the file at its start
        // nor save. Its constructor must not throw, and Save must return false, because writing
        // now would drop values it has not seen.
        using (File.OpenHandle(PreferencesFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            preferences = new PreferenceStore(_host.DataFolder, _host.Scene.Host.Log);
            preferences.SetInt("new", 2);
            Assert.False(preferences.Save());
        }

        // The same store, once the file is free, takes in "kept" and puts "new" beside it. A file
        // that was merely held is not unreadable, hence no file set aside.
        Assert.True(preferences.Save());
        var after = new PreferenceStore(_host.DataFolder, _host.Scene.Host.Log);
        var setAside = Directory.GetFiles(_host.DataFolder, "*.unreadable-*").Length;
        Assert.Equal((1, 2, 0), (after.GetInt("kept"), after.GetInt("new"), setAside));
    }

    // Held for longer than a read waits, as by a game that is saving slowly or stopped in a debugger.
    [Theory]
    [InlineData(null, Stored)]
    [InlineData("stored", """{"kept": "1", "mine": "changed"}""")]
    [InlineData("new", """{"kept": "1", "mine": "stored", "new": "changed"}""")]
    [InlineData("deleted", """{"kept": "1"}""")]
    public void Preferences_held_at_the_start_are_taken_once_they_can_be_read_with_the_changes_made_meanwhile_on_top(
        string? changedMeanwhile, string storedAfterwards)
    {
        File.WriteAllText(PreferencesFile, Stored);
        // "new" is a key that the file lacks; the other cases work on "mine", and the case without
        // a change does not use the key.
        var key = changedMeanwhile == "new" ? "new" : "mine";
        var arrivals = 0;
        using (File.OpenHandle(PreferencesFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            _host.Restart();
            // Subscribed after Restart, which replaces the store; a handler on the earlier one
            // would hear nothing.
            _host.Preferences.StoredValuesArrived += () => arrivals++;
            if (changedMeanwhile == "deleted")
            {
                _host.Preferences.DeleteKey(key);
                Assert.False(_host.Preferences.Save());
            }
            else if (changedMeanwhile is not null)
            {
                _host.Preferences.SetString(key, "changed");
                Assert.False(_host.Preferences.Save());
            }

            // A read or a save tried again is handed to the file's writer: the frame that starts it returns while it is under way.
            _host.Run(3);
            _host.WaitUntil(() => _host.Preferences.IsSaving);
            // As long as the file is held, its values are missing, the read error stands and
            // nothing has been announced, however many reads were tried.
            Assert.Equal((false, true, 0), (_host.Preferences.HasKey("kept"), _host.Preferences.ReadError is not null, arrivals));
            // A deletion counts as unsaved just as a new value does, although the store has not
            // yet seen what the file holds for that key.
            Assert.Equal(changedMeanwhile is null ? [] : [key], _host.Preferences.UnsavedKeys);
        }

        Assert.Equal(Stored, File.ReadAllText(PreferencesFile));
        _host.Run(1.5);
        // One arrival in all: the reads that failed raise no event, and neither does the save that
        // follows.
        Assert.Equal((null, 1), (_host.Preferences.ReadError, arrivals));

        var expected = JsonSerializer.Deserialize<Dictionary<string, string>>(storedAfterwards)!;
        Assert.Equal(expected, expected.Keys.ToDictionary(name => name, name => _host.Preferences.GetString(name)));
        // The comparison above asks just for the expected keys, so in the "deleted" case it would
        // miss a "mine" that came back from the file.
        Assert.Equal(expected.ContainsKey("mine"), _host.Preferences.HasKey("mine"));
        Assert.Equal(expected, JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(PreferencesFile)));
        Assert.Null(_host.Preferences.SaveError);
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_is_logged_once_and_succeeds_later_by_itself()
    {
        _host.Preferences.SetString("key", "old");
        _host.Preferences.Save();
        // A save writes the .tmp first, and a directory at that name stops it before the real file
        // is touched.
        var obstacle = Directory.CreateDirectory(PreferencesFile + ".tmp");

        _host.Preferences.SetString("key", "new");
        Assert.False(_host.Preferences.Save());
        _host.Run(10);

        Assert.Contains("old", File.ReadAllText(PreferencesFile));
        // Run(10) leaves room for several retries, but the same failure is reported once, not at
        // each try.
        Assert.Single(_host.Log, entry => entry.Level == LogLevel.Error);
        obstacle.Delete();
        // Nothing calls Save after the obstacle goes; the store's own retry writes the value.
        _host.Run(3);
        Assert.Null(_host.Preferences.SaveError);
        Assert.Contains("new", File.ReadAllText(PreferencesFile));
    }

    [Fact]
    public void The_keys_not_yet_saved_are_those_set_or_removed_since_the_last_save_whatever_they_held()
    {
        _host.Preferences.SetString("changed", "old");
        _host.Preferences.SetString("removed", "old");
        _host.Preferences.SetString("same", "old");
        _host.Preferences.Save();
        Directory.CreateDirectory(PreferencesFile + ".tmp");

        _host.Preferences.SetString("changed", "new");
        _host.Preferences.DeleteKey("removed");
        // Setting a key to the value it already has still marks it as unsaved, and so does an
        // empty string for a new key.
        _host.Preferences.SetString("same", "old");
        _host.Preferences.SetString("added", "");
        Assert.False(_host.Preferences.Save());

        // In alphabetical order, not in the order of the changes, where "added" came last.
        Assert.Equal(["added", "changed", "removed", "same"], _host.Preferences.UnsavedKeys);
        Directory.Delete(PreferencesFile + ".tmp");
        Assert.True(_host.Preferences.Save());
        Assert.Empty(_host.Preferences.UnsavedKeys);
    }

    [Fact]
    public async Task An_anchor_file_survives_a_restart_and_a_damaged_one_is_refused()
    {
        var pose = new Pose(new Vector3(1f, 2f, -3f), Geometry.LookRotation(Vector3.UnitX));
        // Both stores exist before the save, so what the second one loads has to come from the
        // disk and not from its start.
        FileAnchorStore before = new(_host.DataFolder, _host.Scene.Host.Log), after = new(_host.DataFolder, _host.Scene.Host.Log);
        var uuid = before.Create(pose);
        Assert.True((await before.SaveAsync(uuid)).Success);

        Assert.True((await after.LoadUnboundAsync(uuid, [])).Success);
        Assert.True(after.TryGetPose(uuid, out var loaded));
        // Compared without a tolerance: the numbers in the file must give back the same floats.
        Assert.Equal(pose, loaded);

        File.WriteAllText(Directory.GetFiles(_host.DataFolder, $"{uuid}.json", SearchOption.AllDirectories).Single(), "[1, 2");
        Assert.Equal("InvalidData", (await after.LoadUnboundAsync(uuid, [])).Status);
        // A damaged file can still be erased, and the status then changes from InvalidData to
        // NotFound.
        Assert.True((await after.EraseAsync(uuid)).Success);
        Assert.Equal("NotFound", (await after.LoadUnboundAsync(uuid, [])).Status);

        // Its lock file goes with it, so that marking one location after another leaves nothing behind.
        Assert.Empty(Directory.GetFiles(_host.DataFolder, $"{uuid}*", SearchOption.AllDirectories));
    }

    // A location saved by the game on the headset is named in the shared preferences, but has no file here.
    [Fact]
    public async Task Erasing_a_location_without_a_file_or_without_a_folder_succeeds()
    {
        var store = new FileAnchorStore(_host.DataFolder, _host.Scene.Host.Log);
        var saved = store.Create(new Pose(Vector3.One, Quaternion.Identity));

        // Comes before the first save, since Create alone makes no folder. An unknown id is
        // nothing to erase, and that counts as success.
        Assert.True((await store.EraseAsync(Guid.NewGuid())).Success, "without an Anchors folder");
        Assert.True((await store.SaveAsync(saved)).Success);
        Assert.True((await store.EraseAsync(Guid.NewGuid())).Success, "without a file in the folder");

        Assert.True((await store.LoadUnboundAsync(saved, [])).Success);
        // Erasing what is not there is an ordinary case, so it must not leave a warning in the log
        // either.
        Assert.DoesNotContain(_host.Log, entry => entry.Level >= LogLevel.Warning);
    }
}
