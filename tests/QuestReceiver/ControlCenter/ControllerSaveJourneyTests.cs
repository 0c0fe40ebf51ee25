/*
 * Drives a headless app's calibration page through saves of the controller profile that are still
 * under way, refused or failing. A test edits axis 0 with "+", asks for a save, and steers its
 * fate through a holder on the file, a gate in the file's writer or a clock it controls. It then
 * compares three views of the outcome: what the page shows, what the log and the input report, and
 * what is on disk. OnCalibrationPage must come first, since it opens the page and lets saves stay
 * pending, and StoredAxis reads the disk afresh.
 */
using Tarvix.InputCore;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>A SAVE of the shared controller's profile, which runs off the frame thread, while another program holds the profile.</summary>
public sealed class ControllerSaveJourneyTests
{
    // While the saves' clock stands still, a frame that waited for the held profile would not return before the holder ends.
    [Fact]
    public void A_save_refused_by_a_held_profile_holds_no_frame_says_what_it_waits_for_and_why_it_failed_and_keeps_the_edits()
    {
        // The clock runs while the app opens and is stopped only once the profile is held, so that
        // nothing before the save depends on it.
        var clock = new CountedClock(standing: false);
        using var app = OnCalibrationPage(clock);
        var path = app.Input.UnifiedProfilePath;
        using (HeldElsewhere.Saving(path))
        {
            // With time standing, the save cannot run out of patience, so the waiting text is
            // certain to be seen before the failure text.
            clock.StandStill();
            app.PressInTurn("+", "SAVE CALIBRATION *");
            Assert.True(app.Input.IsSavingControllerOverride);
            app.WaitForText($"Waiting for another program that holds {path}…");
            // Time has to move again while the holder still has the file: released first, the save
            // would go through instead of failing.
            clock.Go();
            app.WaitForText("Could not save the controller profile on this Quest");
        }

        Assert.Contains(app.Host.Log, entry => entry.Level == LogLevel.Error && entry.Message.Contains(path, StringComparison.Ordinal));
        // The deadzone starts at 3%, and one press of "+" makes it 4%; that edit must survive the
        // refusal and still count as unsaved.
        Assert.Equal(("DZ 4%", true), (app.TextNamed("Shared Axis DZ 0").VisibleText, app.Shows("ACTIVE — UNSAVED CHANGES")));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Both saves are asked while the file is held, so they queue. The first carries 0.04 as
    /// revision 1, the second 0.05 as revision 2, and the reversal comes too late for either.
    /// Finding revision 2 on disk with invert still false shows that both landed, in order, with
    /// what the axis held when each was asked.
    /// </summary>
    [Fact]
    public void Saves_land_in_the_order_asked_and_an_edit_made_while_one_is_under_way_waits_for_the_next()
    {
        using var app = OnCalibrationPage();
        using (HeldElsewhere.Saving(app.Input.UnifiedProfilePath))
        {
            app.PressInTurn("+", "SAVE CALIBRATION *", "+", "SAVE CALIBRATION *", "[ ] REVERSE");
        }

        app.Host.WaitUntil(() => !app.Input.IsSavingControllerOverride);
        Assert.Equal((0.05f, false, 2L), StoredAxis(app));
        // Two successful saves must not clear the mark for an edit that neither contained.
        Assert.True(app.Input.ControllerOverrideDirty);
        Assert.True(app.Input.GetAxisCalibration(0)!.invert);

        app.Press("SAVE CALIBRATION *");
        app.Host.WaitUntil(() => !app.Input.IsSavingControllerOverride);
        Assert.Equal((0.05f, true, 3L), StoredAxis(app));
        Assert.False(app.Input.ControllerOverrideDirty);
    }

    /// <summary>
    /// The page's save carries 0.04 and the game's 0.06. Revision 2 with 0.06 on disk means the
    /// page's landed first, as revision 1, and the game's then replaced it.
    /// </summary>
    [Fact]
    public void A_game_save_asked_while_a_page_save_is_under_way_lands_after_it()
    {
        using var app = OnCalibrationPage();
        using (var gate = new ManualResetEventSlim())
        {
            // Held until the game's save is asked, with no frame between that could apply the page's result first.
            app.Host.Scene.Host.Writers.For(app.Input.UnifiedProfilePath).Run(() => gate.Wait(Patience.Limit));
            app.PressInTurn("+", "SAVE CALIBRATION *");
            // Proves that the page's save is still stuck behind the gate, without which the order
            // below would be left to chance.
            Assert.True(app.Input.IsSavingControllerOverride);

            // Set after the page's save was asked, so only the game's save can bring this value to
            // disk.
            app.Input.SetAxisDeadzone(0, 0.06f);
            gate.Set();
            Assert.True(app.Input.SaveControllerOverride());
        }

        // Once no result is left to apply, so that one applied after the game's save would show here.
        app.Host.WaitUntil(() => !app.Input.IsSavingControllerOverride);
        Assert.Equal((0.06f, false, 2L), StoredAxis(app));
        // The input has to agree with the disk: a late result of the page's save must neither take
        // the revision back to 1 nor change the dirty mark.
        Assert.Equal((0.06f, false, 2L), (app.Input.GetAxisCalibration(0)?.deadzone, app.Input.ControllerOverrideDirty,
            app.Input.UnifiedProfileRevision));
    }

    /// <summary>
    /// Released before the exit, the save lands and no failure is returned. Held throughout, the
    /// call gives back a text that ends in the reason, the edit stays dirty and no file appears.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "is held by another program or another save.")]
    public void An_exit_waits_for_a_save_under_way_and_names_why_it_was_not_saved(bool heldThroughout, string? reason)
    {
        using var app = OnCalibrationPage();
        HeldElsewhere? holder = HeldElsewhere.Saving(app.Input.UnifiedProfilePath);
        app.PressInTurn("+", "SAVE CALIBRATION *");
        if (!heldThroughout)
        {
            holder.Dispose();
            // Cleared so that the later disposal, which serves the held case, does not dispose the
            // holder a second time.
            holder = null;
        }

        var failure = app.Input.FinishControllerSaves();

        holder?.Dispose();
        // Needed beside the next check, because every text ends with an empty one: without a
        // reason, EndsWith alone would accept any failure.
        Assert.Equal(reason is null, failure is null);
        Assert.EndsWith(reason ?? "", failure ?? "");
        Assert.Equal(heldThroughout, app.Input.ControllerOverrideDirty);
        // File.Exists is asked first because StoredAxis throws when nothing is stored; a missing
        // file thus compares as null.
        Assert.Equal(heldThroughout ? null : 0.04f, File.Exists(app.Input.UnifiedProfilePath) ? StoredAxis(app).Deadzone : null);
    }

    [Fact]
    public void A_fault_of_the_program_in_a_save_ends_it_as_a_failure_that_the_page_tells_and_the_exit_names_without_raising()
    {
        using var app = OnCalibrationPage();
        // A first save, awaited to its end, leaves a profile for the link to point at and no
        // writer busy with the paths while they are rearranged.
        app.PressInTurn("+", "SAVE CALIBRATION *");
        app.Host.WaitUntil(() => !app.Input.IsSavingControllerOverride);

        // Two paths that name one file make the pair save refuse them as a fault of its caller, not of the disk.
        File.Delete(app.Input.ControllerOverridePath);
        File.CreateSymbolicLink(app.Input.ControllerOverridePath, app.Input.UnifiedProfilePath);
        // The second round shows that a fault does not block later saves. Each round takes the
        // logged exceptions away, so Single counts just the one raised by its own save.
        for (var press = 0; press < 2; press++)
        {
            app.PressInTurn("+", "SAVE CALIBRATION *");
            app.WaitForText("Could not save the controller profile on this Quest");
            app.Host.WaitUntil(() => !app.Input.IsSavingControllerOverride);
            Assert.IsType<ArgumentException>(Assert.Single(app.Host.TakeLoggedExceptions()));
        }

        // The edits are still unsaved, so the exit meets the same fault; it has to come out in
        // SavedEverything and the log, as an exception here would fail the test.
        app.Host.Scene.Dispose();

        Assert.False(app.Host.Scene.SavedEverything);
        Assert.Contains(app.Host.Log, entry => entry.Message.StartsWith(
            $"The controller profile {app.Input.UnifiedProfilePath} was not saved at exit", StringComparison.Ordinal));
        app.Host.TakeLoggedExceptions();
    }

    /// <summary>
    /// If the holder lets go before the exit, the retry stores 0.04 and logs no such error. If it
    /// stays, the retry is refused too, and the log names the profile and the reason.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exit_after_a_refused_save_tries_it_once_more_and_names_the_profile_when_it_is_still_refused(bool heldAtExit)
    {
        using var app = OnCalibrationPage();
        HeldElsewhere? holder = HeldElsewhere.Saving(app.Input.UnifiedProfilePath);
        app.PressInTurn("+", "SAVE CALIBRATION *");
        // The refusal must be complete before the holder goes; otherwise the first save could
        // still land and the exit would have nothing to retry.
        app.WaitForText("Could not save the controller profile on this Quest");
        if (!heldAtExit)
        {
            holder.Dispose();
            holder = null;
        }

        app.Host.Scene.Dispose();

        holder?.Dispose();
        Assert.Equal(!heldAtExit, app.Host.Scene.SavedEverything);
        // Comparing with Any covers both cases: the error must be there when held and absent when
        // not.
        Assert.Equal(heldAtExit, app.Host.Log.Any(entry => entry.Level == LogLevel.Error && entry.Message.StartsWith(
            $"The controller profile {app.Input.UnifiedProfilePath} was not saved at exit: {app.Input.UnifiedProfilePath} is held by ",
            StringComparison.Ordinal)));
        Assert.Equal(heldAtExit ? null : 0.04f, File.Exists(app.Input.UnifiedProfilePath) ? StoredAxis(app).Deadzone : null);
    }

    [Fact]
    public void An_exit_gives_every_save_under_way_one_patience_together_then_refuses_at_once_and_names_what_is_unsaved()
    {
        var clock = new CountedClock(standing: false);
        using var app = OnCalibrationPage(clock);
        app.Host.Gamepads.Plug("Pad");
        // Waits for the pad to be seen and for any saving of preferences to finish, so that none
        // is caught by the hold below.
        app.Host.WaitUntil(() => !app.Host.Preferences.IsSaving && app.DirectGamepad.HasGamepad);
        var (profile, preferences) = (app.Input.UnifiedProfilePath, Path.Combine(app.Host.DataFolder, PreferenceStore.FileName));
        var closing = app.Host.Scene.Host.Writers.Closing;
        Thread ending;
        using (HeldElsewhere.Saving(profile, preferences))
        {
            clock.StandStill();
            // Five saves of one file queue behind each other. With a patience for each, the exit
            // would need five advances of the clock; the test grants one.
            for (var save = 0; save < 5; save++)
            {
                app.PressInTurn("+", "SAVE CALIBRATION *");
            }

            // Adds a change to the preferences file, which is held as well, so the exit has two
            // different files to give up on.
            Assert.True(app.DirectGamepad.ToggleInvert(0));
            _ = app.DirectGamepad.SaveCalibration();
            // Dispose blocks while the clock stands, so it needs a thread of its own; this one has
            // to stay free to move the clock.
            ending = new Thread(app.Host.Scene.Dispose);
            ending.Start();

            // While the saves' clock stands, the end waits however long it tries. Moved on by one patience, every save is
            // refused: a save that waited a patience of its own, counted from its start, would wait on for the next.
            Patience.WaitUntil(() => closing.HasBegun, "the end of the scene");
            // Fifty reads of the standing clock show that the saves are really being retried, so a
            // live thread afterwards means waiting and not a slow start.
            clock.WaitForReads(50);
            Assert.True(ending.IsAlive);
            clock.Advance(SafeFile.Patience);
            // Joined while the files are still held, so that no save can slip through after their
            // release and spoil the checks below.
            Assert.True(ending.Join(Patience.Limit), "The end waited longer than its one patience.");
        }

        Assert.False(app.Host.Scene.SavedEverything);
        var lost = app.Host.Log.Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Message).ToList();
        Assert.Contains(lost, message => message.StartsWith(
            $"The controller profile {profile} was not saved at exit: {profile} is held by another program or another save.",
            StringComparison.Ordinal));
        Assert.Contains(lost, message => message.StartsWith("These settings were not saved at exit: ", StringComparison.Ordinal)
            && message.Contains("Tarvix.DirectGamepad.Calibration.v1.", StringComparison.Ordinal));
        Assert.False(File.Exists(profile));
    }

    private static HeadlessApp OnCalibrationPage(TimeProvider? time = null)
    {
        var app = HeadlessApp.WithBoard(time: time);
        app.OpenWiFi();
        app.Press("TEST / CALIBRATE");
        // Switched off only after the page is open; from here on a test can find a save still
        // under way and must wait for its end itself.
        app.Host.SettlesSaves = false;
        return app;
    }

    /// <summary>
    /// Reads through a new store on the data folder, so the answer comes from disk and not from the
    /// app's memory. It throws when nothing is stored. Rounding to three places absorbs the float
    /// error of adding steps of 0.01, which lets tests compare with 0.04f exactly.
    /// </summary>
    private static (float? Deadzone, bool Invert, long Revision) StoredAxis(HeadlessApp app)
    {
        var store = new TarvixQuestProfileStore(app.Host.DataFolder, TimeProvider.System);
        var stored = store.TryLoad(app.Board.Identity, out var document)
            ? document
            : throw new InvalidOperationException("Nothing is stored.");
        var axis = stored.axes.OfType<QuestAxisProfileEntry>().First(entry => entry.sourceIndex == 0);
        return (MathF.Round(axis.deadzone, 3), axis.invert, stored.revision);
    }
}
