/*
 * Runs a headless app and checks which words about a save are on screen from frame to frame. Each
 * test opens a page and presses buttons by their labels, then lets the save run freely, holds it
 * up by blocking the writer of its file behind a gate, or makes it fail with a directory in its
 * way. Tests that block a writer turn SettlesSaves off first and open the gate before they wait
 * for the save to end. OpenPageOf gives the quick-save theory its page and its button sequence.
 */
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

/// <summary>What the pages say of a save while it runs: nothing for a quick one, and the result in the frame it applies.</summary>
public sealed class SaveNoticeJourneyTests
{
    private static readonly string[] Progress = ["Saving…", "Waiting for another program"];

    [Theory]
    [InlineData("SAVE CALIBRATION")]
    [InlineData("STICK READ MODE")]
    [InlineData("SET ACTIVE")]
    [InlineData("DIRECT SAVE CALIBRATION")]
    [InlineData("DUPLICATE")]
    public void A_quick_save_goes_straight_to_its_result_without_a_word_of_progress(string save)
    {
        var mode = save is "STICK READ MODE" or "SET ACTIVE" ? TransportMode.BluetoothHid : TransportMode.WiFiNative;
        using var app = HeadlessApp.WithBoard(mode);
        var presses = OpenPageOf(app, save);
        // Only the last label starts the save. The ones before it are pressed and left to settle,
        // so the frames watched below belong to the save alone.
        app.PressInTurn(presses[..^1]);
        app.Host.WaitUntil(() => app.IsIdle);

        app.Press(presses[^1]);
        List<string> seen = [];
        // Watches three frames even when the save is over at once, and longer while either a
        // preference save or a controller override save runs. The texts are read before each step,
        // so the state right after the press counts too.
        for (var frame = 0; frame < 3 || app.Host.Preferences.IsSaving || app.Input.IsSavingControllerOverride; frame++)
        {
            seen.AddRange(Progress.Where(app.Shows));
            app.Host.Step();
        }

        Assert.Empty(seen);
    }

