/*
 * Checks how the shell copes with events around its pages: settings that cannot be read or
 * written, missing companions, lost focus, pauses, trips to the system settings or the browser,
 * and exit. Two tests build a bare scene by hand to control which components exist and in what
 * order they are added; the others drive a complete headless app. Trouble with files is real: a
 * directory stands in the way of a write, or an exclusive handle keeps the preference file from
 * being read until it is closed. Readers gathers in one tuple what each user of the preferences
 * took from them.
 */
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProductShell;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

public sealed class ShellLifecycleTests
{
    [Fact]
    public void A_preference_that_cannot_be_saved_is_told_on_a_page_without_a_status_line()
    {
        using var app = HeadlessApp.WithoutBoard();
        app.Host.Gamepads.Plug();
        app.PressInTurn("USE DIRECT GAMEPAD", "ASSIGN CONTROLS", "RESET DEFAULTS");
        // A refused assignment is forgotten and brings no promise of a retry. This extra key stays
        // unsaved, so here the notice has to promise one.
        app.Host.Preferences.SetInt("changed", 1);
        Directory.CreateDirectory(Path.Combine(app.Host.DataFolder, PreferenceStore.FileName + ".tmp"));

        app.Press("SAVE ASSIGNMENT");
        app.Host.Step();

        Assert.True(app.Shows($"will keep trying: {app.Host.Preferences.SaveError}"));
        // The directory is still in the way, so no retry can have succeeded: the notice goes
        // because its time is up.
        app.Host.Run(6);
        Assert.False(app.Shows("will keep trying"));
    }

    // Taken by the retry of the read, or by the retry of a save that failed meanwhile, which reads the file first.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_that_cannot_be_read_at_the_start_are_told_and_each_reader_takes_them_once_they_can_be(bool savedMeanwhile)
    {
        using var app = HeadlessApp.WithoutBoard();
        var second = app.Host.Gamepads.Plug("Second Pad");
        app.Host.Gamepads.Plug("First Pad");
        // Separates the fallback from the stored choice: while the settings are unread the direct
        // source shows the current pad, Second Pad, and afterwards the one selected at index 1,
        // First Pad.
        app.Host.Gamepads.Current = second;
        app.Press("USE DIRECT GAMEPAD");
        app.DirectGamepad.SelectConnectedGamepad(1);
        app.DirectGamepad.CreateProfile("Mine");
        app.Shell.Parts!.Monitor.Selection.SelectConnected(0);
        // Like the other values stored here, this differs from what its reader shows without
        // settings, IndependentAxes, so the change after the read can be seen.
        app.Shell.Parts.Sticks.SetRightStickReadMode(RightStickReadMode.StandardVector2);
        app.Host.Preferences.SetString(LastS3AddressPrefKey, "192.0.2.7");
        app.Host.Preferences.Save();

        var path = Path.Combine(app.Host.DataFolder, PreferenceStore.FileName);
        // The handle shares the file with nobody, so the restarted app cannot read its settings
        // until the block ends.
        using (File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            app.Restart();
            Assert.True(app.Shows("Could not read the settings on this Quest, and will keep trying: "));
            app.Host.Run(6);

            // What stops a save then is what the user can do something about.
            if (savedMeanwhile)
            {
                // With a change waiting, the save fails as well and SaveError is set, yet the page
                // must go on telling of the read, which is what holds the save up.
                app.Host.Preferences.SetInt("changed", 1);
                app.Host.Preferences.Save();
                Assert.True(app.Shows("Could not read the settings on this Quest, and will keep trying: "));
            }

            app.PressInTurn("USE DIRECT GAMEPAD", "PROFILES");
            Assert.True(app.Shows("STORED PROFILES NOT READ YET — 1 in memory only, tried again every second"));
            // Each reader stands at its fallback: no address, the current pad, the Default profile
            // alone, no monitored pad and independent axes.
            Assert.Equal(("", "Second Pad", "Default", "", "IndependentAxes"), Readers(app));
            Assert.Equal((true, savedMeanwhile), (app.Host.Preferences.ReadError is not null, app.Host.Preferences.SaveError is not null));
        }

        // The page promises a try every second, so 1.5 seconds leave room for one after the handle
        // is closed.
        app.Host.Run(1.5);
        Assert.Equal(("192.0.2.7", "First Pad", "Default, Mine", "Second Pad", "StandardVector2"), Readers(app));
        Assert.False(app.Shows("STORED PROFILES NOT READ YET"));
        Assert.True(app.Shows("Profiles stored for this controller: 2"));
    }

