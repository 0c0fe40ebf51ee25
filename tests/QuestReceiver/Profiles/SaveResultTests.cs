/*
 * Follows a save from the snapshot of memory, through the write to the file, to the result that
 * memory takes back. Tests keep a save waiting by holding the profile's file while they reload,
 * switch controllers or edit, then let it go and wait until the input is no longer saving. They
 * compare three things: the values in memory, the status shown to the user and the documents read
 * back from disk. The stored revision rises by one with each save, so it also tells how many saves
 * have landed.
 */
using Tarvix.Quest;
using static Tarvix.Tests.ScriptedInput;

namespace Tarvix.Tests;

/// <summary>
/// What a save's result makes of memory, as a game sees it: it lands on the load that it was for, and never counts a reload,
/// another save's result or another copy's save as an edit of this one's.
/// </summary>
public sealed class SaveResultTests : IDisposable
{
    private readonly ScriptedInput _game = new();

    private TarvixInput Input => _game.Input;

    public void Dispose() => _game.Dispose();

    // A page's save waits for a held profile while the controller is loaded again; what the save wrote is then what memory holds.
    [Theory]
    [InlineData("automatic selection")]
    [InlineData("another controller and back")]
    [InlineData("unplugged and back")]
    public void A_reload_while_a_save_waits_shows_what_the_save_wrote_as_saved(string reload)
    {
        _game.Connect(Hotas);
        // Puts deadzone 0.1 on disk as revision 1, the state that a reload finds while the next
        // save waits.
        Assert.True(Input.SetAxisDeadzone(0, 0.1f) && Input.SaveControllerOverride());
        _game.Host.SettlesSaves = false;

        Assert.True(Input.SetAxisDeadzone(0, 0.3f));
        // The background save cannot write while this is held, so the reload inside the block is
        // sure to come before the save's result.
        using (HeldElsewhere.Saving(Input.UnifiedProfilePath))
        {
            Assert.True(Input.SaveControllerOverrideSoon(_ => { }));
            switch (reload)
            {
                case "automatic selection":
                    Input.UseAutomaticProfileSelection();
                    break;
                case "another controller and back":
                    _game.Connect(Pedals);
                    _game.Connect(Hotas);
                    break;
                default:
                    _game.Connect(TarvixControllerIdentity.Unknown);
                    _game.Connect(Hotas);
                    break;
            }

            // The reload read the file, which still holds 0.1; the waiting 0.3 is in neither
            // memory nor file yet.
            Assert.Equal(0.1f, Input.GetAxisCalibration(0)?.deadzone);
        }

        _game.Host.WaitUntil(() => !Input.IsSavingControllerOverride);

        Assert.Equal((0.3f, 2L), StoredDeadzone(0));
        Assert.Equal((0.3f, 2, "ACTIVE — SAVED"), (Input.GetAxisCalibration(0)?.deadzone, Input.UnifiedProfileRevision,
            Input.OverrideStatus));
        // Saves again without an edit. Had memory kept the reloaded 0.1 as its own value, this
        // save would write it over 0.3.
        Assert.True(Input.SaveControllerOverride());
        Assert.Equal((0.3f, 3L), StoredDeadzone(0));
    }

    [Fact]
    public void A_save_that_lands_while_another_controller_is_plugged_in_leaves_that_one_as_it_was()
    {
        _game.Connect(Hotas);
        _game.Host.SettlesSaves = false;
        Assert.True(Input.SetAxisDeadzone(0, 0.3f));
        using (HeldElsewhere.Saving(Input.UnifiedProfilePath))
        {
            Assert.True(Input.SaveControllerOverrideSoon(_ => { }));
            // The waiting save belongs to the HOTAS, but its result arrives while the pedals are
            // loaded. It must go to the HOTAS file and leave the pedals without calibration,
            // revision or file.
            _game.Connect(Pedals);
        }

        _game.Host.WaitUntil(() => !Input.IsSavingControllerOverride);

        Assert.Equal(("Generic Rudder Pedals Template", null, 0, "NONE"),
            (Input.ProfileName, Input.GetAxisCalibration(0), Input.UnifiedProfileRevision, Input.OverrideStatus));
        Assert.False(_game.Profiles.Exists(Pedals));
        // Plugging the first controller in again loads what the save wrote, as revision 1.
        _game.Connect(Hotas);
        Assert.Equal((0.3f, 1, "ACTIVE — SAVED"), (Input.GetAxisCalibration(0)?.deadzone, Input.UnifiedProfileRevision,
            Input.OverrideStatus));
    }

