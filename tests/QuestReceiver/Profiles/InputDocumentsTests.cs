/*
 * Tests how the input component keeps bindings and calibration in step with two stored documents,
 * the unified profile and the override file. A test usually puts documents in the stores, connects
 * a controller, edits through Input, then saves, reloads or deletes and compares memory, status
 * and files. Held files, held locks and blocked paths play other programs and failures, and must
 * be released before a step that should succeed. Where a profile was held, Host.Run gives the
 * input time to try reading it again. Refused saves and deletes must leave both documents alone,
 * and a save merges edits into what is stored.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Tarvix.InputCore;
using Tarvix.Quest;
using static Tarvix.Tests.ScriptedInput;

namespace Tarvix.Tests;

public sealed class InputDocumentsTests : IDisposable
{
    /// <summary>
    /// Runs like an ordinary clock until a test stops it, which shows whether a frame waits for a
    /// held file.
    /// </summary>
    private readonly CountedClock _clock = new(standing: false);
    private readonly ScriptedInput _game;

    public InputDocumentsTests() => _game = new(time: _clock);

    private TarvixInput Input => _game.Input;

    /// <summary>
    /// Gives the bindings in their order as name=index. A null entry shows as a bare "=", so gaps
    /// are noticed too.
    /// </summary>
    private string AxisBindings => string.Join(' ', Input.Profile.Axes.Select(axis => $"{axis?.name}={axis?.index}"));

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Saving_writes_both_documents_and_counts_revisions()
    {
        _game.Connect(Hotas);
        Input.SetAxisInvert("Twist", true);
        Input.SetButtonBinding(0, "Fire", 9);

        // The second save has no new edits and still counts, hence revision 2.
        Assert.True(Input.SaveControllerOverride() && Input.SaveControllerOverride());

        Assert.Equal((2, "Quest", "ACTIVE — SAVED"), (Input.UnifiedProfileRevision, Input.UnifiedProfileLastEditor, Input.OverrideStatus));
        Assert.True(_game.Profiles.TryLoad(Hotas, out var profile));
        Assert.Equal(("family:hotas", Input.ProfileName), (profile.registryKey, profile.baseProfileName));
        Assert.Equal(profile.savedUnixMs, Input.UnifiedProfileSavedUnixMs);
        Assert.Equivalent(new QuestAxisProfileEntry { logicalName = "StickY", sourceIndex = 1 }, profile.axes[1]);
        // Setting the invert alone gives the axis a calibration, which brings a deadzone of 0.03
        // with it. StickY above was not touched and has none.
        Assert.Equal((true, 0.03f), (profile.axes[2]!.invert, profile.axes[2]!.deadzone));
        Assert.Equivalent(new QuestControlBinding("Fire", 9), profile.buttons[0]);
        Assert.True(File.Exists(Input.ControllerOverridePath));
    }

    [Fact]
    public void A_stored_profile_that_another_program_holds_is_not_taken_for_a_missing_one()
    {
        // The two documents disagree about axis 5 on purpose: the override inverts it, the profile
        // binds it as Flaps without inverting. The full raw value therefore reads -1 while only
        // the override is known and 1 once the profile has arrived.
        _game.Overrides.Save(Hotas, new() { axes = [new("Slider", 5) { invert = true }] });
        _game.Profiles.Save(Hotas, new() { axes = [new QuestAxisProfileEntry { logicalName = "Flaps", sourceIndex = 5 }] }, "Bench");
        using (HeldElsewhere.Open(_game.Profiles.GetPath(Hotas)))
        {
            // The documents are read in the frame that connects, which tries once: while the saves' clock stands still, a frame
            // that waited for the holder would not return before it ends by itself.
            _clock.StandStill();
            _game.Connect(Hotas);
            _clock.Go();
            _game.Send(0, 0, 0, 0, 0, 0xFFFF);
            _game.Host.Run(3.5);

            // It reads as it would without the profile, the override file calibrating the template, and saves nothing over it.
            Assert.Equal(
                ("Generic HOTAS Template", 0f, -1f, 0, "ACTIVE — NOT SAVED"),
                (Input.ProfileName, Input.GetAxis("Flaps"), Input.GetAxis(5), Input.UnifiedProfileRevision, Input.OverrideStatus));
            // Kept to show that the refused save did not rewrite the override file before it came
            // upon the unreadable profile.
            var overrideFile = File.ReadAllText(Input.ControllerOverridePath);
            var refused = Assert.IsAssignableFrom<IOException>(Record.Exception(() => Input.SaveControllerOverride()));
            Assert.Contains("could not be read", refused.Message, StringComparison.Ordinal);
            Assert.Equal(overrideFile, File.ReadAllText(Input.ControllerOverridePath));
            // A retry comes within 1.1, as the run after the release shows, so the 3.5 above
            // covered several. They must not repeat the message.
            Assert.Single(_game.Host.Log, entry => entry.Message.Contains("could not be read", StringComparison.Ordinal));
        }

        _game.Host.Run(1.1);

        Assert.Equal(("Flaps", 1f, 1, "Bench"), (Input.GetAxisControlName(5), Input.GetAxis("Flaps"), Input.UnifiedProfileRevision,
            Input.UnifiedProfileLastEditor));
        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        // Reading the profile late must not write it, so the revision and the editor are still
        // those of the first save.
        Assert.Equal((1, "Bench"), (stored.revision, stored.lastEditor));
    }

    // RELOAD takes the stored profile; SAVE replaces it with the edits.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Edits_made_while_the_stored_profile_is_held_stay_when_it_can_be_read(bool reload)
    {
        var flaps = new QuestAxisProfileEntry { logicalName = "Flaps", sourceIndex = 0, deadzone = 0.05f };
        // The store counts up from 6, so 7 is on disk and a SAVE later writes 8.
        _game.Profiles.Save(Hotas, new() { revision = 6, axes = [flaps] }, "Bench");
        using (File.OpenHandle(_game.Profiles.GetPath(Hotas), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            _game.Connect(Hotas);
            Assert.Equal(StoredProfileState.Unreadable, Input.StoredProfileState);
            Input.SetAxisDeadzone(0, 0.09f);
            Input.SetAxisInvert(0, true);
            // Lets a retry fail while the edits exist, which must not disturb them.
            _game.Host.Run(1.1);
        }

        _game.Host.Run(1.1);

        // The file can now be read, but taking it over would lose the edits. The state reports
        // both, and leaves it to a reload or a save to settle which one stays.
        Assert.Equal(
            (0.09f, true, "ACTIVE — UNSAVED CHANGES", StoredProfileState.ReadableBesideEdits),
            (Input.GetAxisCalibration(0)?.deadzone, Input.GetAxisCalibration(0)?.invert, Input.OverrideStatus, Input.StoredProfileState));
        Assert.Contains(_game.Host.Log, entry => entry.Message.Contains("the unsaved edits stay", StringComparison.Ordinal));
        Assert.True(reload ? Input.ReloadControllerOverride() : Input.SaveControllerOverride());
        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        // A reload brings back 0.05 without the invert and leaves revision 7 alone; a save writes
        // the edits as revision 8.
        Assert.Equal(
            reload ? (0.05f, false, 7L, 7L, "Bench") : (0.09f, true, 8L, 8L, "Quest"),
            (Input.GetAxisCalibration(0)?.deadzone, Input.GetAxisCalibration(0)?.invert, Input.UnifiedProfileRevision, stored.revision,
                stored.lastEditor));
        Assert.Equal((StoredProfileState.None, "ACTIVE — SAVED"), (Input.StoredProfileState, Input.OverrideStatus));
    }

    // Only what the user set while the profile was held is theirs, whether the save comes before the retry reads it or after.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Changes_made_while_the_stored_profile_is_held_go_on_top_of_it_and_nothing_else_changes(bool readBeforeSave)
    {
        // Axis 0 is not edited, so its 0.2 and its invert must survive. The profile also leaves
        // out axis 2, which the template binds, so anything left over from the template would show
        // in the bindings.
        var flaps = new QuestAxisProfileEntry { logicalName = "Flaps", sourceIndex = 0, deadzone = 0.2f, invert = true };
        var brake = new QuestAxisProfileEntry { logicalName = "Brake", sourceIndex = 1, deadzone = 0.05f };
        var rightY = new QuestAxisProfileEntry { logicalName = "RightY", sourceIndex = 3 };
        // Stored as revision 2, which makes the save under test revision 3.
        _game.Profiles.Save(
            Hotas, new() { revision = 1, axes = [flaps, brake, rightY], buttons = [new("Trigger", 0), new("Pinky", 1)] }, "Bench");
        using (File.OpenHandle(_game.Profiles.GetPath(Hotas), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            _game.Connect(Hotas);
            Assert.True(Input.SetAxisDeadzone(1, 0.3f) && Input.SetButtonBinding(0, "Fire", 9));
        }

        if (readBeforeSave)
        {
            _game.Host.Run(1.1);
            Assert.Equal(
                ("Flaps=0 Brake=1 RightY=3", 0.2f, true, 0.3f, "ACTIVE — UNSAVED CHANGES", StoredProfileState.ReadableBesideEdits),
                (AxisBindings, Input.GetAxisCalibration(0)?.deadzone, Input.GetAxisCalibration(0)?.invert,
                    Input.GetAxisCalibration(1)?.deadzone, Input.OverrideStatus, Input.StoredProfileState));
        }

        // Without the run above no frame has passed since the file was released, so the save
        // itself must read the stored profile and put the edits on top.
        Assert.True(Input.SaveControllerOverride());

        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        Assert.Equal(
            "Flaps 0 0.2 True, Brake 1 0.3 False, RightY 3 0 False; Fire 9, Pinky 1; revision 3",
            string.Join(", ", stored.axes.Select(axis => FormattableString.Invariant(
                $"{axis?.logicalName} {axis?.sourceIndex} {axis?.deadzone} {axis?.invert}")))
            + "; " + string.Join(", ", stored.buttons.Select(button => $"{button?.logicalName} {button?.sourceIndex}"))
            + $"; revision {stored.revision}");
        Assert.Equal(("Flaps=0 Brake=1 RightY=3", "ACTIVE — SAVED", StoredProfileState.None),
            (AxisBindings, Input.OverrideStatus, Input.StoredProfileState));
    }

    // A field that another copy saved meanwhile stays, unless this copy's user set it too, even to the value it had.
    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.1f)]
    public void A_save_keeps_what_another_copy_saved_meanwhile_that_this_one_did_not_touch(bool setAgain, float expectedDeadzone)
    {
        _game.Connect(Hotas);
        Assert.True(Input.SetAxisDeadzone(0, 0.1f) && Input.SetAxisDeadzone(2, 0.1f) && Input.SaveControllerOverride());
        // Plays the other copy: it loads revision 1, changes axis 0 and stores revision 2 without
        // Input being told. Input's own save then has to be revision 3.
        Assert.True(_game.Profiles.TryLoad(Hotas, out var elsewhere));
        elsewhere.axes[0]!.deadzone = 0.25f;
        _game.Profiles.Save(Hotas, elsewhere, "Game");

        Input.SetAxisInvert(2, true);
        if (setAgain)
        {
            // What this copy saved for it before, and still holds: only the setter tells that the user chose it again.
            Input.SetAxisDeadzone(0, 0.1f);
        }

        Assert.True(Input.SaveControllerOverride());

        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        Assert.Equal((expectedDeadzone, 0.1f, true, 3L), (stored.axes[0]?.deadzone, stored.axes[2]?.deadzone, stored.axes[2]?.invert,
            stored.revision));
        // What the save kept from the other copy must also arrive in memory, or this copy would go
        // on playing with the old 0.1.
        Assert.Equal((expectedDeadzone, 3L), (Input.GetAxisCalibration(0)?.deadzone, Input.UnifiedProfileRevision));
    }

    // A game may change what it is handed without the setters; a save still writes what it changed, over a stored file.
    [Theory]
    [InlineData("a calibration's field", "0.3")]
    [InlineData("the override's list", "True")]
    [InlineData("a binding's field", "Pitch=1")]
    [InlineData("a profile chosen while the stored one is held", "LeftX=0 LeftY=1 RightX=2 RightY=3 Dial=4")]
    public void A_save_writes_what_a_game_changed_without_the_setters(string bypass, string expected)
    {
        _game.Connect(Hotas);
        Assert.True(Input.SetAxisDeadzone(0, 0.1f) && Input.SaveControllerOverride());

        // Each case makes its change at once and returns only the way to read it. The reader is
        // used after the save and again after the reload, so the change must be in memory as well
        // as on disk.
        Func<string> read = bypass switch
        {
            "a calibration's field" => Change(() => Input.GetAxisCalibration(0)!.deadzone = 0.3f, () => $"{Deadzone(0)}"),
            "the override's list" => Change(
                () => Input.ControllerOverride!.axes = [.. Input.ControllerOverride.axes, new("Anything", 5) { invert = true }],
                () => $"{Input.GetAxisCalibration(5)?.invert}"),
            "a binding's field" => Change(() => Input.Profile.Axes[1]!.name = "Pitch", () => AxisBindings.Split(' ')[1]),
            _ => Change(ChooseWhileHeld, () => AxisBindings),
        };
        Assert.True(Input.SaveControllerOverride());

        Assert.Equal(expected, read());
        Assert.True(Input.ReloadControllerOverride());
        // The first save made revision 1 and the second 2; a reload does not count.
        Assert.Equal((expected, 2), (read(), Input.UnifiedProfileRevision));

        string Deadzone(int axisIndex) => FormattableString.Invariant($"{Input.GetAxisCalibration(axisIndex)?.deadzone}");

        static Func<string> Change(Action change, Func<string> read)
        {
            change();
            return read;
        }

        // The file is held while the profile is chosen, because a stored profile that can be read
        // takes the place of one set by hand.
        void ChooseWhileHeld()
        {
            using (File.OpenHandle(Input.UnifiedProfilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                Input.UseNoHardwareTestProfile();
            }
        }
    }

    // A page saves in three steps, the middle one off the main thread; what the user does meanwhile is not in that save.
    [Fact]
    public void Changes_made_while_a_save_is_written_stay_on_top_of_it_and_unsaved()
    {
        _game.Connect(Hotas);
        Assert.True(Input.SetAxisDeadzone(0, 0.1f));
        var documents = Input.SavedDocuments!;

        // From here on the content of the save is settled: the deadzone 0.1 is in it, the two
        // changes below are not.
        var snapshot = documents.TakeSnapshot()!;
        Assert.True(Input.SetAxisInvert(0, true));
        // Changed without a setter, on the object itself. The snapshot must have its own copy of
        // the name, or "Pitch" would be written.
        Input.Profile.Axes[1]!.name = "Pitch";
        var (saved, failure) = documents.Write(snapshot);
        // Must take over the new revision without replacing what is in memory, or the invert and
        // the new name would be lost.
        documents.TakeResult(snapshot, saved);

        Assert.Null(failure);
        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        Assert.Equal((0.1f, false, "StickY", 1L), (stored.axes[0]?.deadzone, stored.axes[0]?.invert, stored.axes[1]?.logicalName,
            stored.revision));
        Assert.Equal((0.1f, true, "Pitch", "ACTIVE — UNSAVED CHANGES", 1), (Input.GetAxisCalibration(0)?.deadzone,
            Input.GetAxisCalibration(0)?.invert, Input.GetAxisControlName(1), Input.OverrideStatus, Input.UnifiedProfileRevision));

        // Shows that the later changes were still known as unsaved: the next save writes them as
        // revision 2.
        Assert.True(Input.SaveControllerOverride());
        Assert.True(_game.Profiles.TryLoad(Hotas, out stored));
        Assert.Equal((true, "Pitch", 2L), (stored.axes[0]?.invert, stored.axes[1]?.logicalName, stored.revision));
    }

    // What a game took from the input before a save, or before the stored profile could be read, is what the input goes on using.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_keeps_the_objects_that_it_holds_across_a_save_and_the_arrival_of_the_stored_profile(bool heldAtStart)
    {
        var flaps = new QuestAxisProfileEntry { logicalName = "Flaps", sourceIndex = 0, deadzone = 0.2f, invert = true };
        var brake = new QuestAxisProfileEntry { logicalName = "Brake", sourceIndex = 1, deadzone = 0.05f };
        _game.Profiles.Save(Hotas, new() { revision = 1, axes = [flaps, brake] }, "Bench");
        // A using statement accepts null, so in the other case nothing is held and the profile is
        // read on connecting.
        using (heldAtStart ? File.OpenHandle(_game.Profiles.GetPath(Hotas), FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null)
        {
            _game.Connect(Hotas);
            Assert.True(Input.SetAxisDeadzone(1, 0.3f));
        }

        // Taken before the retry and the save. In the held case the stored profile has not been
        // read yet and must be filled into these same objects.
        var (profile, calibrations, held) = (Input.Profile, Input.ControllerOverride!, Input.GetAxisCalibration(1)!);
        _game.Host.Run(1.1);
        Assert.True(Input.SaveControllerOverride());

        Assert.Same(profile, Input.Profile);
        Assert.Same(calibrations, Input.ControllerOverride);
        Assert.Same(held, Input.GetAxisCalibration(1));
        Assert.Equal(("Flaps", 0.2f, 0.3f), (profile.Axes[0]?.name, calibrations.FindAxis(0)?.deadzone, held.deadzone));
        // Written straight to the object the game holds. Had the input put another in its place,
        // the next save would miss the 0.4.
        held.deadzone = 0.4f;
        Assert.True(Input.SaveControllerOverride());
        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        Assert.Equal((0.2f, 0.4f), (stored.axes[0]?.deadzone, stored.axes[1]?.deadzone));
    }

    // As the mapping page does when it shows a controller that the registry does not know.
    [Fact]
    public void Bindings_filled_from_live_data_while_the_stored_profile_is_held_do_not_keep_it_out()
    {
        _game.Profiles.Save(Mystery, new() { axes = [new QuestAxisProfileEntry { logicalName = "Flaps", sourceIndex = 5 }] }, "Bench");
        using (File.OpenHandle(_game.Profiles.GetPath(Mystery), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            _game.Connect(Mystery);
            Assert.True(Input.EnsureEditableProfileFromLiveData());
            // The filled bindings show as unsaved, although the user has not set any of them.
            Assert.Equal(("Live Controller Map", "MAPPING — UNSAVED CHANGES"), (Input.ProfileName, Input.OverrideStatus));
            _game.Host.Run(1.1);
        }

        _game.Host.Run(1.1);

        // The state is None and not ReadableBesideEdits: bindings filled from live data do not
        // count as edits, so the stored profile simply replaces them.
        Assert.Equal(
            ("Flaps", StoredProfileState.None, 1, "ACTIVE — SAVED"),
            (Input.GetAxisControlName(5), Input.StoredProfileState, Input.UnifiedProfileRevision, Input.OverrideStatus));
    }

    // A lock of one document held by another save, or the stored profile held by another program, refuses the whole save.
    [Theory]
    [InlineData("the override's lock")]
    [InlineData("the profile's lock")]
    [InlineData("the profile")]
    public void A_save_that_one_held_document_refuses_writes_neither(string held)
    {
        _game.Connect(Hotas);
        Input.SetAxisDeadzone(2, 0.1f);
        Assert.True(Input.SaveControllerOverride());
        // Both files are compared as text, so that a save which wrote one before being refused by
        // the other is caught.
        var stored = (File.ReadAllText(Input.ControllerOverridePath), File.ReadAllText(Input.UnifiedProfilePath));

        Input.SetAxisDeadzone(2, 0.3f);
        using (Hold(held))
        {
            Assert.IsAssignableFrom<IOException>(Record.Exception(() => Input.SaveControllerOverride()));
        }

        Assert.Equal(stored, (File.ReadAllText(Input.ControllerOverridePath), File.ReadAllText(Input.UnifiedProfilePath)));
        Assert.Equal((1, "ACTIVE — UNSAVED CHANGES"), (Input.UnifiedProfileRevision, Input.OverrideStatus));
        // The edit has outlived the refusal and the same save now succeeds. It makes revision 2,
        // so the refused one used up no number.
        Assert.True(Input.SaveControllerOverride());
        Assert.True(_game.Overrides.TryLoad(Hotas, out var calibrations));
        Assert.True(_game.Profiles.TryLoad(Hotas, out var profile));
        Assert.Equal((0.3f, 0.3f, 2), (calibrations.FindAxis(2)?.deadzone, profile.axes[2]?.deadzone, profile.revision));

        // Saving holds the lock that a save takes, while Open holds the document itself; a save
        // has to give way to either.
        IDisposable Hold(string document) => document switch
        {
            "the override's lock" => HeldElsewhere.Saving(Input.ControllerOverridePath),
            "the profile's lock" => HeldElsewhere.Saving(Input.UnifiedProfilePath),
            _ => HeldElsewhere.Open(Input.UnifiedProfilePath),
        };
    }

    [Theory]
    [InlineData(true, 0.4f)]
    [InlineData(false, null)]
    public void The_unified_profile_wins_and_the_override_file_fills_in_the_other_axes(bool loadOverrides, float? unboundDeadzone)
    {
        // Axis 1 is in both documents and axis 7 only in the override. The profile's 0.2 must win
        // over 0.3, and 0.4 may appear only while overrides are loaded.
        _game.Overrides.Save(Hotas, new() { axes = [new("Roll", 1) { deadzone = 0.3f }, null, new("Axis7", 7) { deadzone = 0.4f }] });
        var roll = new QuestAxisProfileEntry { logicalName = "Roll", sourceIndex = 1, deadzone = 0.2f };
        _game.Profiles.Save(Hotas, new() { revision = 4, axes = [null, roll], buttons = [null, new("Fire", 3)], hats = [null] }, "Bench");
        Input.LoadSavedControllerOverrides = loadOverrides;

        _game.Connect(Hotas);

        Assert.Equal((0.2f, unboundDeadzone), (Input.GetAxisCalibration(1)?.deadzone, Input.GetAxisCalibration(7)?.deadzone));
        // The null entries of the stored lists must not become bindings; Single would fail on a
        // second button, and the axis text would show a bare "=".
        Assert.Equal(("Roll=1", "Fire", "Generic HOTAS Template"), (AxisBindings, Input.Profile.Buttons.Single()?.name, Input.ProfileName));
        Assert.Equal((5, "Bench", "ACTIVE — SAVED"), (Input.UnifiedProfileRevision, Input.UnifiedProfileLastEditor, Input.OverrideStatus));
    }

    [Fact]
    public void An_override_file_alone_calibrates_the_selected_profile_while_overrides_are_on()
    {
        // The calibration is called "Other" but the axis is bound as Rudder, so it can only apply
        // by its index 0.
        _game.Overrides.Save(Pedals, new() { axes = [null, new("Other", 0) { invert = true }] });

        _game.Connect(Pedals);
        _game.Send(0);

        // Raw 0 is the lower end, -1, which the invert turns into 1. The null entry is not counted
        // as a calibrated axis.
        Assert.Equal((1, 1, 0), (Input.GetAxis("Rudder"), Input.CalibratedAxisCount, Input.UnifiedProfileRevision));
        // Takes effect at once, without connecting again: the same raw value reads -1.
        Input.LoadSavedControllerOverrides = false;
        Assert.Equal((-1, false), (Input.GetAxis("Rudder"), Input.HasControllerOverride));
    }

    [Fact]
    public void A_unified_profile_without_axes_adopts_those_of_the_override_file()
    {
        // A gap in a file from elsewhere binds the axis of its position, as a calibration without a name would.
        _game.Overrides.Save(Mystery, new() { axes = [null, new(" ", 2), new("Rudder", 5)] });
        _game.Profiles.Save(Mystery, new() { baseProfileName = "Generic Index Map", buttons = [new("Fire", 3)] }, null);

        _game.Connect(Mystery);

        // The adopted axes are not in the stored profile yet, so they count as unsaved changes.
        Assert.Equal(("Axis0=0 Axis2=2 Rudder=5", "Fire"), (AxisBindings, Input.Profile.Buttons.Single()?.name));
        Assert.Equal(("Live Controller Map", "ACTIVE — UNSAVED CHANGES"), (Input.ProfileName, Input.OverrideStatus));
    }

    [Theory]
    [InlineData(false, "Axis4=4")]
    [InlineData(true, "Axis0=0 Axis4=4")]
    public void Without_bindings_or_a_stream_the_calibrated_axes_are_saved(bool storedWithAGap, string savedBindings)
    {
        if (storedWithAGap)
        {
            // A stored gap at position 0 stands for axis 0, which is why the save then binds Axis0
            // as well.
            _game.Overrides.Save(Mystery, new() { axes = [null] });
        }

        _game.Connect(Mystery);
        // With the stream gone there is no live data to make bindings from, so the calibrations
        // are all that a save can go by.
        _game.LoseStream();
        Input.SetAxisInvert(4, true);

        Assert.True(Input.SaveControllerOverride() && Input.ReloadControllerOverride());

        Assert.Equal((savedBindings, "ACTIVE — SAVED"), (AxisBindings, Input.OverrideStatus));
    }

    [Fact]
    public void A_stored_profile_replaces_one_that_is_set_by_hand()
    {
        _game.Connect(Pedals);
        // Puts a profile on disk; without it the template set below would simply stay.
        Input.SaveControllerOverride();

        Input.SetProfile(TarvixInputProfile.CreateYokeTemplateProfile());

        // The stored profile supplies the bindings and the name, while the choice by hand still
        // turns automatic selection off.
        Assert.Equal(("Generic Rudder Pedals Template", "manual"), (Input.ProfileName, Input.ProfileRegistryKey));
        Assert.False(Input.AutomaticProfileSelection);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_failed_save_the_edits_are_still_there_and_still_unsaved(bool overrideFileFails)
    {
        _game.Connect(Hotas);
        Input.SaveControllerOverride();
        Input.SetAxisInvert(0, true);
        // A folder under the ".tmp" name makes the write of that one document fail, so each of the
        // two is tried as the one that breaks the save.
        var obstacle = Directory.CreateDirectory((overrideFileFails ? Input.ControllerOverridePath : Input.UnifiedProfilePath) + ".tmp");

        Assert.True(SafeFile.IsFileError(Assert.ThrowsAny<Exception>(() => Input.SaveControllerOverride())));

        Assert.Equal(("ACTIVE — UNSAVED CHANGES", 1), (Input.OverrideStatus, Input.UnifiedProfileRevision));
        obstacle.Delete();
        Assert.True(Input.SaveControllerOverride() && Input.ReloadControllerOverride());
        // The failed save used no revision, so this one is 2, and the reload proves that the edit
        // reached the disk.
        Assert.Equal((true, 2), (Input.GetAxisCalibration(0)!.invert, Input.UnifiedProfileRevision));
    }

    [Fact]
    public void Off_an_object_a_save_writes_nothing_and_a_delete_drops_only_what_is_in_memory()
    {
        var receiver = new TarvixQuestReceiver();
        // Gives the receiver an identity directly, since there is no host here to run frames or
        // deliver data.
        receiver.State.SetIdentity(receiver.State.Begin()!, Hotas);
        var loose = new TarvixInput { Receiver = receiver };
        Assert.True(loose.SetAxisInvert(0, true));

        // Both return false, as neither has a file to work on, so the "||" goes on to the delete.
        // That still drops the edit from memory, which the status NONE shows.
        Assert.False(loose.SaveControllerOverride() || loose.DeleteControllerOverride());
        Assert.Equal(("NONE", 0), (loose.OverrideStatus, loose.UnifiedProfileRevision));

        loose.SetAxisInvert(0, true);
        // Asking for the file to be deleted must do no harm where there is none.
        loose.ResetControllerOverride(deleteSavedFile: true);
        Assert.False(loose.HasControllerOverride);
    }

    // As a game whose frame comes before this component's sees it in the frame in which the controller becomes known.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.2f)]
    public void A_save_before_the_frame_has_followed_the_controller_writes_the_profile_chosen_for_it(bool edited, float deadzone)
    {
        // Makes the controller known without a frame in which the input could follow it, so the
        // calls below have to choose the profile themselves.
        _game.Announce(Hotas);
        Assert.True(Input.CanPersistControllerProfile);
        // The setter is called only in the edited case, where it must also succeed; in the other
        // case the line compares false with false.
        Assert.Equal(edited, edited && Input.SetAxisDeadzone(3, deadzone));

        Assert.True(Input.SaveControllerOverride());

        Assert.True(_game.Profiles.TryLoad(Hotas, out var profile));
        var throttle = profile.axes[3];
        Assert.Equal(("family:hotas", "Throttle", deadzone), (profile.registryKey, throttle?.logicalName, throttle?.deadzone));
        _game.Send();
        Assert.Equal(("ACTIVE — SAVED", true), (Input.OverrideStatus, Input.HasAxis("Throttle")));
    }

    // The process ends once the ".tmp"s and the record of its save are written: they stay, and its locks go with it.
    [Fact]
    public void A_delete_after_a_crash_in_a_save_leaves_nothing_that_brings_the_profile_back()
    {
        _game.Connect(Hotas);
        Input.SetAxisInvert(0, true);
        Assert.True(Input.SaveControllerOverride());
        string[] paths = [Input.ControllerOverridePath, Input.UnifiedProfilePath];
        var contents = paths.Select(path => (path, (ReadOnlyMemory<byte>)File.ReadAllBytes(path))).ToArray();
        // Takes the same locks as a save would. Leaving the block releases them, as the end of a
        // process does.
        using (var saving = SafeFile.Lock(paths, WaitBudget.From(SafeFile.Patience)))
        {
            Assert.Throws<Crash>(() => SafeFile.Write(saving, contents, WaitBudget.From(SafeFile.Patience), _ => throw new Crash()));
        }

        // Has to remove the leftovers of the crashed save along with the documents, or a later
        // read could complete that save and bring the profile back.
        Assert.True(Input.DeleteControllerOverride());

        var left = paths.SelectMany(path => Directory.GetFiles(Path.GetDirectoryName(path)!));
        // Only the empty-handed lock files may remain beside the deleted documents.
        Assert.All(left, file => Assert.EndsWith(".lock", file, StringComparison.Ordinal));
        Assert.False(Input.ReloadControllerOverride());
        Assert.Equal(("NONE", false), (Input.OverrideStatus, Input.HasSavedControllerOverride));
        Assert.True(Input.SaveControllerOverride());
        // Numbering starts again at 1 and the invert is gone, so nothing of the old profile was
        // picked up.
        Assert.Equal((null, 1), (Input.GetAxisCalibration(0)?.invert, Input.UnifiedProfileRevision));
    }

    // Another save under way, or a folder whose files may not be deleted: immutable for root, not writable for anyone else.
    [Theory]
    [InlineData("the override's lock")]
    [InlineData("the profile's lock")]
    [InlineData("the profile's folder")]
    [SupportedOSPlatform("linux")]
    public void A_delete_that_one_document_refuses_raises_and_deletes_neither(string refusing)
    {
        _game.Connect(Hotas);
        Input.SetAxisInvert(0, true);
        Assert.True(Input.SaveControllerOverride());
        var stored = (File.ReadAllText(Input.ControllerOverridePath), File.ReadAllText(Input.UnifiedProfilePath));

        using (Refuse(refusing))
        {
            Assert.True(SafeFile.IsFileError(Assert.ThrowsAny<Exception>(() => Input.DeleteControllerOverride())));
        }

        // Both files must still be there, including the one whose own deletion nothing prevented.
        Assert.Equal(stored, (File.ReadAllText(Input.ControllerOverridePath), File.ReadAllText(Input.UnifiedProfilePath)));
        // Memory must follow the files: as they were not deleted, the calibration stays in use and
        // counts as saved.
        Assert.Equal(("ACTIVE — SAVED", true), (Input.OverrideStatus, Input.GetAxisCalibration(0)?.invert));
        Assert.True(Input.DeleteControllerOverride());
        Assert.Equal(("NONE", false), (Input.OverrideStatus, Input.HasSavedControllerOverride));

        IDisposable Refuse(string what) => what switch
        {
            "the override's lock" => HeldElsewhere.Saving(Input.ControllerOverridePath),
            "the profile's lock" => HeldElsewhere.Saving(Input.UnifiedProfilePath),
            _ => new Undeletable(Path.GetDirectoryName(Input.UnifiedProfilePath)!),
        };
    }

    [Fact]
    public void Resetting_keeps_the_files_and_deleting_keeps_only_the_bindings()
    {
        _game.Connect(Hotas);
        Input.SaveControllerOverride();
        // Leaves an unsaved binding and a running capture, so that the reset has one thing to keep
        // and one to end.
        Input.SetAxisBinding(0, "Roll", 7);
        Input.BeginCalibrationCapture();

        Input.ResetControllerOverride(deleteSavedFile: false);
        // A reset drops the calibration but not the bindings, so there is still something to save.
        // The files stay, and with them revision 1.
        Assert.Equal(("MAPPING — UNSAVED CHANGES", 1), (Input.OverrideStatus, Input.UnifiedProfileRevision));
        Assert.Equal((false, true), (Input.CalibrationCaptureActive, Input.HasSavedControllerOverride));

        Assert.True(Input.DeleteControllerOverride());
        Assert.Equal(("NONE", 0, false), (Input.OverrideStatus, Input.UnifiedProfileRevision, Input.HasSavedControllerOverride));
        Assert.True(Input.HasAxis("Roll"));
        // With the files gone both calls return false, and because the first does, the second is
        // really made.
        Assert.False(Input.DeleteControllerOverride() || Input.ReloadControllerOverride());
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws cannot take a genuine file error for the staged
    /// crash.
    /// </summary>
    private sealed class Crash : Exception;

    /// <summary>A folder in which no file may be deleted until disposed.</summary>
    [SupportedOSPlatform("linux")]
    private sealed class Undeletable : IDisposable
    {
        private readonly string _folder;
        /// <summary>
        /// The permissions found at the start, to be put back on disposal.
        /// </summary>
        private readonly UnixFileMode _mode;

        public Undeletable(string folder)
        {
            // Both skips come before anything is changed: a constructor that throws leaves no
            // object to dispose, so nothing would undo the change.
            Assert.SkipUnless(OperatingSystem.IsLinux(), "Needs Linux, to make a folder immutable or not writable.");
            Assert.SkipWhen(
                Environment.IsPrivilegedProcess && !File.Exists("/usr/bin/chattr"), "Needs chattr, to make a folder immutable as root.");
            (_folder, _mode) = (folder, File.GetUnixFileMode(folder));
            // Permission bits do not stop root from deleting files, so a privileged run needs the
            // immutable flag instead.
            if (Environment.IsPrivilegedProcess)
            {
                Chattr("+i");
            }
            else
            {
                // Without the write permission no entry can be added or removed, while read and
                // execute still let the test list the folder and read its files.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }
        }

        /// <summary>
        /// Must undo the change before the test's last delete, which is expected to succeed, and
        /// before the temporary files can be cleared away.
        /// </summary>
        public void Dispose()
        {
            if (Environment.IsPrivilegedProcess)
            {
                Chattr("-i");
            }
            else
            {
                File.SetUnixFileMode(_folder, _mode);
            }
        }

        private void Chattr(string change)
        {
            using var chattr = Process.Start("chattr", [change, _folder]);
            // The order matters: ExitCode may be read only after the process has ended, so a
            // timeout has to fail the check first.
            Assert.True(chattr.WaitForExit(Patience.Limit) && chattr.ExitCode == 0);
        }
    }
}