    // Each refusal is said where it was pressed, and nothing says the settings cannot be read once they can.
    [Fact]
    public void While_the_settings_cannot_be_read_the_pages_say_so_for_as_long_as_it_lasts()
    {
        using var app = HeadlessApp.WithoutBoard();
        app.Host.Gamepads.Plug("Pad");
        app.Press("USE DIRECT GAMEPAD");
        app.DirectGamepad.CreateProfile("Mine");
        app.Host.Step();

        var path = Path.Combine(app.Host.DataFolder, PreferenceStore.FileName);
        // FileMode.Open throws when there is no file, so something must have been stored before
        // this point.
        using (File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            app.Restart();
            // Longer than the 6 seconds after which the notice of a failed save is gone in the
            // first test: this one has to stay while its cause does.
            app.Host.Run(7);
            Assert.True(app.Shows("Could not read the settings on this Quest, and will keep trying"));

            // A save waits for them as long as it would for the file, and is refused only then.
            app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE", "[ ] REVERSE", "SAVE CALIBRATION *");
            app.WaitForText("Stored profiles could not be read yet. Calibration was not saved.");

            // The refusal leaves the name entry open, which is why the later text can ask for OK
            // again.
            app.PressInTurn("PROFILES", "CREATE", "OK");
            Assert.True(app.Shows("Stored profiles could not be read yet. The profile list cannot change until they are."));
        }

        app.Host.Run(1.5);
        Assert.False(app.Shows("could not be read yet"));
        Assert.True(app.Shows("Stored profiles can be read now. Choose OK to store the name."));
        // Leaves the name entry and the pages opened above, because the read notice was shown
        // before them and must be gone there as well.
        app.PressInTurn("CANCEL", "BACK", "BACK");
        Assert.False(app.Shows("Could not read the settings on this Quest"));
    }