    // What the user did after the reload is theirs, and stays unsaved on top of what the save wrote.
    [Fact]
    public void An_edit_made_after_a_reload_that_a_save_waited_through_stays_on_top_of_what_it_wrote()
    {
        _game.Connect(Hotas);
        Assert.True(Input.SaveControllerOverride());
        _game.Host.SettlesSaves = false;

        Assert.True(Input.SetAxisDeadzone(0, 0.3f));
        using (HeldElsewhere.Saving(Input.UnifiedProfilePath))
        {
            Assert.True(Input.SaveControllerOverrideSoon(_ => { }));
            // The reload drops the unsaved 0.3 from memory, so the inversion that follows is made
            // on the older saved state. The result must bring 0.3 back and keep the inversion.
            Input.UseAutomaticProfileSelection();
            Assert.True(Input.SetAxisInvert(1, true));
        }

        _game.Host.WaitUntil(() => !Input.IsSavingControllerOverride);

        Assert.Equal((0.3f, true, "ACTIVE — UNSAVED CHANGES"),
            (Input.GetAxisCalibration(0)?.deadzone, Input.GetAxisCalibration(1)?.invert, Input.OverrideStatus));
        Assert.True(Input.SaveControllerOverride());
        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        // Revision 3 counts the first save, the one that waited and this last one, which holds
        // both changes.
        Assert.Equal((0.3f, true, 3L), (stored.axes[0]?.deadzone, stored.axes[1]?.invert, stored.revision));
    }

    // Nothing loads the documents of a controller while automatic selection is off, yet memory is what the save was taken from.
    [Fact]
    public void Without_automatic_selection_a_save_lands_though_nothing_was_loaded()
    {
        using var manual = new ScriptedInput(new TarvixInput { AutomaticProfileSelection = false });
        manual.Connect(Hotas);

        Assert.True(manual.Input.SetAxisDeadzone(0, 0.2f) && manual.Input.SaveControllerOverride());

        Assert.Equal((1, "ACTIVE — SAVED"), (manual.Input.UnifiedProfileRevision, manual.Input.OverrideStatus));
    }

    // The second save's snapshot was taken before the first one's result; neither result is an edit.
    [Fact]
    public void Two_saves_in_a_row_end_saved_and_keep_what_another_copy_saved_between_them()
    {
        _game.Connect(Hotas);
        Assert.True(Input.SetAxisDeadzone(1, 0.1f) && Input.SaveControllerOverride());
        var documents = Input.SavedDocuments!;

        Assert.True(Input.SetAxisDeadzone(0, 0.04f));
        // The steps of a save are called one by one here, so that both snapshots exist before
        // either is written. They hold 0.04 and 0.05 for axis 0, and both still hold 0.1 for axis
        // 1.
        var first = documents.TakeSnapshot()!;
        Assert.True(Input.SetAxisDeadzone(0, 0.05f));
        var second = documents.TakeSnapshot()!;
        // This becomes revision 2, and the two writes below become 3 and 4. Axis 1 did not change
        // between the first save and the snapshots, so their old 0.1 must not replace this 0.2.
        SaveElsewhere(1, 0.2f);
        documents.TakeResult(first, documents.Write(first).Saved);
        documents.TakeResult(second, documents.Write(second).Saved);

        Assert.Equal((0.05f, 0.2f, 4, "ACTIVE — SAVED"), (Input.GetAxisCalibration(0)?.deadzone, Input.GetAxisCalibration(1)?.deadzone,
            Input.UnifiedProfileRevision, Input.OverrideStatus));
        SaveElsewhere(1, 0.5f);
        // The other copy's 0.5 is revision 5 and this save is 6. Memory still has 0.2 for axis 1,
        // but that is not an edit made here, so the file keeps 0.5.
        Assert.True(Input.SetAxisInvert(0, true) && Input.SaveControllerOverride());
        Assert.Equal((0.5f, 6L), StoredDeadzone(1));
    }

    [Fact]
    public void A_binding_that_a_game_removes_stays_removed()
    {
        _game.Connect(Hotas);
        Assert.True(Input.SaveControllerOverride());

        // Writes into the live list without calling a method of the input, so the save has to
        // notice the gap by itself.
        Input.Profile.Axes[1] = null;
        Assert.True(Input.SaveControllerOverride());

        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        Assert.DoesNotContain(stored.axes, axis => axis?.logicalName == "StickY");
        Assert.Equal((null, "ACTIVE — SAVED"), (Input.Profile.Axes[1], Input.OverrideStatus));
        Assert.True(Input.ReloadControllerOverride());
        // The reload must not fill the removed binding in again from the controller's template.
        Assert.False(Input.Profile.TryResolveAxis("StickY", out _));
    }

