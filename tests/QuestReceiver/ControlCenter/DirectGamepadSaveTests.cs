using System.Globalization;
using System.Text.Json;

namespace Tarvix.Tests;

/// <summary>The Direct Gamepad pages while another program holds the preferences: what they say, and that no frame waits.</summary>
public sealed class DirectGamepadSaveTests : IDisposable
{
    private const string OtherKey = "Tarvix.Tests.Other";
    private const string NotReadYet = "Stored profiles could not be read yet. Calibration was not saved.";

    /// <summary>4 px at 1024 × 768, the smallest window, where the panel's 2048 units span about 930 px.</summary>
    private const float Clearance = 4f * 2048f / 930f;

    private readonly CountedClock _clock = new(standing: false);
    private readonly HeadlessApp _app;

    public DirectGamepadSaveTests() => _app = HeadlessApp.WithoutBoard(_clock);

    private string PreferencesPath => Path.Combine(_app.Host.DataFolder, PreferenceStore.FileName);

    private string Deadzone => _app.TextNamed("Axis DZ 0").VisibleText;

    private bool IsUnsaved => _app.Shows("UNSAVED CALIBRATION");

    private string Outcome => _app.TextNamed(OutcomeName).VisibleText;

    private static string OutcomeName => "Direct Axis Lab Outcome";

    /// <summary>The label of the first axis's reverse button; the page's help text names the button too.</summary>
    private string Reverse => _app.Texts.First(text => text.VisibleText is "[ ] REVERSE" or "[X] REVERSE").VisibleText;

    public void Dispose() => _app.Dispose();

    // While the saves' clock stands still, a frame that waited for the held file would not return before the holder ends.
    [Fact]
    public void A_held_save_calibration_holds_no_frame_and_its_refusal_is_told_where_it_was_pressed_with_the_edit_kept()
    {
        _app.Host.Gamepads.Plug("Pad");
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE", "[ ] REVERSE");
        _app.Host.Step();
        var path = PreferencesPath;
        _app.Host.SettlesSaves = false;
        using (HeldElsewhere.Saving(path))
        {
            _clock.StandStill();
            _app.Press("SAVE CALIBRATION *");
            Assert.True(_app.Host.Preferences.IsSaving);
            _app.WaitForText($"Waiting for another program that holds {path}…");
            _clock.Go();
            _app.WaitForText("Calibration could not be saved: ");
        }

        Assert.Equal(("[X] REVERSE", true), (Reverse, IsUnsaved));
        _app.Host.Run(2.5);
        Assert.False(StoredAxis0().Invert);

        // Nothing wrote it while the application ran; its exit tries it once more.
        _app.Restart();
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE");
        Assert.Equal("[X] REVERSE", Reverse);
    }

    [Fact]
    public void A_refused_save_leaves_the_later_one_that_landed_and_reload_and_a_restart_show_what_the_disk_holds()
    {
        OpenTestPage();
        var before = Deadzone;
        _app.Host.SettlesSaves = false;
        _clock.StandStill();
        var held = HeldElsewhere.Saving(PreferencesPath);
        _app.PressInTurn("[ ] REVERSE", "SAVE CALIBRATION *", "+", "SAVE CALIBRATION *");
        var after = Deadzone;
        Assert.NotEqual(before, after);

        // The first save tries again and again while the saves' clock stands; moved on by its patience, it is refused. The
        // second starts after it, so none of its own patience is spent before the file is let go, however slow the machine.
        _clock.WaitForReads(50);
        _clock.Advance(SafeFile.Patience);
        _app.WaitForText("Calibration could not be saved: ");
        held.Dispose();
        _app.WaitForText("Calibration saved in profile Default.");
        _clock.Go();
        _app.Host.SettlesSaves = true;
        Assert.Equal((true, after), StoredAxis0());
        Assert.False(_app.Shows("UNSAVED CALIBRATION"));

        _app.Press("RELOAD SAVED");
        Assert.Equal("[X] REVERSE", Reverse);
        Assert.Equal(after, Deadzone);
        _app.PressInTurn("ASSIGN CONTROLS", "SAVE ASSIGNMENT");
        _app.Host.WaitUntil(() => _app.Shell.ActionMessage == "Assignment saved in profile Default.");
        Assert.Equal((true, after), StoredAxis0());

        _app.Restart();
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE");
        Assert.Equal("[X] REVERSE", Reverse);
        Assert.Equal(after, Deadzone);
    }