    [Fact]
    public void Without_their_companions_the_shell_and_the_rig_say_so_and_switch_off()
    {
        // Only a Camera joins the shell and the rig, so the receiver, input, coordinator and
        // CameraRig they need are all missing.
        using var host = new HeadlessHost();
        var application = host.Scene.CreateObject("Application");
        application.Add<Camera>();

        var shell = application.Add<TarvixQuestProductShell>();
        var rig = application.Add<TarvixQuestOvrInteractionRig>();
        host.Step();

        Assert.False(shell.Enabled || rig.Enabled);
        Assert.Null(host.Scene.Find<Canvas>());
        // The shell waits for its first frame, in case its companions are added after it, and only then says so.
        Assert.Equal(
            [
                "[Tarvix Quest] OVR interaction rig requires TarvixQuestProductShell and CameraRig.",
                "[Tarvix Quest] Product shell requires Receiver, Input, TransportCoordinator and MainCamera.",
            ],
            host.Log.Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Message));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shell_takes_its_companions_from_its_object_whichever_is_added_first(bool shellFirst)
    {
        using var host = new HeadlessHost();
        var application = host.Scene.CreateObject("Application");
        application.Add<Camera>();
        var shell = new TarvixQuestProductShell();
        // The shell is handed none of these and has to find them on its object. The direct gamepad
        // source asserted below is not in the list either: it must be added by the components
        // themselves, and only once.
        Component[] companions = [new TarvixQuestReceiver { AutoStart = false }, new TarvixInput(), new TarvixQuestTransportCoordinator()];
        application.AddOneByOne(shell, shellFirst, companions);
        host.Step();

        Assert.True(shell.Enabled);
        Assert.Equal(companions, [shell.Receiver!, shell.Input!, shell.TransportCoordinator!]);
        Assert.Single(application.Components.OfType<TarvixDirectGamepadSource>());
        Assert.NotNull(host.Scene.Find<Canvas>());
        Assert.DoesNotContain(host.Log, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void Losing_focus_cancels_what_was_under_way_and_its_return_refreshes_after_a_moment()
    {
        using var app = HeadlessApp.WithBoard();
        app.Host.Gamepads.Plug();
        app.Host.WaitUntil(() => app.Receiver.IsConnected);
        app.PressInTurn("USE DIRECT GAMEPAD", "ASSIGN CONTROLS", "LISTEN & ASSIGN");

        app.Host.Scene.SetFocused(false);
        // Checked without a frame in between, so listening and the receiver must both stop within
        // the focus call itself.
        Assert.False(app.DirectGamepad.Listening || app.Receiver.IsRunning);

        app.Host.Scene.SetFocused(true);
        // The refresh is put off for a moment after the return: at 0.3 seconds the old message
        // still stands, and by 0.4 the new one has replaced it.
        app.Host.Run(0.3);
        Assert.Equal("Quest focus lost. Temporary input actions were cancelled.", app.Shell.ActionMessage);
        app.Host.Run(0.1);
        Assert.Equal("Quest focus restored. Controller and transport status refreshed.", app.Shell.ActionMessage);
        // The receiver stopped with the loss of focus and has to reconnect without a press.
        app.Host.WaitUntil(() => app.Receiver.IsConnected);
    }

    [Fact]
    public void A_pause_drops_a_waiting_refresh_and_focus_alone_does_not_end_it()
    {
        using var app = HeadlessApp.WithoutBoard();
        var scene = app.Host.Scene;

        // The resume sets a refresh waiting and the pause right after it must drop it. Focus then
        // returns while the session is still paused, which must not start another; a full second,
        // well past the usual delay, shows that none ran.
        scene.SetPaused(false);
        scene.SetPaused(true);
        scene.SetFocused(true);
        app.Host.Run(1);
        Assert.Equal("Quest session paused. Temporary input actions were cancelled.", app.Shell.ActionMessage);

        scene.SetPaused(false);
        app.Host.Run(0.4);
        Assert.Equal("Quest resumed from sleep/pause. Controller and transport status refreshed.", app.Shell.ActionMessage);
    }

    [Fact]
    public void The_settings_hand_off_falls_back_reports_failure_and_refreshes_at_once_on_return()
    {
        using var app = HeadlessApp.WithoutBoard();
        var system = app.Host.OperatingSystem;
        app.PressInTurn("USE DIRECT GAMEPAD", "DEVICES", "BLUETOOTH SETTINGS");

        app.Host.Gamepads.Plug("Just Paired");
        // No frame runs between this and the checks, so the new pad must appear within the call.
        // Coming back from the settings skips the delay that an ordinary return of focus has.
        app.Host.Scene.SetFocused(true);
        Assert.True(app.Shows("CONTROLLER: Just Paired"));
        Assert.False(app.Shell.HasPendingFlow);

        // With the Bluetooth screen unknown to the system, the shell opens the general settings.
        // The first entry in Opened is from the earlier press; the attempt that failed adds none.
        system.KnownActions.Remove(IHostActivity.BluetoothSettings);
        app.Press("BLUETOOTH SETTINGS");
        Assert.Equal([IHostActivity.BluetoothSettings, IHostActivity.GeneralSettings], system.Opened);
        Assert.StartsWith("Bluetooth-specific settings were unavailable", app.Shell.ActionMessage);

        system.HasActivity = false;
        app.Press("BLUETOOTH SETTINGS");
        Assert.Equal("Could not open Horizon Bluetooth settings: Ambrel Android activity is not available.", app.Shell.ActionMessage);
        // Nothing was opened this time, so the return counts as an ordinary one and its refresh is
        // still waiting.
        app.Host.Scene.SetFocused(true);
        Assert.True(app.Shell.HasPendingFlow);
    }

    [Fact]
    public void The_companion_page_opens_its_address_or_says_why_not()
    {
        using var app = HeadlessApp.WithoutBoard();
        app.PressInTurn("COMPANION", "LEARN MORE & SETUP");
        Assert.Equal("example.com/tarvix", app.TextNamed("Companion URL").VisibleText);
        Assert.Equal([DefaultCompanionWebsiteUrl], app.Host.OperatingSystem.Opened);

        // The failure must end up in the action message with its reason, not escape from the
        // press.
        app.Host.OperatingSystem.BrowserError = new InvalidOperationException("No browser");
        app.Press("LEARN MORE & SETUP");
        Assert.Equal("Could not open the companion website: No browser", app.Shell.ActionMessage);
    }

    [Fact]
    public void Exit_asks_first_stops_the_receiver_for_good_and_leaves_the_board_as_it_is()
    {
        using var app = HeadlessApp.WithBoard();
        app.Host.WaitUntil(() => app.Receiver.IsConnected);

        app.PressInTurn("EXIT", "CANCEL");
        Assert.False(app.Host.OperatingSystem.QuitRequested || app.Shows("Exit Tarvix Padmora?"));
        // The first EXIT opens the question and the second, with the same label, confirms it.
        app.PressInTurn("EXIT", "EXIT");
        // A return of focus normally starts the receiver again; after an exit it must stay
        // stopped.
        app.Host.Scene.SetFocused(true);

        Assert.True(app.Host.OperatingSystem.QuitRequested);
        Assert.False(app.Receiver.IsRunning);
        Assert.Equal(TransportMode.WiFiNative, app.Board.Mode);
        // Quitting sends the board no mode request, so it stays in Wi-Fi mode.
        Assert.Empty(app.Board.RequestedModes);
    }

    /// <summary>What each reader of the preferences shows: the S3's address, both gamepad choices, the profiles, the sticks.</summary>
    private static (string, string, string, string, string) Readers(HeadlessApp app)
    {
        var direct = app.DirectGamepad;
        var parts = app.Shell.Parts!;
        // Profile names are joined in index order, and a monitor without an active gamepad gives
        // an empty string, so the expected tuples can tell an unread choice from a stored one.
        return (
            app.Coordinator.LastControllerAddress,
            direct.DeviceDisplayName,
            string.Join(", ", Enumerable.Range(0, direct.ProfileCount).Select(direct.GetProfileName)),
            parts.Monitor.Selection.ActiveGamepad?.Description.DisplayName ?? "",
            parts.Sticks.Mode.ToString());
    }
}
