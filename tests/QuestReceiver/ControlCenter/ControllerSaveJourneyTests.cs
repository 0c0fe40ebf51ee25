using Tarvix.InputCore;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>A SAVE of the shared controller's profile, which runs off the frame thread, while another program holds the profile.</summary>
public sealed class ControllerSaveJourneyTests(ITestOutputHelper output)
{
    [Fact]
    public void A_save_refused_by_a_held_profile_holds_no_frame_says_what_it_waits_for_and_why_it_failed_and_keeps_the_edits()
    {
        using var app = OnCalibrationPage();
        var path = app.Input.UnifiedProfilePath;

        // Once before, so that the frames below time the wait rather than the first run of the saving code.
        app.PressInTurn("[ ] REVERSE", "SAVE CALIBRATION *", "[X] REVERSE");
        app.Host.WaitUntil(() => !app.Input.IsSavingControllerOverride);
        File.Delete(path);
        using (HeldElsewhere.Saving(path))
        {
            app.Host.TakeLongestFrame();
            app.PressInTurn("+", "SAVE CALIBRATION *");
            app.WaitForText($"Waiting for another program that holds {path}…");
            app.WaitForText("Could not save the controller profile on this Quest");
            var longest = app.Host.TakeLongestFrame();
            output.WriteLine($"The longest frame while the save waited and was refused: {longest.TotalMilliseconds:0.0} ms.");
            Assert.InRange(longest, TimeSpan.Zero, Patience.Frame);
        }

        Assert.Contains(app.Host.Log, entry => entry.Level == LogLevel.Error && entry.Message.Contains(path, StringComparison.Ordinal));
        Assert.Equal(("DZ 4%", true), (app.TextNamed("Shared Axis DZ 0").VisibleText, app.Shows("ACTIVE — UNSAVED CHANGES")));
        Assert.False(File.Exists(path));
    }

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
        Assert.True(app.Input.ControllerOverrideDirty);
        Assert.True(app.Input.GetAxisCalibration(0)!.invert);

        app.Press("SAVE CALIBRATION *");
        app.Host.WaitUntil(() => !app.Input.IsSavingControllerOverride);
        Assert.Equal((0.05f, true, 3L), StoredAxis(app));
        Assert.False(app.Input.ControllerOverrideDirty);
    }

    [Fact]
    public void A_game_save_asked_while_a_page_save_is_under_way_lands_after_it()
    {
        using var app = OnCalibrationPage();
        app.PressInTurn("+", "SAVE CALIBRATION *");

        app.Input.SetAxisDeadzone(0, 0.06f);
        Assert.True(app.Input.SaveControllerOverride());

        Assert.Equal((0.06f, false, 2L), StoredAxis(app));
        Assert.False(app.Input.ControllerOverrideDirty);
    }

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
            holder = null;
        }

        var failure = app.Input.FinishControllerSaves();

        holder?.Dispose();
        Assert.Equal(reason is null, failure is null);
        Assert.EndsWith(reason ?? "", failure ?? "");
        Assert.Equal(heldThroughout, app.Input.ControllerOverrideDirty);
        Assert.Equal(heldThroughout ? null : 0.04f, File.Exists(app.Input.UnifiedProfilePath) ? StoredAxis(app).Deadzone : null);
    }

    private static HeadlessApp OnCalibrationPage()
    {
        var app = HeadlessApp.WithBoard();
        app.OpenWiFi();
        app.Press("TEST / CALIBRATE");
        app.Host.SettlesSaves = false;
        return app;
    }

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
