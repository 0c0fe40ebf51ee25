/*
 * Takes the Wi-Fi pages of a headless app through calibration, mapping and range capture, and
 * compares what the page shows with the files in the data folder and the profile bytes held by the
 * board. The board answers over several frames, so the tests wait for a text or for idle before
 * they read its bytes. Hold sets the first axis and returns once the app has seen the value, which
 * range capture depends on. Failures come from an exclusively opened file, a file in place of a
 * folder, a writer kept busy, or faults switched on in the board.
 */
using Tarvix.InputCore;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProductShell;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

public sealed class WiFiJourneyTests
{
    [Fact]
    public void Gaps_in_a_profile_that_a_game_hands_over_show_nothing_and_reach_the_board_unmapped()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.WiFiNative);
        app.OpenWiFi();
        // Each list starts with a gap, and the first two bind sources other than their own
        // position, so a gap that was closed up or filled with a default would show.
        app.Input.SetProfile(new TarvixInputProfile("Mine", [null, new("Roll", 1)], [null, new("Fire", 3)], [null, new("View", 0)]));

        // The edited axis is the gap at the front, which has no source to change.
        app.PressInTurn("INPUT MAPPING", "SOURCE +", "SAVE + SYNC");
        app.WaitForText("S3 CALIBRATION/PROFILE VERIFIED");

        Assert.Equal(
            ("<b>AXES</b>\nRoll  ←  source A1\n", "<b>BUTTONS</b>\nFire  ←  source B3\n"),
            (app.TextNamed("Mapping Axes Text").Content, app.TextNamed("Mapping Buttons Text").Content));
        Assert.StartsWith("<b>HATS</b>\nView  ←  source H0\n", app.TextNamed("Mapping Hats Text").Content);
        // Positions in the board's bytes. Axis entries lie 11 bytes apart, 12 and 23, so six of
        // them end at 12 + 6 × 11 = 78, where the buttons begin with one byte each.
        const int hat = 10, firstAxis = 12, secondAxis = 23, firstButton = 78, secondButton = 79;
        var stored = app.Board.GetStoredProfile(app.Board.Identity.VendorId, app.Board.Identity.ProductId)!;
        // A gap arrives as 0xFF and the entry after it keeps its place: Roll's 1 is in the second
        // axis and Fire's 3 in the second button. The hat byte is 0xFF because the first hat is
        // the gap, not View.
        Assert.Equal([0xFF, 0xFF, 1, 0xFF, 3], new[] { hat, firstAxis, secondAxis, firstButton, secondButton }.Select(at => stored[at]));
    }

    [Fact]
    public void Calibration_and_mapping_reach_the_files_and_the_board_and_survive_a_restart()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.None);
        var identity = app.Board.Identity;
        app.WaitForText("● S3 CONNECTED   •   TRANSPORT: DISABLED");
        app.Press("USE WI-FI");
        app.WaitForText("Realtime input: CONNECTED");
        app.WaitForText("USB: VID 0x2CA3 / PID 0x1020");

        app.Press("TEST / CALIBRATE");
        // The order matters: the position held when the range begins becomes the center, 30000,
        // and the two held after it become the minimum and maximum.
        Hold(app, 30000);
        app.Press("BEGIN RANGE (ALL)");
        Hold(app, 2000);
        Hold(app, 60000);
        app.Press("FINISH + SAVE RANGE");
        Assert.Contains("Min 2000   Center 30000   Max 60000", app.Screen);
        // The stick is still held at 60000, now the maximum, so it reads full deflection.
        Assert.Equal("+1.000", app.TextNamed("Shared Axis 0 Value").VisibleText);
        app.WaitUntilIdle();

        // Two steps take the deadzone from 3% to 5%. These edits stay unsaved on purpose: the SAVE
        // + SYNC on the mapping page below has to store them too.
        app.PressInTurn("+", "+", "[ ] REVERSE", "CURVE: LINEAR");
        Assert.Equal("LeftX curve = Expo 50%. Save Calibration to persist + sync.", app.Shell.ActionMessage);
        Assert.True(app.Shows("SAVE CALIBRATION *"));

        // Stepping down goes round at the end: LeftY moves from source 1 to 0 and then to 4, which
        // the fifth axis uses as well.
        app.PressInTurn("INPUT MAPPING", "NEXT AXIS", "SOURCE −", "SOURCE −");
        Assert.Contains("▶ LeftY  ←  source A4", app.Screen);
        app.Press("SAVE + SYNC");
        app.WaitForText("S3 CALIBRATION/PROFILE VERIFIED");

        // The whole stored image is compared, so an unintended change to another axis or to the
        // buttons fails here too.
        Assert.Equal(
            Convert.FromHexString(string.Concat(
                "A32C" + "2010" + "02000000" + "06" + "20" + "00" + "00",
                "00" + "D007" + "3075" + "60EA" + "03" + "05" + "32" + "00",
                "04" + "0000" + "0080" + "FFFF" + "00" + "03" + "00" + "00",
                "03" + "0000" + "0080" + "FFFF" + "00" + "03" + "00" + "00",
                "02" + "0000" + "0080" + "FFFF" + "00" + "03" + "00" + "00",
                "04" + "0000" + "0080" + "FFFF" + "00" + "03" + "00" + "00",
                "FF" + "0000" + "0080" + "FFFF" + "00" + "03" + "00" + "00",
                "00010203040506070809" + new string('F', 2 * 22))),
            app.Board.GetStoredProfile(identity.VendorId, identity.ProductId));
        // Two files are written: the override store holds the measured range and the reversal, the
        // profile store the source of each axis.
        Assert.True(new TarvixControllerOverrideStore(app.Host.DataFolder).TryLoad(identity, out var calibrations));
        Assert.True(calibrations.FindAxis(0) is { minRaw: 2000, centerRaw: 30000, maxRaw: 60000, invert: true });
        Assert.True(new TarvixQuestProfileStore(app.Host.DataFolder, TimeProvider.System).TryLoad(identity, out var profile));
        Assert.Equal([0, 4, 2, 3, 4], profile.axes.Select(axis => axis!.sourceIndex));

        app.Press("BACK");
        Assert.Equal(Page.WiFi, app.Shell.VisiblePage);
        // USE WI-FI is the only mode request; neither the saves and syncs nor BACK may add
        // another.
        Assert.Equal([TransportMode.WiFiNative], app.Board.RequestedModes);

        app.Restart();
        app.OpenWiFi();
        app.Press("TEST / CALIBRATE");
        Assert.Contains("Min 2000   Center 30000   Max 60000   •   Deadzone 5%   •   Reverse ON   •   Curve Expo", app.Screen);
        // The board still holds 60000, so the sign has turned only because the reversal was
        // restored from storage.
        Assert.Equal("-1.000", app.TextNamed("Shared Axis 0 Value").VisibleText);
        app.Press("INPUT MAPPING");
        Assert.Contains("LeftY  ←  source A4", app.Screen);
    }

    [Fact]
    public void Deadzone_steps_stop_at_their_limits_and_the_curve_goes_round()
    {
        using var app = HeadlessApp.WithBoard();
        app.OpenWiFi();
        app.Press("TEST / CALIBRATE");

        // Goes past the limit from code; a further + on the second row, counted from 0, must end
        // at 30% and not above.
        app.Input.SetAxisDeadzone(1, 0.9f);
        app.Press("+", occurrence: 1);
        Assert.Equal("LeftY deadzone = 30%. Save Calibration to persist + sync.", app.Shell.ActionMessage);
        // The first row starts at 3%, so three presses reach 0 and the fourth must leave it there.
        app.PressInTurn("−", "−", "−", "−");
        Assert.Equal("DZ 0%", app.TextNamed("Shared Axis DZ 0").VisibleText);

        app.Input.SetAxisResponseCurve(0, TarvixResponseCurve.Expo, 0.8f);
        // The curve was changed behind the page's back, so the button needs a refresh before it
        // can be found under its new label.
        app.Shell.RefreshUi();
        // The strength of 80% carries over to the S-curve, while Linear has none to show. As
        // Linear leads to Expo, the three form a circle.
        app.Press("CURVE: EXPO");
        Assert.StartsWith("LeftX curve = SCurve 80%.", app.Shell.ActionMessage);
        app.Press("CURVE: SCURVE");
        Assert.StartsWith("LeftX curve = Linear.", app.Shell.ActionMessage);
    }

    [Theory]
    [InlineData(TarvixMockControllerPreset.DjiFpvRemoteController2)]
    [InlineData(TarvixMockControllerPreset.GenericJoystick)]
    public void The_whole_mapping_and_its_message_stand_within_the_card(TarvixMockControllerPreset preset)
    {
        using var app = HeadlessApp.WithBoard(preset: preset);
        app.OpenWiFi();
        app.Press("INPUT MAPPING");
        AssertAllWithinTheCard();

        app.Press("SOURCE +");
        AssertAllWithinTheCard(app.Shell.ActionMessage);

        void AssertAllWithinTheCard(params string[] messages)
        {
            var card = string.Join(' ', app.ReadCard("Mapping"));
            var profile = app.Input.Profile;
            // Without a hat, the check of the last section would pass with nothing to look for.
            Assert.NotEmpty(profile.Hats);
            // Expected lines come from the live profile, so they fit either preset and the edited
            // source. OfType leaves out gaps, and Take limits the check to the first 16 button
            // positions.
            string[] lines =
            [
                .. profile.Axes.OfType<TarvixInputProfile.AxisBinding>().Select(axis => $"{axis.name}  ←  source A{axis.index}"),
                .. profile.Buttons.Take(16).OfType<TarvixInputProfile.ButtonBinding>()
                    .Select(button => $"{button.name}  ←  source B{button.index}"),
                .. profile.Hats.OfType<TarvixInputProfile.HatBinding>().Select(hat => $"{hat.name}  ←  source H{hat.index}"),
                .. messages,
            ];
            Assert.All(lines, line => Assert.Contains(line, card));
        }
    }

    [Fact]
    public void The_buttons_of_a_hidden_row_cannot_be_pressed()
    {
        using var app = HeadlessApp.WithBoard(preset: TarvixMockControllerPreset.GenericRudderPedals);
        app.OpenWiFi();
        app.Press("TEST / CALIBRATE");
        var (second, third) = (app.Find("[ ] REVERSE", occurrence: 1), app.Find("[ ] REVERSE", occurrence: 2));

        // One row's distance below the third row is where a fourth would stand. Pressing the third
        // afterwards proves that presses by position do land.
        app.PressAt(third + (third - second));
        app.PressAt(third);

        // Null means that the press on the hidden row did not even create a calibration for a
        // fourth axis.
        Assert.Null(app.Input.GetAxisCalibration(3));
        Assert.True(app.Input.GetAxisCalibration(2)?.invert);
    }

    [Fact]
    public void The_page_says_when_the_stored_profile_cannot_be_read_and_keeps_the_edits_made_meanwhile()
    {
        using var app = HeadlessApp.WithBoard();
        var profiles = new TarvixQuestProfileStore(app.Host.DataFolder, TimeProvider.System);
        // The stored 5% differs from the 3% the page starts from when it cannot read the file, so
        // the values below tell where they came from.
        var leftX = new QuestAxisProfileEntry { logicalName = "LeftX", sourceIndex = 0, deadzone = 0.05f };
        profiles.Save(app.Board.Identity, new() { axes = [leftX] }, "Bench");
        using (File.OpenHandle(profiles.GetPath(app.Board.Identity), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            app.OpenWiFi();
            app.Press("TEST / CALIBRATE");
            app.WaitForText("STORED PROFILE CANNOT BE READ YET — NOTHING IS SAVED OVER IT");
            app.PressInTurn("+", "[ ] REVERSE", "SAVE CALIBRATION *");

            // The refusal arrives in a later frame, and the push that follows it may report over the status line at once.
            const string Refused = "[Tarvix Quest] Could not save the controller profile on this Quest";
            app.Host.WaitUntil(() => app.Host.Log.Any(entry => entry.Message.StartsWith(Refused, StringComparison.Ordinal)));
            app.Press("INPUT MAPPING");
            app.WaitForText("STORED PROFILE CANNOT BE READ YET — NOTHING IS SAVED OVER IT");
            app.PressInTurn("BACK", "TEST / CALIBRATE");
        }

        app.WaitForText("STORED PROFILE CAN BE READ NOW — YOUR CHANGES ARE ON TOP, NOT SAVED YET");
        // One step from 3% gives 4%: the file has been read, but the edit made meanwhile still
        // wins over its 5%.
        Assert.Equal(("DZ 4%", true), (app.TextNamed("Shared Axis DZ 0").VisibleText, app.Shows("ACTIVE — UNSAVED CHANGES")));
        // Reloading drops the edits, so the stored 5% appears at last.
        app.Press("RELOAD SAVED");
        Assert.Equal(("DZ 5%", false), (app.TextNamed("Shared Axis DZ 0").VisibleText, app.Shows("STORED PROFILE")));
    }

    // The save is held on the file's writer until the test lets go: a reload that waited for it in the frame would hold the frame.
    [Fact]
    public void A_reload_asked_while_a_save_is_held_comes_after_its_result_and_holds_no_frame()
    {
        using var app = HeadlessApp.WithBoard();
        app.OpenWiFi();
        app.Press("TEST / CALIBRATE");
        app.Host.SettlesSaves = false;
        using var gate = new ManualResetEventSlim();
        try
        {
            app.Host.Scene.Host.Writers.For(app.Input.UnifiedProfilePath).Run(() => gate.Wait(Patience.Limit));
            // The first + makes 4%, which goes into the held save; the second makes 5%, which
            // exists only as an edit when the reload is asked for.
            app.PressInTurn("+", "SAVE CALIBRATION *", "+", "RELOAD SAVED");
            app.Host.Step();

            Assert.True(app.Input.IsSavingControllerOverride, "The reload waited in the frame for the save under way.");
            // The page still shows the edit and no file exists yet, so neither the save nor the
            // reload has taken effect.
            Assert.Equal(("DZ 5%", false), (app.TextNamed("Shared Axis DZ 0").VisibleText, File.Exists(app.Input.UnifiedProfilePath)));

            gate.Set();
            app.Host.WaitUntil(() => !app.Input.IsSavingControllerOverride);
        }
        finally
        {
            // Setting the gate twice does no harm. After a failed assertion this is what frees the
            // writer before the gate is disposed.
            gate.Set();
        }

        // What the save wrote, without the edit made after it: the reload read the file once the save's result had applied.
        Assert.Equal(("DZ 4%", false), (app.TextNamed("Shared Axis DZ 0").VisibleText, app.Input.ControllerOverrideDirty));
    }

    [Theory]
    [InlineData("SAVE CALIBRATION *")]
    [InlineData("BEGIN RANGE (ALL)", "FINISH + SAVE RANGE")]
    [InlineData("INPUT MAPPING", "SAVE + SYNC")]
    public void A_failed_save_tells_its_reason_keeps_the_edits_unsaved_and_still_pushes(params string[] buttons)
    {
        using var app = HeadlessApp.WithBoard();
        // The stores keep their files in a folder of this name, so a plain file there makes the
        // save fail.
        File.WriteAllText(Path.Combine(app.Host.DataFolder, "Tarvix"), "A file where the folder should be.");
        app.OpenWiFi();
        app.PressInTurn("TEST / CALIBRATE", "[ ] REVERSE");

        app.PressInTurn(buttons);
        app.Host.Step();

        var message = app.TextNamed("S3 Message Text").VisibleText;
        Assert.StartsWith("Could not save the controller profile", message);
        Assert.Contains(app.Host.DataFolder, message);
        Assert.Contains(app.Host.Log, entry => entry.Level == LogLevel.Error && entry.Message.EndsWith(message, StringComparison.Ordinal));

        // The status line tells it too, until the push that follows the refusal reports there how it went.
        Assert.True(
            app.Shell.ActionMessage == message || app.Shell.ActionMessage.StartsWith("S3 CALIBRATION/PROFILE", StringComparison.Ordinal),
            app.Shell.ActionMessage);
        Assert.True(app.Shows("UNSAVED CHANGES"));
        app.WaitUntilIdle();
        // The board has the profile although the file could not be written: the push does not
        // depend on the save.
        Assert.NotNull(app.Board.GetStoredProfile(app.Board.Identity.VendorId, app.Board.Identity.ProductId));
    }

    [Fact]
    public void A_range_capture_waits_for_the_identity_but_not_for_ever_and_not_on_another_page()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.None);
        app.Board.Faults.WithholdsIdentity = true;
        app.WaitForText("TRANSPORT: DISABLED");
        app.Press("USE WI-FI");
        app.WaitForText("LIVE STREAM ACTIVE (identity pending)");
        app.PressInTurn("TEST / CALIBRATE", "BEGIN RANGE (ALL)");

        // The two runs lie on either side of the 3 second limit: still waiting at 2.9, given up by
        // 3.1.
        app.Host.Run(2.9);
        Assert.True(app.Shows("WAITING…"));
        app.Host.Run(0.2);
        Assert.StartsWith("USB controller identity was not reported within 3 seconds.", app.Shell.ActionMessage);

        // Leaving the page ends the wait, so a late identity cannot start a capture that nobody is
        // watching.
        app.PressInTurn("BEGIN RANGE (ALL)", "INPUT MAPPING");
        Assert.False(app.Shell.HasPendingFlow);
        app.Press("SAVE + SYNC");
        Assert.Contains("Input mapping is active locally, but S3 PROFILE SYNC could not start.", app.Screen);
        // Without an identity there is no controller to store for, so not even the folder may
        // appear.
        Assert.False(Directory.Exists(Path.Combine(app.Host.DataFolder, "Tarvix")));

        app.PressInTurn("BACK", "TEST / CALIBRATE", "BEGIN RANGE (ALL)");
        // The identity comes while the third attempt is waiting, and the capture then starts
        // without another press.
        app.Board.Faults.WithholdsIdentity = false;
        app.WaitForText("RANGE CAPTURE ACTIVE — MOVE ALL AXES THROUGH FULL TRAVEL   •   DJI FPV Remote Controller 2");
    }

    [Fact]
    public void The_page_measures_the_stream_and_falls_back_to_neutral_without_it()
    {
        using var app = HeadlessApp.WithBoard();
        app.OpenWiFi();
        // Both conditions are needed: the rate may not be shown yet, and 0.0 Hz would mean that
        // nothing has been measured.
        app.Host.WaitUntil(() => app.Shows("Rate: ") && !app.Shows("Rate: 0.0 Hz"));

        app.Board.Faults.Silent = true;
        app.WaitForText("FAIL-NEUTRAL ACTIVE");
        // Input must recover by itself once the stream is back, without a press.
        app.Board.Faults.Silent = false;
        app.WaitForText("Realtime input: CONNECTED");

        app.Press("DISABLE WI-FI");
        app.WaitForText("● S3 CONNECTED   •   TRANSPORT: DISABLED");
        Assert.False(app.Receiver.IsRunning);
    }

    private static void Hold(HeadlessApp app, ushort firstAxis)
    {
        app.Board.HoldInput([firstAxis]);
        // Waits until the app has read the value; a position replaced before that would be missing
        // from a range capture.
        app.Host.WaitUntil(() => app.Input.GetAxisRaw(0) == firstAxis);
    }

    // The profile binds two axes to one source, and the override file still holds the calibration of the source it left.
    [Fact]
    public void The_summary_counts_each_calibrated_axis_once_after_a_restart()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.WiFiNative, preset: TarvixMockControllerPreset.GenericHotas);
        app.OpenWiFi();
        app.PressInTurn("TEST / CALIBRATE", "+", "SAVE CALIBRATION *");
        app.WaitUntilIdle();
        // Moves the second axis from source 1 to 2, which the third axis already uses, so source 1
        // keeps a calibration that no axis refers to.
        app.PressInTurn("INPUT MAPPING", "NEXT AXIS", "SOURCE +", "SAVE + SYNC");
        app.WaitUntilIdle();

        app.Restart();
        app.OpenWiFi();

        // The override holds 7 entries for 6 axes. A summary that counted entries would say 7, so
        // it has to count the axes of the profile.
        Assert.Equal(7, app.Input.ControllerOverride!.axes.Length);
        Assert.Contains("Axes: 6   Buttons: 16   Hats: 1\nCalibration: 6 adjusted axis/axes\n", app.TextNamed("WiFi Profile Text").Content);
    }
}