    /// <summary>The user was told that the change was not saved, so no save of anything else writes it afterwards.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_calibration_is_written_neither_by_a_save_queued_behind_it_nor_by_a_retry(bool isRetried)
    {
        OpenTestPage();
        var preferences = _app.Host.Preferences;
        _app.Host.SettlesSaves = false;
        using (HeldElsewhere.Saving(PreferencesPath))
        {
            if (isRetried)
            {
                // A setting that a save nobody waited for could not store yet: the retries carry it.
                preferences.SetString(OtherKey, "1");
                preferences.SaveSoon(SaveKind.Unattended);
                _app.Host.WaitUntil(() => preferences.SaveError is not null);
            }

            _app.PressInTurn("[ ] REVERSE", "SAVE CALIBRATION *");
            if (!isRetried)
            {
                preferences.SetString(OtherKey, "1");
                preferences.SaveSoon(SaveKind.Asked);
            }

            // The edit stays on the page, unsaved, while the store has forgotten it and reads what the file holds.
            _app.WaitForText("Calibration could not be saved: ");
            Assert.Equal(("[X] REVERSE", true), (Reverse, IsUnsaved));
            Assert.Equal([OtherKey], preferences.UnsavedKeys);
            _app.Press("RELOAD SAVED");
            Assert.Equal("[ ] REVERSE", Reverse);
        }

        _app.Host.SettlesSaves = true;
        _app.Host.WaitUntil(() => preferences.UnsavedKeys.Count == 0 && !preferences.IsSaving && preferences.SaveError is null);
        Assert.Equal("1", StoredValues()[OtherKey]);
        Assert.False(StoredAxis0().Invert);
        Assert.Equal("[ ] REVERSE", Reverse);
        _app.Restart();
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE");
        Assert.Equal("[ ] REVERSE", Reverse);
    }

    [Fact]
    public void A_rename_that_waits_for_its_retry_outlives_a_calibration_refused_after_it()
    {
        OpenTestPage();
        _app.Host.SettlesSaves = false;
        using (HeldElsewhere.Saving(PreferencesPath))
        {
            // A change to the list holds when the disk refuses it; the refused calibration's save carried it too.
            Assert.True(_app.DirectGamepad.RenameProfile(0, "Race"));
            _app.PressInTurn("[ ] REVERSE", "SAVE CALIBRATION *");
            _app.WaitForText("Calibration could not be saved: ");
        }

        _app.Host.SettlesSaves = true;
        var preferences = _app.Host.Preferences;
        _app.Host.WaitUntil(() => preferences.UnsavedKeys.Count == 0 && !preferences.IsSaving && preferences.SaveError is null);
        Assert.Equal(("Race", false), (StoredProfileName(), StoredAxis0().Invert));
    }

