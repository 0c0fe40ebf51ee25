/*
 * Plays a user's way between Wi-Fi Native and Bluetooth through the app's own buttons, against a
 * simulated board. The board lists the modes it was asked for in RequestedModes, without the one
 * it started in, so a test can check the order of a switch as well as its end. Its Faults make it
 * refuse, answer wrongly or keep an answer back. Two helpers at the end bring the app into setup
 * with Wi-Fi borrowed and a changed profile waiting to be pushed. Other tests follow the stick
 * mode into the preferences file, and the choice of a gamepad.
 */
using Tarvix.BoardSimulator;
using static Tarvix.Quest.TarvixQuestProductShell;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

public sealed class BluetoothJourneyTests
{
    [Fact]
    public void Bluetooth_starts_only_after_WiFi_is_confirmed_off()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.WiFiNative);
        app.WaitForText("WI-FI NATIVE ACTIVE");

        app.Press("USE BLUETOOTH");

        app.WaitForText("BLUETOOTH — GAMEPAD MODE");
        // None comes first: Wi-Fi is switched off as a step of its own, and Bluetooth is requested
        // after it.
        Assert.Equal([TransportMode.None, TransportMode.BluetoothHid], app.Board.RequestedModes);
        Assert.False(app.Receiver.IsRunning);
    }

    [Fact]
    public void Bluetooth_is_not_asked_for_when_WiFi_will_not_go_off()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.WiFiNative);
        app.WaitForText("WI-FI NATIVE ACTIVE");
        // Set once Wi-Fi is up, so that what the board refuses is the switch-off.
        app.Board.Faults.Rejects = true;

        app.Press("USE BLUETOOTH");
        app.WaitUntilIdle();

        Assert.Equal("Wi-Fi could not be disabled automatically. Bluetooth was not activated.", app.Shell.ActionMessage);
        // The action message tells what this means for the user, and the message box carries the
        // board's own reason.
        Assert.Contains("reject", app.TextNamed("S3 Message Text").VisibleText, StringComparison.OrdinalIgnoreCase);
        // The refused switch-off ends the sequence; a request for Bluetooth would stand here as a
        // second entry.
        Assert.Equal([TransportMode.None], app.Board.RequestedModes);
    }

    [Fact]
    public void Setup_borrows_WiFi_and_returns_only_after_a_verified_push()
    {
        using var app = BorrowWiFiAndReverseAnAxis();

        app.Press("BACK");

        // The helper has already caused one request, for Wi-Fi Native. The second one is the start
        // of the way back, and the profile is read at that moment, before the page changes, to
        // show that the push was stored before Wi-Fi went off.
        app.Host.WaitUntil(() => app.Board.RequestedModes.Count > 1);
        const int firstAxisFlags = 19;
        // The 1 is the reversed axis that the helper ticked, now in the board's copy of the
        // profile.
        Assert.Equal(1, app.Board.GetStoredProfile(app.Board.Identity.VendorId, app.Board.Identity.ProductId)![firstAxisFlags]);
        app.WaitForPage(Page.BluetoothTest);
        Assert.Equal([TransportMode.WiFiNative, TransportMode.None, TransportMode.BluetoothHid], app.Board.RequestedModes);
    }

    [Fact]
    public void A_wrong_read_back_leaves_Bluetooth_off()
    {
        using var app = BorrowWiFiAndReverseAnAxis();
        // The board takes the push but reads back something else, so the comparison with the saved
        // profile fails.
        app.Board.Faults.WrongReadBack = true;

        app.Press("BACK");
        app.WaitUntilIdle();

        Assert.Equal(
            "S3 PROFILE SYNC FAILED — readback does not match saved calibration/mapping"
                + " — Bluetooth was not activated with an unverified calibration profile.",
            app.Shell.ActionMessage);
        // Not even None was requested: Wi-Fi Native stays up and the user stays on the Calibration
        // page, where BACK can be pressed again.
        Assert.Equal([TransportMode.WiFiNative], app.Board.RequestedModes);
        Assert.Equal(Page.Calibration, app.Shell.VisiblePage);
    }

    [Fact]
    public void Back_still_leads_out_of_setup_when_it_goes_on_after_a_failed_return()
    {
        using var app = FailTheReturnToBluetooth();

        // Goes on to another setup page instead of retrying at once. BACK from there must still
        // lead out of setup and switch to Bluetooth, so the failed return may not have ended the
        // borrowing.
        app.PressInTurn("INPUT MAPPING", "BACK");

        app.WaitForPage(Page.BluetoothTest);
        Assert.Equal([TransportMode.WiFiNative, TransportMode.None, TransportMode.BluetoothHid], app.Board.RequestedModes);
        Assert.Equal(TransportMode.BluetoothHid, app.Coordinator.ActiveMode);
    }

    [Fact]
    public void Back_after_a_failed_return_tries_Bluetooth_again()
    {
        using var app = FailTheReturnToBluetooth();

        // Pressed on the Calibration page itself, this runs the whole return again: push, verify,
        // Wi-Fi off, Bluetooth on.
        app.Press("BACK");

        app.WaitForPage(Page.BluetoothTest);
        Assert.Equal([TransportMode.WiFiNative, TransportMode.None, TransportMode.BluetoothHid], app.Board.RequestedModes);
    }

    /// <summary>
    /// The second press comes while the first BACK is still waiting for the board's read-back.
    /// Leaving the page or starting another return at that point would interfere with the pending
    /// one, so both buttons are turned down with a message.
    /// </summary>
    [Theory]
    [InlineData("INPUT MAPPING")]
    [InlineData("BACK")]
    public void Setup_buttons_wait_while_the_return_still_verifies_its_push(string button)
    {
        using var app = BorrowWiFiAndReverseAnAxis();
        app.Board.Faults.WithholdsReadBack = true;
        app.Press("BACK");

        app.Press(button);

        Assert.True(app.Coordinator.GamepadProfileSyncPending);
        Assert.Equal("Please wait — another S3 transport command is still pending.", app.Shell.ActionMessage);
        Assert.Equal("Please wait — another S3 transport command is still pending", app.TextNamed("S3 Message Text").VisibleText);
        Assert.Equal(Page.Calibration, app.Shell.VisiblePage);
        // Once the read-back comes through, the first BACK finishes as if the second press had not
        // happened.
        app.Board.Faults.WithholdsReadBack = false;
        app.WaitForPage(Page.BluetoothTest);
        app.WaitUntilIdle();

        // Setup ended with the return, so the next one borrows Wi-Fi Native again.
        app.Press("RANGE / CENTER CALIBRATION");
        app.WaitForText("CONNECTED / LIVE   •   DJI FPV Remote Controller 2");
        Assert.Equal(
            [TransportMode.WiFiNative, TransportMode.None, TransportMode.BluetoothHid, TransportMode.WiFiNative], app.Board.RequestedModes);
    }

    [Fact]
    public void An_earlier_push_that_ends_in_the_same_frame_is_not_taken_for_the_awaited_one()
    {
        using var app = BorrowWiFiAndReverseAnAxis();
        // A push that nobody waits for, begun just before the return asks for its own. Its end
        // must not decide the return, which would then go on, or give up, on a result that is not
        // its own.
        app.Coordinator.PushAndVerifyGamepadProfile(null);

        // Called directly with a target page other than the one BACK leads to, so arriving there
        // shows that this very call was completed.
        app.Shell.Parts!.Transport.SyncProfileThenActivateBluetooth(Page.Bluetooth);

        app.WaitForPage(Page.Bluetooth);
    }

    [Fact]
    public void A_silent_board_shows_the_overlay_for_a_while_and_the_page_stays_usable()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.None);
        app.WaitForText("TRANSPORT: DISABLED");
        // Silenced after the app has heard from the board, so the request goes out to a board it
        // knows and is given up for want of an answer.
        app.SilenceBoard();

        app.Press("USE BLUETOOTH");
        Assert.True(app.Shows("ACTIVE TRANSPORT: CHANGING → BLUETOOTH GAMEPAD"));
        app.WaitUntilIdle();

        Assert.Equal(Page.Home, app.Shell.VisiblePage);
        Assert.Equal(app.Shell.ActionMessage, app.TextNamed("S3 Message Text").VisibleText);
        app.Press("CONNECTION HEALTH");
        // The overlay outlasts the change of page and disappears between 5.3 and 5.6 of run time
        // after it. Meanwhile the page beneath it can be read and used.
        app.Host.Run(5.3);
        Assert.True(app.Shows("SYSTEM HEALTH"));
        Assert.Contains(app.Texts, text => text.Object.Name == "S3 Message Text");
        app.Host.Run(0.3);
        Assert.DoesNotContain(app.Texts, text => text.Object.Name == "S3 Message Text");

        app.Press("BACK");
        app.WaitForText("● S3 NOT FOUND ON CURRENT LAN");
    }

    [Fact]
    public void The_selectors_mark_what_the_board_confirmed_and_the_stick_mode_survives_a_restart()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.BluetoothHid);
        var gamepad = app.Host.Gamepads.Plug(SimulatedBoard.GamepadName);
        gamepad.Move(GamepadAxis.LeftStickX, 0.12f);
        gamepad.Move(GamepadAxis.LeftStickY, 0.12f);
        app.OpenBluetooth();

        app.Press("[ ] SPLIT");
        app.WaitForText("[X] SPLIT");
        // The [X] stands for what the board confirmed, so the board's own setting must agree with
        // it.
        Assert.Equal(BleOutputProfile.SplitRudderThrottle, app.Board.BleOutput);

        // Each axis alone lies inside the dead zone; the stick as a whole does not.
        app.Press("DETAILED TEST / CALIBRATE");
        // The stick's length is √(0.12² + 0.12²) ≈ 0.170. A dead zone of at least 0.12 but below
        // that length silences both axes when they are taken singly, as in SPLIT, and lets the
        // stick through when it is read as a vector.
        Assert.Equal("0.000", app.TextNamed("Bluetooth Axis 0 Value").VisibleText);
        app.PressInTurn("BACK", "[ ] STANDARD VECTOR2");
        // The restarted app has to find the vector mode in the stored preferences; the reading of
        // +0.040 below appears in that mode and not in the other.
        app.Restart();
        app.OpenBluetooth();
        app.Press("DETAILED TEST / CALIBRATE");
        Assert.Equal("+0.040", app.TextNamed("Bluetooth Axis 0 Value").VisibleText);
        Assert.Equal("RAW +0.120", app.TextNamed("Bluetooth Axis Raw 0").VisibleText);
    }

    [Fact]
    public void A_stick_mode_that_the_disk_refuses_holds_in_memory_the_page_says_why_and_it_is_saved_once_it_can_be()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.BluetoothHid);
        app.OpenBluetooth();
        // Stands where the save writes its .tmp, so saves fail until it is deleted.
        var obstacle = Directory.CreateDirectory(Path.Combine(app.Host.DataFolder, PreferenceStore.FileName + ".tmp"));

        app.Press("[ ] STANDARD VECTOR2");
        app.WaitForText("Could not save settings on this Quest, and will keep trying:");
        // The choice applies and is marked although the save failed; the two notices around this
        // line tell the user that it is not stored yet.
        app.WaitForText("[X] STANDARD VECTOR2");
        app.WaitForText("Stick read mode: Not written to storage yet:");
        Assert.Equal(["TarvixQuest.RightStickReadMode"], app.Host.Preferences.UnsavedKeys);

        obstacle.Delete();
        // No button is pressed after the obstacle goes, so the key is saved by a retry. The
        // restart must wait for that, as it reads the mode from the file.
        app.Host.WaitUntil(() => app.Host.Preferences.UnsavedKeys.Count == 0);
        app.Host.WaitUntil(() => !app.Shows("Stick read mode:"));
        app.Restart();
        app.OpenBluetooth();
        app.WaitForText("[X] STANDARD VECTOR2");
    }

    // The preferences' writer is held until the test lets go, so that the save stays under way for as long as the test reads it.
    [Fact]
    public void A_stick_mode_whose_save_is_under_way_says_it_is_saving_until_its_result_applies()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.BluetoothHid);
        app.OpenBluetooth();
        // Turned off in this test and the next, the two in this class that look at a save while it
        // is under way.
        app.Host.SettlesSaves = false;
        var (preferences, sticks) = (app.Host.Preferences, app.Shell.Parts!.Sticks);
        using var gate = new ManualResetEventSlim();
        try
        {
            // Occupies the writer of this file, so the save that the button starts has to queue
            // behind it. The wait has a limit, so that a test that goes wrong does not block the
            // writer for good.
            app.Host.Scene.Host.Writers.For(Path.Combine(app.Host.DataFolder, PreferenceStore.FileName))
                .Run(() => gate.Wait(Patience.Limit));
            app.Press("[ ] STANDARD VECTOR2");
            app.Host.WaitUntil(() => sticks.SavingNotice == "Saving…");

            // The new mode is in use from the press on; just its way to the disk is pending.
            Assert.Equal((RightStickReadMode.StandardVector2, true), (sticks.Mode, preferences.IsSaving));
            app.WaitForText("Stick read mode: Saving…");
            gate.Set();
            app.Host.WaitUntil(() => !preferences.IsSaving);
        }
        finally
        {
            // Opens the gate also when an assertion above fails. Setting it a second time does
            // nothing.
            gate.Set();
        }

        Assert.Null(sticks.SavingNotice);
        app.Host.WaitUntil(() => !app.Shows("Stick read mode:"));
        // A store of its own reads the file, so the value cannot come from the app's memory.
        var stored = new PreferenceStore(app.Host.DataFolder, new Log(_ => { }));
        Assert.Equal((int)RightStickReadMode.StandardVector2, stored.GetInt("TarvixQuest.RightStickReadMode"));
    }

    // Held as another program's save holds it, and as a program that keeps the file open does. While the saves' clock stands
    // still, a frame that waited for the held file would not return before the holder ends.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stick_mode_ticked_while_another_program_holds_the_preferences_holds_no_frame_says_so_steadily_and_is_saved_once_let_go(
        bool fileOpen)
    {
        // Runs while the app starts and opens its page; it is stopped just for the press.
        var clock = new CountedClock(standing: false);
        using var app = HeadlessApp.WithBoard(TransportMode.BluetoothHid, time: clock);
        app.OpenBluetooth();
        app.Host.SettlesSaves = false;
        var path = Path.Combine(app.Host.DataFolder, PreferenceStore.FileName);
        var waiting = $"Stick read mode: Waiting for another program that holds {path}; it will be saved when that program lets go.";
        HashSet<string> shown = [];
        using (fileOpen ? HeldElsewhere.Open(path) : HeldElsewhere.Saving(path))
        {
            clock.StandStill();
            app.Press("[ ] STANDARD VECTOR2");
            // The press has returned with the save still under way, so the frame handed it over
            // instead of waiting for it.
            Assert.True(app.Host.Preferences.IsSaving);
            app.WaitForText("[X] STANDARD VECTOR2");
            // The save's patience can run out from here on; it then fails, and the notice names
            // the file that is held.
            clock.Go();
            app.WaitForText(waiting);

            // Through two retries, each of which is under way for a while and fails.
            var (retries, wasSaving) = (0, false);
            // Counts the moments at which IsSaving turns from false to true, and stops when the
            // second of these saves has ended. The notice is collected in each round, so a text
            // that flickers during a retry ends up in the set.
            app.Host.WaitUntil(() =>
            {
                shown.Add(app.TextNamed("Bluetooth Stick Mode Notice").VisibleText);
                retries += app.Host.Preferences.IsSaving && !wasSaving ? 1 : 0;
                wasSaving = app.Host.Preferences.IsSaving;
                return retries >= 2 && !wasSaving;
            });
        }

        // One text throughout: neither a retry starting nor its failure replaced the notice with
        // "Saving…" or cleared it.
        Assert.Equal([waiting], shown);
        app.Host.WaitUntil(() => app.Host.Preferences.UnsavedKeys.Count == 0);
        // The page updates its text in a frame, so it needs one more after the key has been saved.
        app.Host.Step();
        Assert.Equal("", app.TextNamed("Bluetooth Stick Mode Notice").VisibleText);
        var stored = new PreferenceStore(app.Host.DataFolder, new Log(_ => { }));
        Assert.Equal((int)RightStickReadMode.StandardVector2, stored.GetInt("TarvixQuest.RightStickReadMode"));
    }

    [Fact]
    public void The_test_page_follows_the_chosen_gamepad_and_tunes_the_source_behind_each_output()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.WiFiNative);
        app.Host.Gamepads.Plug(SimulatedBoard.GamepadName);
        app.Host.Gamepads.Plug("Other Pad").Move(GamepadAxis.RightTrigger, 0.25f);
        app.OpenWiFi();
        app.Press("BACK");
        app.OpenBluetooth();

        app.PressInTurn("DEVICES", "PREV", "SET ACTIVE", "BACK");
        Assert.Contains("Padmora selected: Other Pad", app.Screen);
        app.Press("DETAILED TEST / CALIBRATE");
        // The 0.250 is the trigger of "Other Pad", the one moved gamepad, so the page reads the
        // gamepad that was set active.
        Assert.Equal("RAW 0.250", app.TextNamed("Bluetooth Axis Raw 5").VisibleText);

        // The "+" in the row of axis 5. No source axis feeds that output in the shared profile, so
        // there is nothing to tune: the row shows a dash and the message says why.
        app.Press("+", occurrence: 5);
        Assert.Equal("DZ —", app.TextNamed("Bluetooth Axis DZ 5").VisibleText);
        Assert.Equal("This Bluetooth output axis has no source axis in the current shared profile.", app.Shell.ActionMessage);

        app.Press("+", occurrence: 2);
        Assert.Contains("SELECTED: Right Stick X   •   Shared source A3", app.Screen);
        // The button belongs to output Right Stick X, but the value changes on source axis 3,
        // which the shared profile puts behind it.
        Assert.Equal(0.04f, app.Input.GetAxisCalibration(3)!.deadzone, 0.0001f);
        app.Press("SAVE PROFILE *");
        app.WaitUntilIdle();
        const int thirdAxisDeadzone = 42;
        // The board keeps the dead zone in hundredths: 0.04 is stored as 4.
        Assert.Equal(4, app.Board.GetStoredProfile(app.Board.Identity.VendorId, app.Board.Identity.ProductId)![thirdAxisDeadzone]);
    }

    [Fact]
    public void The_highlighted_gamepad_stays_chosen_while_the_list_is_empty_for_a_moment()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.BluetoothHid);
        string[] names = ["Pad A", "Pad B", "Pad C"];
        var gamepads = names.Select(app.Host.Gamepads.Plug).ToList();
        app.OpenBluetooth();
        // PREV from the first of three wraps round to the last. With Pad C highlighted, a list
        // that went back to its start would be noticed.
        app.PressInTurn("DEVICES", "PREV");
        Assert.Contains("Pad C", app.TextNamed("BT Devices Detail Text").VisibleText);

        gamepads.ForEach(app.Host.Gamepads.Unplug);
        // The page must have seen the empty list before the gamepads return; otherwise the gap
        // could pass unnoticed and the test would prove nothing.
        app.WaitForText("NO GAMEPADS DETECTED");
        Array.ForEach(names, name => app.Host.Gamepads.Plug(name));
        app.Host.WaitUntil(() => !app.Shows("NO GAMEPADS DETECTED"));
        app.Press("SET ACTIVE");

        Assert.Equal("Padmora active monitor: Pad C.", app.Shell.ActionMessage);
    }

    /// <summary>Leaves the user on the Calibration page in Wi-Fi Native after the way back to Bluetooth failed once.</summary>
    private static HeadlessApp FailTheReturnToBluetooth()
    {
        var app = BorrowWiFiAndReverseAnAxis();
        app.Board.Faults.WrongReadBack = true;
        app.Press("BACK");
        app.WaitUntilIdle();
        // Checks the starting point itself: the failed return asked for no mode, so the borrowed
        // Wi-Fi Native is the one entry that callers find.
        Assert.Equal([TransportMode.WiFiNative], app.Board.RequestedModes);
        // Taken away again, so that the next return, which the caller starts, can verify its push.
        // The caller also disposes of the app.
        app.Board.Faults.WrongReadBack = false;
        return app;
    }

    /// <summary>
    /// Starts in Bluetooth and opens the calibration page, which borrows Wi-Fi Native, so
    /// RequestedModes holds that one entry. It waits for live data before it reverses an axis, and
    /// leaves the change for BACK to push. The caller owns the app and disposes of it.
    /// </summary>
    private static HeadlessApp BorrowWiFiAndReverseAnAxis()
    {
        var app = HeadlessApp.WithBoard(TransportMode.BluetoothHid);
        app.OpenBluetooth();
        app.PressInTurn("DETAILED TEST / CALIBRATE", "RANGE / CENTER CALIBRATION");
        app.WaitForText("CONNECTED / LIVE   •   DJI FPV Remote Controller 2");
        app.Press("[ ] REVERSE");
        return app;
    }
}
