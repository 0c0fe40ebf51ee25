namespace Tarvix.Tests;

/// <summary>Saves of the preferences that run off the frame thread, and what the store and the pages make of their results.</summary>
public sealed class PreferenceSaveTests : IDisposable
{
    private const string Key = "key";

    private readonly HeadlessHost _host = new();

    private string PreferencesFile => Path.Combine(_host.DataFolder, PreferenceStore.FileName);

    public void Dispose() => _host.Dispose();

    // The writer is held before each save, so that the first save's result applies while the second is still held.
    [Fact]
    public async Task A_later_save_never_lands_before_an_earlier_one_and_a_key_changed_meanwhile_stays_unsaved()
    {
        var (preferences, writer) = (_host.Preferences, _host.Scene.Host.Writers.For(PreferencesFile));
        using ManualResetEventSlim beforeFirst = new(), beforeSecond = new();
        try
        {
            _host.SettlesSaves = false;
            writer.Run(() => beforeFirst.Wait(Patience.Limit));
            preferences.SetString(Key, "first");
            var first = preferences.SaveAsync(SaveKind.Asked);
            writer.Run(() => beforeSecond.Wait(Patience.Limit));
            preferences.SetString(Key, "second");
            preferences.SaveSoon(SaveKind.Asked);
            _host.Step();
            Assert.Equal(("", true), (Copy().GetString(Key), preferences.IsUnsaved(Key)));

            beforeFirst.Set();
            _host.WaitUntil(() => first.IsCompleted);

            Assert.True(await first);
            Assert.True(preferences.IsSaving);
            Assert.Equal("first", Copy().GetString(Key));
            Assert.True(preferences.IsUnsaved(Key), "The first save marked a key saved that was changed again after it was asked.");

            beforeSecond.Set();
            _host.WaitUntil(() => !preferences.IsSaving);

            Assert.Empty(preferences.UnsavedKeys);
            Assert.Equal("second", Copy().GetString(Key));
        }
        finally
        {
            beforeFirst.Set();
            beforeSecond.Set();
        }
    }

    [Fact]
    public void Saves_that_wait_for_another_program_say_so_and_the_last_lands_once_it_lets_go()
    {
        var preferences = _host.Preferences;
        _host.SettlesSaves = false;
        using (HeldElsewhere.Saving(PreferencesFile))
        {
            // The first waits for the holder; the second is asked while it does.
            preferences.SetString(Key, "first");
            preferences.SaveSoon(SaveKind.Asked);
            preferences.SetString(Key, "second");
            preferences.SaveSoon(SaveKind.Asked);
            _host.WaitUntil(() => preferences.SavingNotice?.StartsWith("Waiting for another program", StringComparison.Ordinal) == true);
            Assert.Equal($"Waiting for another program that holds {PreferencesFile}…", preferences.SavingNotice);
        }

        _host.WaitUntil(() => !preferences.IsSaving);

        Assert.Empty(preferences.UnsavedKeys);
        Assert.Equal("second", Copy().GetString(Key));
    }

    [Fact]
    public void A_save_that_waits_its_turn_says_so_once_it_has_waited_half_a_second_and_the_frame_goes_on()
    {
        using var gate = new ManualResetEventSlim();
        var earlier = _host.Scene.Host.Writers.For(PreferencesFile).Run(() => gate.Wait(Patience.Limit));
        _host.SettlesSaves = false;
        _host.Preferences.SetString(Key, "value");
        _host.Preferences.SaveSoon(SaveKind.Unattended);
        _host.Step();
        var quiet = _host.Preferences.SavingNotice;
        _host.Run(SaveNotices.QuietSeconds - (2 * HeadlessHost.FrameSeconds));
        var stillQuiet = _host.Preferences.SavingNotice;
        _host.Run(2 * HeadlessHost.FrameSeconds);
        var meanwhile = (_host.Preferences.SavingNotice, _host.Preferences.GetString(Key), _host.Preferences.IsUnsaved(Key));
        gate.Set();

        Assert.Equal((null, null), (quiet, stillQuiet));
        Assert.Equal(("Saving…", "value", true), meanwhile);
        _host.WaitUntil(() => !_host.Preferences.IsSaving);
        Assert.True(earlier.Result);
        Assert.Null(_host.Preferences.SavingNotice);
        Assert.Empty(_host.Preferences.UnsavedKeys);
    }

