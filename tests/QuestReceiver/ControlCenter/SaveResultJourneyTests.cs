/*
 * Overlaps saves of a controller profile with a reload, with further saves and with a game writing
 * the same file, then checks the stored values, the revision and the page. Each test makes one
 * undisturbed save first, so that a file exists, and then turns SettlesSaves off. Stored reads the
 * file through a profile store of its own rather than through the app's input; StoredLeftX and
 * StoredDeadzone reduce the result to one value and the revision.
 */
using Tarvix.InputCore;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>What the pages show once a SAVE that waited for a held profile has landed, and what the next SAVE writes.</summary>
public sealed class SaveResultJourneyTests
{
    [Fact]
    public void A_mapping_saved_while_the_profile_is_reloaded_shows_as_saved_and_is_not_written_back_to_what_it_was()
    {
        using var app = HeadlessApp.WithBoard();
        app.OpenWiFi();
        app.PressInTurn("INPUT MAPPING", "SAVE + SYNC");
        app.WaitForText("S3 CALIBRATION/PROFILE VERIFIED");
        app.WaitUntilIdle();
        app.Host.SettlesSaves = false;

        using (HeldElsewhere.Saving(app.Input.UnifiedProfilePath))
        {
            // The save stays pending while the profile is held, so AUTO PROFILE reloads what the
            // file still says, source A0. Leaving the block lets the save land.
            app.PressInTurn("SOURCE +", "SAVE + SYNC", "AUTO PROFILE");
            Assert.Contains("LeftX  ←  source A0", app.Screen);
        }

        app.WaitUntilIdle();
        app.WaitForText("S3 CALIBRATION/PROFILE VERIFIED");

        // Revision 1 came from the undisturbed save and 2 from the held one; the reload wrote
        // nothing.
        Assert.Equal((1, 2L), StoredLeftX(app));
        Assert.Contains("LeftX  ←  source A1", app.Screen);
        Assert.Contains("Override: ACTIVE — SAVED", app.Screen);
        const int firstAxisSource = 12;
        Assert.Equal(1, app.Board.GetStoredProfile(app.Board.Identity.VendorId, app.Board.Identity.ProductId)![firstAxisSource]);
        // Saves again without an edit. Had the page kept the reloaded A0, this would write it
        // back; instead source 1 stays and only the revision rises to 3.
        app.Press("SAVE + SYNC");
        app.WaitUntilIdle();
        Assert.Equal((1, 3L), StoredLeftX(app));
    }

    [Fact]
    public void Two_calibration_saves_in_a_row_end_saved()
    {
        using var app = HeadlessApp.WithBoard();
        app.OpenWiFi();
        app.PressInTurn("TEST / CALIBRATE", "+", "SAVE CALIBRATION *");
        app.WaitUntilIdle();
        app.Host.SettlesSaves = false;

        using (HeldElsewhere.Saving(app.Input.UnifiedProfilePath))
        {
            app.PressInTurn("+", "SAVE CALIBRATION *", "+", "SAVE CALIBRATION *");
        }

        app.WaitUntilIdle();

        // Each + adds 0.01: from 0.03 the first save stores 0.04 and the two held ones 0.05 and
        // 0.06. Revision 3 shows that each of the three was written.
        Assert.Equal((0.06f, 3L), StoredDeadzone(app));
        Assert.Equal(("ACTIVE — SAVED", false), (app.Input.OverrideStatus, app.Shows("SAVE CALIBRATION *")));
    }

    // The page's saves run on the writer's thread while a game saves another axis of the same file between them, in any order.
    [Fact]
    public void Saves_beside_a_game_that_saves_another_axis_end_saved_and_the_next_save_keeps_the_game_s()
    {
        using var app = HeadlessApp.WithBoard();
        app.OpenWiFi();
        app.PressInTurn("TEST / CALIBRATE", "+", "SAVE CALIBRATION *");
        app.WaitUntilIdle();
        app.Host.SettlesSaves = false;
        // A separate store on the same folder plays the game, so the two sides meet only in the
        // file.
        var store = new TarvixQuestProfileStore(app.Host.DataFolder, TimeProvider.System);
        const int rounds = 20;
        for (var round = 1; round <= rounds; round++)
        {
            app.PressInTurn("+", "SAVE CALIBRATION *");
            Assert.True(store.TryLoad(app.Board.Identity, out var game));
            // Changes only the axis on source 1 and leaves the page's axis as loaded. The last
            // round leaves 20 / 100 = 0.20.
            game.axes.First(axis => axis?.sourceIndex == 1)!.deadzone = round / 100f;
            store.Save(app.Board.Identity, game, "Game");
        }

        app.WaitUntilIdle();
        Assert.Equal(("ACTIVE — SAVED", false), (app.Input.OverrideStatus, app.Shows("SAVE CALIBRATION *")));
        // The page's final value is the base for one more step. At most 21 presses from 3% give
        // 24%, so the next + still has room below the 30% limit.
        var deadzone = app.Input.GetAxisCalibration(0)!.deadzone;
        app.PressInTurn("+", "SAVE CALIBRATION *");
        app.WaitUntilIdle();
        var stored = Stored(app).axes;
        var (mine, games) = (stored.First(axis => axis?.sourceIndex == 0)!, stored.First(axis => axis?.sourceIndex == 1)!);
        Assert.Equal((MathF.Round(deadzone + 0.01f, 3), rounds / 100f), (MathF.Round(mine.deadzone, 3), games.deadzone));
    }

    private static (int? Source, long Revision) StoredLeftX(HeadlessApp app)
    {
        var stored = Stored(app);
        return (stored.axes.FirstOrDefault(axis => axis?.logicalName == "LeftX")?.sourceIndex, stored.revision);
    }

    private static (float? Deadzone, long Revision) StoredDeadzone(HeadlessApp app)
    {
        var stored = Stored(app);
        return (MathF.Round(stored.axes.First(axis => axis?.sourceIndex == 0)!.deadzone, 3), stored.revision);
    }

    /// <summary>
    /// Reads the file anew on each call and throws when there is none, so a missing save cannot
    /// pass as an empty profile.
    /// </summary>
    private static QuestUnifiedProfile Stored(HeadlessApp app) =>
        new TarvixQuestProfileStore(app.Host.DataFolder, TimeProvider.System).TryLoad(app.Board.Identity, out var document)
            ? document
            : throw new InvalidOperationException("Nothing is stored.");
}