    // One calibrated axis is bound, so the unified profile keeps an entry for it; the other lives in the override file alone.
    [Fact]
    public void A_calibration_that_a_game_removes_stays_removed()
    {
        _game.Connect(Hotas);
        Assert.True(Input.SetAxisDeadzone(2, 0.2f) && Input.SetAxisInvert(7, true) && Input.SaveControllerOverride());

        var calibrations = Input.ControllerOverride!;
        // Replaces the list with one that lacks both calibrations, so the save has to tell a
        // removed entry from one it never knew.
        calibrations.axes = [.. calibrations.axes.Where(axis => axis?.axisIndex is not (2 or 7))];
        Assert.True(Input.SaveControllerOverride());

        Assert.Equal((null, null, "ACTIVE — SAVED"), (Input.GetAxisCalibration(2), Input.GetAxisCalibration(7), Input.OverrideStatus));
        Assert.True(_game.Overrides.TryLoad(Hotas, out var overrideFile));
        Assert.Equal((null, null), (overrideFile.FindAxis(2), overrideFile.FindAxis(7)));
        Assert.Equal(0f, StoredDeadzone(2).Deadzone);
        Assert.True(Input.ReloadControllerOverride());
        // Axis 2 is bound, so its entry in the unified profile gives a calibration with deadzone 0
        // after the reload. Axis 7 has no binding and no entry left, so it gives null.
        Assert.Equal((0f, null), (Input.GetAxisCalibration(2)?.deadzone, Input.GetAxisCalibration(7)));
    }

    // A game changes the objects it is handed; that is an unsaved change until a save writes it, and the save does.
    [Theory]
    [InlineData("a calibration's field")]
    [InlineData("a binding's field")]
    [InlineData("a removed binding")]
    [InlineData("a removed calibration")]
    [InlineData("a calibration added to the list")]
    public void A_change_that_a_game_makes_to_the_objects_it_holds_is_unsaved_until_saved(string change)
    {
        _game.Connect(Hotas);
        // The saved state is what later changes are compared with; without it the status could be
        // unsaved before the game changed anything.
        Assert.True(Input.SetAxisDeadzone(0, 0.1f) && Input.SaveControllerOverride());
        var calibrations = Input.ControllerOverride!;

        // None of these changes goes through a setter of the input, so its dirty state has to come
        // from comparing the objects with what was last saved.
        Action make = change switch
        {
            "a calibration's field" => () => Input.GetAxisCalibration(0)!.deadzone = 0.3f,
            "a binding's field" => () => Input.Profile.Axes[1]!.name = "Pitch",
            "a removed binding" => () => Input.Profile.Axes[1] = null,
            "a removed calibration" => () => calibrations.axes = [.. calibrations.axes.Where(axis => axis?.axisIndex != 0)],
            _ => () => calibrations.axes = [.. calibrations.axes, new("Anything", 9) { invert = true }],
        };
        make();

        Assert.Equal((true, "ACTIVE — UNSAVED CHANGES"), (Input.ControllerOverrideDirty, Input.OverrideStatus));
        Assert.True(Input.SaveControllerOverride());
        Assert.Equal((false, "ACTIVE — SAVED"), (Input.ControllerOverrideDirty, Input.OverrideStatus));
    }

    /// <summary>
    /// Reads from disk, not from memory. The deadzone is null when no stored axis has this source,
    /// which differs from a stored 0.
    /// </summary>
    private (float? Deadzone, long Revision) StoredDeadzone(int sourceIndex)
    {
        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        return (stored.axes.FirstOrDefault(axis => axis?.sourceIndex == sourceIndex)?.deadzone, stored.revision);
    }

    // As another program that uses the same files would save one field.
    private void SaveElsewhere(int sourceIndex, float deadzone)
    {
        // Loads the newest stored document first, so the save changes one deadzone and carries the
        // other fields over as they are.
        Assert.True(_game.Profiles.TryLoad(Hotas, out var stored));
        stored.axes.First(axis => axis?.sourceIndex == sourceIndex)!.deadzone = deadzone;
        _game.Profiles.Save(Hotas, stored, "Game");
    }
}
