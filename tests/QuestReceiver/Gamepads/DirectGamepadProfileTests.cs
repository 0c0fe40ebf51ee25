/*
 * Checks the life of the profiles that belong to one controller: naming, switching, deleting,
 * saving and reloading. The editor holds unsaved edits apart from the stored profile, with one
 * dirty flag for the assignment and one for the calibration. A save runs as a task, and Finish
 * waits for it and returns its result. The later facts make the disk fail or hold the preferences
 * file, to show that edits count as saved only once they are really stored.
 */
namespace Tarvix.Tests;

public sealed class DirectGamepadProfileTests : GamepadTestBase
{
    private readonly ScriptedGamepad _pad;

    public DirectGamepadProfileTests() => _pad = Plug();

    [Fact]
    public void New_names_are_made_unique_in_any_case()
    {
        const string Longest = "ABCDEFGHIJKLMNOPQRSTUVWX";
        // Blanks are trimmed before names are compared, and case is ignored, so " race " becomes
        // race 3. A missing or blank name takes the first free number: the second one gets Profile
        // 3, because PROFILE 2 is taken. Longest has 24 letters, which is the limit. The last name
        // would be cut in the middle of the emoji's surrogate pair, so the whole emoji goes and 23
        // letters remain.
        foreach (var name in new[] { "Race", "Race", " race ", null, "PROFILE 2", " ", Longest + "YZ", Longest[..23] + "🎮" })
        {
            Source.CreateProfile(name);
        }

        // An empty name for a copy is built from the name of its source, and the second copy is
        // numbered.
        Source.DuplicateProfile(0, "");
        Source.DuplicateProfile(0, "");

        Assert.Equal(
            [
                "Default", "Race", "Race 2", "race 3", "Profile 1", "PROFILE 2", "Profile 3",
                Longest, Longest[..23], "Default Copy", "Default Copy 2",
            ],
            ProfileNames);
        // The wanted name already fills all 24 places and is taken, so the new profile is named
        // with twelve hexadecimal digits.
        Assert.Matches("^[0-9a-f]{12}$", Source.GetProfileName(Source.CreateProfile(Longest)));
        // Renaming does not number a name that is taken, as creating does, but refuses it.
        AssertRefused(Source.RenameProfile(0, "RACE"), "A profile named RACE already exists.");
        AssertRefused(Source.RenameProfile(0, " "), "Profile name cannot be empty.");
        // A profile's own name does not stand in its way, so changing only the case is allowed.
        AssertSucceeded(Source.RenameProfile(1, "RACE"), "Profile renamed to RACE.");
    }

    [Fact]
    public void Unsaved_edits_pin_the_active_profile_and_deleting_it_applies_its_neighbour()
    {
        AssertRefused(Source.DeleteProfile(0), "At least one Direct Gamepad profile must remain.");
        Source.CreateProfile("B");
        Source.CreateProfile("C");
        AssertSucceeded(Source.SetActiveProfile(1), "Active Direct Gamepad profile: B.");
        Source.ToggleInvert(LeftX);

        // Switching would replace the values in the editor, so it is refused while they are
        // unsaved. Deleting the active profile is refused for the same reason.
        AssertRefused(
            Source.SetActiveProfile(0),
            "Unsaved assignment/calibration changes exist. Save or reload them before switching profiles.");
        AssertRefused(Source.DeleteProfile(1), "Save or reload unsaved assignment/calibration changes before deleting the active profile.");

        Finish(Source.SaveCalibration());
        // C moves up to index 1 and becomes active. Its own calibration must be applied with it,
        // so the inversion saved in B is gone.
        AssertSucceeded(Source.DeleteProfile(1), "Profile B deleted. Active profile: C.");
        Assert.False(Source.GetCalibrationInvert(LeftX));
        // The deleted profile was the last in the list, so the one before it takes over.
        AssertSucceeded(Source.DeleteProfile(1), "Profile C deleted. Active profile: Default.");
        Assert.Equal("Default • 1 profile", Source.ProfileStorageLabel);
    }