    // Two copies read X = x0; one saves X = a; the other sets X back to x0, which is what it read, and saves.
    [Theory]
    [InlineData("x0")]
    [InlineData(null)]
    public void A_key_set_or_removed_is_written_by_the_next_save_whatever_it_held_before(string? setBack)
    {
        File.WriteAllText(PreferencesFile, """{"X": "x0"}""");
        var (one, other) = (Copy(), Copy());
        one.SetString("X", "a");
        Assert.True(one.Save());

        if (setBack is null)
        {
            other.DeleteKey("X");
        }
        else
        {
            other.SetString("X", setBack);
        }

        Assert.Equal(["X"], other.UnsavedKeys);
        Assert.True(other.Save());
        var stored = Copy();
        Assert.Equal((setBack is not null, setBack ?? ""), (stored.HasKey("X"), stored.GetString("X")));
        Assert.Empty(other.UnsavedKeys);
    }

    [Fact]
    public void A_damaged_file_behind_a_link_is_set_aside_beside_the_file_it_leads_to_and_the_link_stays()
    {
        var real = Directory.CreateDirectory(Path.Combine(_host.DataFolder, "real")).FullName;
        var target = Path.Combine(real, "mine.json");
        File.WriteAllText(target, "{\"cut\": \"of");
        File.CreateSymbolicLink(PreferencesFile, Path.Combine("real", "mine.json"));

        _host.Restart();
        _host.Preferences.SetString(Key, "new");
        Assert.True(_host.Preferences.Save());

        Assert.Equal("{\"cut\": \"of", File.ReadAllText(target + ".unreadable-1"));
        Assert.Equal(Path.Combine("real", "mine.json"), new FileInfo(PreferencesFile).LinkTarget);
        Assert.Contains("\"new\"", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(_host.DataFolder, "*.unreadable-*"));
    }

    // An exit waits for the saves under way, each at most its patience, and names what is still not on the disk. The save's clock
    // stands still until the test spends the patience: an exit that waited longer would wait for the holder.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_exit_waits_for_a_save_under_way_and_names_what_it_could_not_save(bool letGo)
    {
        var clock = new CountedClock();
        var preferences = new PreferenceStore(_host.DataFolder, new Log(_ => { }), new FileWriters(), clock);
        bool saved;
        using (var holder = HeldElsewhere.Saving(PreferencesFile))
        {
            preferences.SetString(Key, "value");
            preferences.SaveSoon(SaveKind.Asked);
            if (letGo)
            {
                holder.Dispose();
            }
            else
            {
                clock.WaitForReads(2);
                clock.Advance(SafeFile.Patience);
            }

            saved = preferences.FinishSaves();
        }

        Assert.Equal(letGo, saved);
        Assert.Equal(letGo ? [] : [Key], preferences.UnsavedKeys);
        Assert.Equal(letGo ? "value" : "", Copy().GetString(Key));
    }

    // A refused save forgets the changes that it carried and nothing later: B was changed again after it was asked, and C is
    // another caller's. The save queued behind it writes neither A's refused change nor loses B's or C's.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_refused_save_forgets_what_it_carried_and_the_save_queued_behind_it_writes_only_what_came_later(bool fileExists)
    {
        if (fileExists)
        {
            File.WriteAllText(PreferencesFile, """{"A": "a0", "B": "b0"}""");
            _host.Restart();
        }

        var preferences = _host.Preferences;
        _host.SettlesSaves = false;
        Task<bool> refused, queued;
        using (HeldElsewhere.Saving(PreferencesFile))
        {
            preferences.SetString("A", "a1");
            preferences.SetString("B", "b1");
            refused = preferences.SaveOrForget(SaveKind.Asked, ["A", "B"]);
            preferences.SetString("B", "b2");
            preferences.SetString("C", "c1");
            queued = preferences.SaveAsync(SaveKind.Asked);
            _host.WaitUntil(() => refused.IsCompleted);
            Assert.Equal(["B", "C"], preferences.UnsavedKeys);
            Assert.Equal(fileExists ? "a0" : null, ValueOf(preferences, "A"));
        }

        _host.WaitUntil(() => queued.IsCompleted);
        Assert.False(await refused);
        Assert.True(await queued);
        Assert.Empty(preferences.UnsavedKeys);
        foreach (var store in new[] { preferences, Copy() })
        {
            Assert.Equal([fileExists ? "a0" : null, "b2", "c1"], new[] { "A", "B", "C" }.Select(key => ValueOf(store, key)));
        }

        static string? ValueOf(PreferenceStore store, string key) => store.HasKey(key) ? store.GetString(key) : null;
    }

    /// <summary>Another copy of the application that shares the data folder.</summary>
    private PreferenceStore Copy() => new(_host.DataFolder, new Log(_ => { }));
}