    [Fact]
    public void How_a_save_goes_shows_in_the_frame_in_which_it_changes_on_a_page_that_refreshes_seldom()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.BluetoothHid);
        app.Host.Gamepads.Plug("Pad");
        app.OpenBluetooth();
        app.Press("DEVICES");

        // Once the refresh due has run, the page refreshes only when something asks it to.
        app.Shell.LiveUiRefreshSeconds = 60;
        app.Host.Run(0.2);
        app.Host.SettlesSaves = false;
        using var gate = new ManualResetEventSlim();
        // A blocked job occupies the preference file's writer, so the save pressed next has to
        // queue behind it. The wait ends at Patience.Limit even if the gate is never opened.
        app.Host.Scene.Host.Writers.For(Path.Combine(app.Host.DataFolder, PreferenceStore.FileName)).Run(() => gate.Wait(Patience.Limit));
        app.Press("SET ACTIVE");
        app.Host.Run(SaveNotices.QuietSeconds + HeadlessHost.FrameSeconds);
        // Read while the save is held but asserted only after the gate is open, so a failed
        // assertion cannot leave the writer blocked.
        var meanwhile = app.Shows("Padmora active monitor: Pad. Saving…");
        gate.Set();
        app.Host.WaitUntil(() => !app.Host.Preferences.IsSaving);

        Assert.True(meanwhile);
        Assert.False(app.Shows("Saving…"));
        Assert.True(app.Shows("Padmora active monitor: Pad."));
    }

    [Fact]
    public void A_save_held_up_past_half_a_second_says_so_and_its_result_follows_in_the_frame_it_applies()
    {
        using var app = HeadlessApp.WithBoard();
        app.OpenWiFi();
        app.PressInTurn("TEST / CALIBRATE", "+");
        app.Host.SettlesSaves = false;

        // The profile's writer is busy with something else, as behind a slow disk; the test lets it go from its own thread.
        using var gate = new ManualResetEventSlim();
        app.Host.Scene.Host.Writers.For(app.Input.UnifiedProfilePath).Run(() => gate.Wait(Patience.Limit));
        app.Press("SAVE CALIBRATION *");
        // Stops three frames short of the quiet time and then runs those three, so the notice must
        // be absent at the first look and present at the second.
        app.Host.Run(SaveNotices.QuietSeconds - (3 * HeadlessHost.FrameSeconds));
        var early = app.Shows("Saving…");
        app.Host.Run(3 * HeadlessHost.FrameSeconds);
        var late = app.Shows("Saving…");
        gate.Set();

        Assert.Equal((false, true), (early, late));
        app.Host.WaitUntil(() => !app.Input.IsSavingControllerOverride);
        Assert.False(app.Shows("Saving…"));
        Assert.False(app.Input.ControllerOverrideDirty);
    }

    [Fact]
    public void A_refused_save_whose_change_is_forgotten_is_promised_no_retry()
    {
        using var app = HeadlessApp.WithoutBoard();
        app.Host.Gamepads.Plug();
        app.PressInTurn("USE DIRECT GAMEPAD", "ASSIGN CONTROLS", "RESET DEFAULTS");
        app.Host.Step();
        // A directory under the name of the preference file plus .tmp makes the save fail with an
        // error.
        Directory.CreateDirectory(Path.Combine(app.Host.DataFolder, PreferenceStore.FileName + ".tmp"));

        app.Press("SAVE ASSIGNMENT");
        app.Host.Step();

        Assert.True(app.Shows($"Could not save settings on this Quest: {app.Host.Preferences.SaveError}"));
        Assert.False(app.Shows("will keep trying"));
        // The refused change is not kept for later, so there is nothing a retry could write.
        Assert.Empty(app.Host.Preferences.UnsavedKeys);
    }

    [Fact]
    public void A_promised_retry_takes_its_overlay_down_once_it_has_saved()
    {
        using var app = HeadlessApp.WithBoard(TransportMode.BluetoothHid);
        app.OpenBluetooth();
        var obstacle = Directory.CreateDirectory(Path.Combine(app.Host.DataFolder, PreferenceStore.FileName + ".tmp"));
        app.Press("[ ] STANDARD VECTOR2");
        app.WaitForText("Could not save settings on this Quest, and will keep trying:");
        var shown = app.Host.Scene.Clock.UnscaledTime;

        obstacle.Delete();
        // Nothing is pressed after the obstacle is gone: the store's own retry empties
        // UnsavedKeys, and the extra step gives the page a frame to drop its notice.
        app.Host.WaitUntil(() => app.Host.Preferences.UnsavedKeys.Count == 0);
        app.Host.Step();

        Assert.False(app.Shows("will keep trying"));
        Assert.InRange(app.Host.Scene.Clock.UnscaledTime - shown, 0, 5);
    }

    /// <summary>
    /// The last label returned must be the one that saves, since the caller splits the array there.
    /// A single label, as for the stick mode, means that nothing has to be pressed beforehand.
    /// </summary>
    private static string[] OpenPageOf(HeadlessApp app, string save)
    {
        switch (save)
        {
            case "SAVE CALIBRATION":
                app.OpenWiFi();
                return ["TEST / CALIBRATE", "+", "SAVE CALIBRATION *"];
            case "STICK READ MODE":
                app.OpenBluetooth();
                return ["[ ] STANDARD VECTOR2"];
            case "SET ACTIVE":
                app.Host.Gamepads.Plug("Pad");
                app.OpenBluetooth();
                return ["DEVICES", "SET ACTIVE"];
            case "DIRECT SAVE CALIBRATION":
                app.Host.Gamepads.Plug("Pad");
                return ["USE DIRECT GAMEPAD", "TEST / CALIBRATE", "[ ] REVERSE", "SAVE CALIBRATION *"];
            default:
                app.Host.Gamepads.Plug("Pad");
                return ["USE DIRECT GAMEPAD", "PROFILES", "DUPLICATE"];
        }
    }
}