    [Fact]
    public void Each_half_is_saved_on_its_own_and_is_back_when_the_gamepad_returns()
    {
        Assign(SouthTarget, _pad, GamepadButton.North);
        Source.ToggleInvert(LeftX);
        AssertSucceeded(Finish(Source.SaveCurrentAssignment()), "Assignment saved in profile Default.");
        // Saving the assignment clears its own flag only; the inverted axis is still unsaved.
        Assert.Equal((false, true), (Source.MappingDirty, Source.CalibrationDirty));

        // Unplugging drops the unsaved inversion, and the pad that returns gets the stored
        // profile: the assignment to North without the inversion.
        Host.Gamepads.Unplug(_pad);
        Plug();
        Assert.Equal(("Y / Triangle / North", false), (Source.GetAssignedSourceLabel(SouthTarget), Source.GetCalibrationInvert(LeftX)));

        // Whatever the reset leaves in the editor, only the calibration is saved afterwards. North
        // must therefore still be stored after the restart.
        Source.ResetDefaults();
        Source.ToggleInvert(LeftX);
        AssertSucceeded(Finish(Source.SaveCalibration()), "Calibration saved in profile Default.");
        Restart();
        Assert.Equal(("Y / Triangle / North", true), (Source.GetAssignedSourceLabel(SouthTarget), Source.GetCalibrationInvert(LeftX)));
    }

    [Fact]
    public void The_profile_texts_count_what_differs_from_the_defaults()
    {
        Assign(SouthTarget, _pad, GamepadButton.North);
        // One step up and one down lead back to the default, so the left stick must not count as
        // adjusted. CAL 1 comes from the trigger curve alone.
        Source.IncreaseDeadzone(LeftX);
        Source.DecreaseDeadzone(LeftX);
        Source.CycleCurve(LeftTrigger);
        Source.SaveActiveProfile();
        Source.CreateProfile("Plain");

        // The argument puts the arrow on Plain, but Default stays active: creating a profile does
        // not switch to it.
        Assert.Equal(
            "<b>PROFILES FOR THIS CONTROLLER</b>\n\n"
            + "   Default   <color=#159B59><b>ACTIVE</b></color>   <color=#0874D1>MAP 1</color>   <color=#8A5A00>CAL 1</color>\n"
            + "▶ Plain   <color=#8293A8>DEFAULT</color>\n",
            Source.BuildProfilesSummary(1));
        Assert.Contains(
            "Assignment: CUSTOM — 1 remapped control\nCalibration: CUSTOM — 1 adjusted axis\n",
            RichText.ToPlainText(Source.GetProfileDetail(0)));
    }

    [Fact]
    public void A_save_that_misses_the_disk_says_why_and_leaves_the_edits_unsaved()
    {
        Assign(SouthTarget, _pad, GamepadButton.North);
        Source.ToggleInvert(LeftX);
        DiskIsBroken = true;

        AssertRefused(Finish(Source.SaveCurrentAssignment()), $"Assignment could not be saved: {Host.Preferences.SaveError}");
        AssertRefused(Finish(Source.SaveCalibration()), $"Calibration could not be saved: {Host.Preferences.SaveError}");
        AssertRefused(Finish(Source.SaveActiveProfile()), $"Profile Default could not be saved: {Host.Preferences.SaveError}");
        // A rename differs from the saves: it takes effect at once and succeeds even when it
        // cannot be written yet, which the message then says.
        AssertSucceeded(Source.RenameProfile(0, "A"), $"Profile renamed to A. Not written to storage yet: {Host.Preferences.SaveError}");
        Assert.True(Source.MappingDirty && Source.CalibrationDirty);

        // The refused assignment must not come back as if it were stored, nor reach the disk with the next save.
        Source.ReloadSavedAssignment();
        Assert.Equal(("A / Cross / South", false), (Source.GetAssignedSourceLabel(SouthTarget), Source.MappingDirty));
        DiskIsBroken = false;
        // The calibration was left alone by the reload, so it can still be saved now. The same
        // save brings the new name A to the disk.
        AssertSucceeded(Finish(Source.SaveCalibration()), "Calibration saved in profile A.");
        Restart();
        Assert.Equal(
            ("A", "A / Cross / South", true),
            (Source.ActiveProfileName, Source.GetAssignedSourceLabel(SouthTarget), Source.GetCalibrationInvert(LeftX)));

        // Without the set, the older documents speak: they too hold only what was really saved.
        Host.Preferences.DeleteKey($"Tarvix.DirectGamepad.Profiles.v1.{Source.ActivePersistentDeviceKey}");
        Host.Preferences.Save();
        Restart();
        Assert.Equal(("A / Cross / South", true), (Source.GetAssignedSourceLabel(SouthTarget), Source.GetCalibrationInvert(LeftX)));
    }