    // An exit after a refused SAVE tries it once more, within the one patience of the end, and names it when it is refused again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exit_after_a_refused_save_tries_it_once_more_and_names_the_profile_when_it_is_still_refused(bool heldAtExit)
    {
        OpenTestPage();
        var closing = _app.Host.Scene.Host.Writers.Closing;
        _app.Host.SettlesSaves = false;
        var held = HeldElsewhere.Saving(PreferencesPath);
        _app.PressInTurn("[ ] REVERSE", "SAVE CALIBRATION *");
        _app.WaitForText("Calibration could not be saved: ");

        // Never asked to be saved: the exit neither saves it nor names it.
        Assert.True(_app.DirectGamepad.ToggleInvert(1));
        Assert.Equal(("[X] REVERSE", true), (Reverse, IsUnsaved));
        if (!heldAtExit)
        {
            held.Dispose();
        }

        _clock.StandStill();
        var ending = new Thread(_app.Host.Scene.Dispose);
        ending.Start();
        if (heldAtExit)
        {
            // While the saves' clock stands, the end waits however long it tries; moved on by one patience, it is refused.
            Patience.WaitUntil(() => closing.HasBegun, "the end of the scene");
            _clock.WaitForReads(50);
            Assert.True(ending.IsAlive);
            _clock.Advance(SafeFile.Patience);
        }

        Assert.True(ending.Join(Patience.Limit), "The end waited longer than its one patience.");
        held.Dispose();
        _clock.Go();
        Assert.Equal(!heldAtExit, _app.Host.Scene.SavedEverything);
        var lost = _app.Host.Log.Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Message).ToList();
        const string Named = "The Direct Gamepad profile Default of Pad was not saved at exit. Calibration could not be saved: ";
        Assert.Equal(heldAtExit, lost.Any(message => message.StartsWith(Named, StringComparison.Ordinal)));
        Assert.Equal(heldAtExit, lost.Any(message =>
            message.StartsWith("These settings were not saved at exit: ", StringComparison.Ordinal)
            && message.Contains("Tarvix.DirectGamepad.Calibration.v1.", StringComparison.Ordinal)));
        Assert.Equal(!heldAtExit, StoredAxis0().Invert);
        Assert.False(StoredAxis(1).Invert);
    }

    [Fact]
    public void A_refusal_reaches_another_load_of_the_same_controller_which_then_shows_what_the_file_holds()
    {
        var pad = OpenTestPage();
        _app.Host.SettlesSaves = false;
        using (HeldElsewhere.Saving(PreferencesPath))
        {
            _app.PressInTurn("[ ] REVERSE", "SAVE CALIBRATION *");
            _app.Host.Gamepads.Unplug(pad);
            _app.Host.Run(0.1);
            _app.Host.Gamepads.Plug("Pad");
            _app.Host.Run(0.5);
            Assert.Equal(("[X] REVERSE", false), (Reverse, IsUnsaved));
            _app.WaitForText("Calibration could not be saved: ");
            Assert.Equal(("[ ] REVERSE", false), (Reverse, IsUnsaved));
        }

        _app.Host.SettlesSaves = true;
        _app.PressInTurn("PROFILES", "DUPLICATE");
        _app.Host.WaitUntil(() => !_app.Host.Preferences.IsSaving && _app.Host.Preferences.UnsavedKeys.Count == 0);
        Assert.False(StoredAxis0().Invert);
    }

    [Fact]
    public void A_fault_of_the_program_in_a_save_ends_it_as_a_failure_the_page_tells_and_the_application_and_its_exit_go_on()
    {
        OpenTestPage();
        var preferences = _app.Host.Preferences;
        var (first, second) = (RealPath.Of(PreferencesPath + ".first"), RealPath.Of(PreferencesPath + ".second"));
        File.Move(PreferencesPath, first);
        File.CreateSymbolicLink(PreferencesPath, first);
        _app.Host.SettlesSaves = false;
        using (HeldElsewhere.Saving(PreferencesPath))
        {
            _app.PressInTurn("[ ] REVERSE", "SAVE CALIBRATION *");

            // The link is led elsewhere while the save waits for the lock of the file it led to, so that the file it would
            // replace is not the one it holds the lock of: the writer refuses that as a fault of the program, not of the disk.
            Patience.WaitUntil(() => SaveTurn.InLine(first) == 2, "the save in line behind the holder");
            File.Copy(first, second);
            File.Delete(PreferencesPath);
            File.CreateSymbolicLink(PreferencesPath, second);
        }

        _app.WaitForText("Calibration could not be saved: ");
        Assert.False(preferences.IsSaving);
        Assert.Null(preferences.SavingNotice);
        Assert.IsType<InvalidOperationException>(Assert.Single(_app.Host.TakeLoggedExceptions()));
        Assert.Equal(("[X] REVERSE", true), (Reverse, IsUnsaved));

        _app.Host.SettlesSaves = true;
        _app.Press("SAVE CALIBRATION *");
        _app.WaitForText("Calibration saved in profile Default.");
        Assert.True(StoredAxis0().Invert);
        _app.Host.Scene.Dispose();
        Assert.True(_app.Host.Scene.SavedEverything);
    }

    // A save that waited for the held file while the saves' clock stands still cannot have been refused for want of time.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_while_the_stored_profiles_cannot_be_read_waits_for_them_and_saves_on_top_of_them(bool isLetGo)
    {
        OpenTestPage();
        var source = _app.DirectGamepad;
        source.CreateProfile("Mine");
        source.SetActiveProfile(1);
        source.IncreaseDeadzone(0);
        source.SaveCalibration();
        _app.Host.WaitUntil(() => !_app.Host.Preferences.IsSaving && _app.Host.Preferences.UnsavedKeys.Count == 0);
        var stored = StoredAxis0("Mine");

        var held = HeldElsewhere.Open(PreferencesPath);
        _app.Restart();
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE", "[ ] REVERSE");
        _app.Host.SettlesSaves = false;
        _clock.StandStill();
        _app.Press("SAVE CALIBRATION *");
        _clock.WaitForReads(50);
        _app.Host.Step();
        Assert.False(_app.Shows(NotReadYet), "The save was refused while its patience lasted.");

        if (isLetGo)
        {
            held.Dispose();
            _app.WaitForText("Calibration saved in profile Mine.");
            _clock.Go();
            Assert.Equal(((true, stored.Deadzone), false), (StoredAxis0("Mine"), IsUnsaved));
            Assert.Equal(["Default", "Mine"], Enumerable.Range(0, source.ProfileCount).Select(source.GetProfileName));
        }
        else
        {
            _clock.Go();
            _app.WaitForText(NotReadYet);
            held.Dispose();
            Assert.Equal(("[X] REVERSE", true), (Reverse, IsUnsaved));
            Assert.Equal(stored, StoredAxis0("Mine"));
        }
    }

    // What the page shows after the reload is what the disk holds, but for a rename that waits for its retry.
    [Fact]
    public void A_reload_after_a_refusal_warns_only_while_something_that_it_shows_waits_to_be_written()
    {
        OpenTestPage();
        _app.Host.SettlesSaves = false;
        var held = HeldElsewhere.Saving(PreferencesPath);
        _app.PressInTurn("[ ] REVERSE", "SAVE CALIBRATION *");
        _app.WaitForText("Calibration could not be saved: ");
        _app.Press("RELOAD SAVED");
        Assert.Equal(("Calibration reloaded from profile Default.", "[ ] REVERSE"), (Outcome, Reverse));

        Assert.True(_app.DirectGamepad.RenameProfile(0, "Race"));
        _app.Press("RELOAD SAVED");
        _app.Host.WaitUntil(() => Outcome.StartsWith("Calibration reloaded from profile Race. Waiting for another program that holds "));
        held.Dispose();
        _app.Host.WaitUntil(() => Outcome == "Calibration reloaded from profile Race.");
        Assert.Equal("Race", StoredProfileName());
    }

    [Fact]
    public void A_held_save_with_a_long_data_folder_is_told_on_one_line_clear_of_what_stands_around_it()
    {
        using var parent = new TemporaryFolder();
        var deep = Path.Combine([parent.Path, .. Enumerable.Repeat("a-folder-with-a-long-name", 9)]);
        Directory.CreateDirectory(deep);
        var clock = new CountedClock(standing: false);
        using var app = HeadlessApp.WithoutBoard(clock, deep);
        app.Host.Gamepads.Plug("Pad");
        app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE", "[ ] REVERSE");
        app.Host.SettlesSaves = false;
        var path = Path.Combine(app.Host.DataFolder, PreferenceStore.FileName);
        using (HeldElsewhere.Saving(path))
        {
            clock.StandStill();
            app.Press("SAVE CALIBRATION *");
            // The notice of a wait for another program names the file, at length.
            app.Host.WaitUntil(() => app.TextNamed(OutcomeName).VisibleText is not ("" or "Saving…"));
            AssertOutcomeFits(app);
            clock.Go();
            app.WaitForText("Calibration could not be saved: ");
            AssertOutcomeFits(app);
            Assert.Contains(PreferenceStore.FileName, app.TextNamed(OutcomeName).VisibleText);
        }
    }

    /// <summary>One line at its own size, within the span of the buttons below, and clear of them and of the tools above.</summary>
    private static void AssertOutcomeFits(HeadlessApp app)
    {
        var drawn = app.Drawn.Single(placed => placed.Graphic.Object.Name == OutcomeName);
        var line = Assert.Single(drawn.Lines, line => !string.IsNullOrWhiteSpace(line.Line)).Box;
        var buttons = new[] { "ASSIGN CONTROLS", "SAVE CALIBRATION" }.Select(app.BoxOf).Aggregate((a, b) => a.Union(b));
        var tools = app.BoxOf("Selected Axis Tools Border");
        Assert.Equal(14, ((Text)drawn.Graphic).FontSize);
        Assert.True(line.X >= buttons.X && line.XMax <= buttons.XMax, $"The line at {line} leaves the buttons' span {buttons}.");
        Assert.True(line.Y - buttons.YMax >= Clearance, $"The line at {line} stands {line.Y - buttons.YMax} above the buttons.");
        Assert.True(tools.Y - line.YMax >= Clearance, $"The line at {line} stands {tools.Y - line.YMax} below the tools.");
    }

    private ScriptedGamepad OpenTestPage()
    {
        var pad = _app.Host.Gamepads.Plug("Pad");
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE");
        _app.Host.WaitUntil(() => !_app.Host.Preferences.IsSaving);
        return pad;
    }

    private Dictionary<string, string> StoredValues() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(PreferencesPath))!;

    private string StoredProfileName()
    {
        using var set = StoredSet();
        return set.RootElement.GetProperty("profiles")[0].GetProperty("name").GetString()!;
    }

    /// <summary>The reverse of the active profile's first axis as the file holds it, and its deadzone as the page writes it.</summary>
    /// <param name="profile">The name of the profile; the first one unless given.</param>
    private (bool Invert, string Deadzone) StoredAxis0(string? profile = null)
    {
        using var set = StoredSet();
        var record = set.RootElement.GetProperty("profiles").EnumerateArray()
            .First(stored => profile is null || stored.GetProperty("name").GetString() == profile).GetProperty("calibration")[0];
        var deadzone = (record.GetProperty("deadzone").GetSingle() * 100).ToString("0", CultureInfo.InvariantCulture);
        return (record.GetProperty("invert").GetBoolean(), $"DZ {deadzone}%");
    }

    /// <summary>The reverse of an axis of the active profile as the file holds it.</summary>
    private (bool Invert, float Deadzone) StoredAxis(int axis)
    {
        using var set = StoredSet();
        var record = set.RootElement.GetProperty("profiles")[0].GetProperty("calibration")[axis];
        return (record.GetProperty("invert").GetBoolean(), record.GetProperty("deadzone").GetSingle());
    }

    private JsonDocument StoredSet() => JsonDocument.Parse(StoredValues().Single(entry =>
        entry.Key.StartsWith("Tarvix.DirectGamepad.Profiles.v1.", StringComparison.Ordinal) && !entry.Key.EndsWith(".rejected")).Value);
}