    [Fact]
    public void Saves_land_in_the_order_asked_and_an_edit_made_while_one_is_under_way_goes_with_the_next()
    {
        Host.SettlesSaves = false;
        // Saves that are still running must end before the file is held, or they would be mixed up
        // with the two that follow.
        Host.WaitUntil(() => !Host.Preferences.IsSaving);
        Task<bool> first, second;
        string curve;
        using (HeldElsewhere.Saving(Path.Combine(Host.DataFolder, PreferenceStore.FileName)))
        {
            Source.ToggleInvert(LeftX);
            first = Source.SaveCalibration();
            // A save reports nothing at first, so the message of the edit stays. Only after the
            // quiet time does a notice that ends in an ellipsis replace it.
            Assert.Equal("Left Stick X invert: ON.", Source.StatusMessage);
            Host.Run(SaveNotices.QuietSeconds + HeadlessHost.FrameSeconds);
            Assert.False(first.IsCompleted);
            Assert.EndsWith("…", Source.StatusMessage, StringComparison.Ordinal);
            Source.IncreaseDeadzone(LeftX);
            Source.ToggleInvert(LeftX);
            // The second save takes the larger deadzone and the inversion switched off again. The
            // curve is read before it is changed, since that last edit comes too late for either
            // save.
            second = Source.SaveCalibration();
            curve = Source.GetCalibrationCurveLabel(LeftX);
            Source.CycleCurve(LeftX);
        }

        Assert.True(Finish(first) && Finish(second));
        Assert.True(Source.CalibrationDirty, "The edit made while the saves were under way was marked saved.");
        Assert.Equal("Calibration saved in profile Default.", Source.StatusMessage);

        // Had the second landed first, the first would have put the reverse back.
        var deadzone = Source.GetCalibrationDeadzone(LeftX);
        Restart();
        // The state after the restart is the one the second save was asked to store; the later
        // change of the curve is not part of it.
        Assert.Equal(
            (false, deadzone, curve),
            (Source.GetCalibrationInvert(LeftX), Source.GetCalibrationDeadzone(LeftX), Source.GetCalibrationCurveLabel(LeftX)));
    }

    [Fact]
    public void A_reload_pressed_while_a_save_is_under_way_takes_what_is_stored_once_its_result_applies()
    {
        Host.SettlesSaves = false;
        Host.WaitUntil(() => !Host.Preferences.IsSaving);
        using (HeldElsewhere.Saving(Path.Combine(Host.DataFolder, PreferenceStore.FileName)))
        {
            Source.ToggleInvert(LeftX);
            var saved = Source.SaveCalibration();
            // The reload is accepted but waits for the save that is under way. That save then
            // fails because the file is still held.
            Assert.True(Source.ReloadSavedCalibration());
            Assert.False(Finish(saved));
        }

        // Reloaded at once, it would have taken the refused edit for the stored profile.
        Host.Step();
        Assert.Equal((false, false), (Source.GetCalibrationInvert(LeftX), Source.CalibrationDirty));
        Assert.StartsWith("Calibration reloaded from profile Default.", Source.StatusMessage, StringComparison.Ordinal);
    }

    // Neither the retries nor the next save of something else may write what the user was told was not saved, over what
    // another copy of the application stored meanwhile.
    [Fact]
    public void A_refused_save_is_forgotten_by_the_store_and_its_edits_stay_in_the_editor()
    {
        // The key is read while the pad is active, because the profiles are stored per controller.
        var key = $"Tarvix.DirectGamepad.Profiles.v1.{Source.ActivePersistentDeviceKey}";
        Host.WaitUntil(() => !Host.Preferences.IsSaving);
        Source.ToggleInvert(LeftX);
        DiskIsBroken = true;
        Assert.False(Finish(Source.SaveCalibration()));
        DiskIsBroken = false;

        // A second store on the same folder plays the other copy of the application. It renames
        // the profile in the stored text, so any later write of the refused version would show.
        var other = new PreferenceStore(Host.DataFolder, new Log(_ => { }));
        other.SetString(key, other.GetString(key).Replace("\"name\":\"Default\"", "\"name\":\"Theirs\"", StringComparison.Ordinal));
        Assert.True(other.Save());
        // The time that passes gives retries a chance to run, and the unrelated value then forces
        // a write of the store. Neither may bring back the refused profile.
        Host.Run(2.5);
        Host.Preferences.SetInt("unrelated", 1);
        Assert.True(Host.Preferences.Save());
        Assert.Equal((true, true), (Source.CalibrationDirty, Source.GetCalibrationInvert(LeftX)));

        // Read as a restart would read them, but without the exit, which tries the refused save once more.
        var stored = new PreferenceStore(Host.DataFolder, new Log(_ => { }));
        Assert.Equal(other.GetString(key), stored.GetString(key));
    }
}
