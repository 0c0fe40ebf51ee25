/*
 * Drives the Direct Gamepad pages of a headless application as a user would, by pressing buttons
 * by their labels and moving a scripted gamepad, and checks what the pages, the gamepad source and
 * the shell then report. The constructor plugs in one pad and opens the gamepad page, so each test
 * starts from there. The labels given to PressInTurn are a route through the pages, so their order
 * matters and BACK must come before a button of the page behind. After a restart the route begins
 * again with USE DIRECT GAMEPAD, while the scripted pad stays plugged in with its sticks where
 * they were.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using static Tarvix.Quest.TarvixDirectGamepadSource;
using static Tarvix.Quest.TarvixQuestProductShell;

namespace Tarvix.Tests;

public sealed class DirectGamepadJourneyTests : IDisposable
{
    private readonly HeadlessApp _app = HeadlessApp.WithoutBoard();
    private readonly ScriptedGamepad _gamepad;

    public DirectGamepadJourneyTests()
    {
        _gamepad = _app.Host.Gamepads.Plug("First Pad");
        _app.Press("USE DIRECT GAMEPAD");
    }

    /// <summary>
    /// Builds a new query at each use, so an assertion sees the profiles as they are at that
    /// moment.
    /// </summary>
    private IEnumerable<string> ProfileNames =>
        Enumerable.Range(0, _app.DirectGamepad.ProfileCount).Select(_app.DirectGamepad.GetProfileName);

    private string NameLine => _app.TextNamed("Direct Profile Name Value Text").VisibleText;

    private string Outcome => _app.TextNamed("Direct Axis Lab Outcome").VisibleText;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void An_assignment_and_a_calibration_survive_a_restart()
    {
        // PREV TARGET and NEXT TARGET cancel out, so the target listened for is the one the page
        // opened on.
        _app.PressInTurn("ASSIGN CONTROLS", "PREV TARGET", "NEXT TARGET", "LISTEN & ASSIGN");
        Assert.True(_app.Shows("Move one stick/trigger strongly."));
        Move(GamepadAxis.RightStickY, 1f);
        Move(GamepadAxis.RightStickY, 0f);
        _app.PressInTurn("SAVE ASSIGNMENT", "BACK", "TEST / CALIBRATE", "BEGIN RANGE");
        // These two ends become the captured range. The stick is then left at 0.525, the upper
        // end, and nothing moves it again before the final check.
        Move(GamepadAxis.RightStickY, -0.525f);
        Move(GamepadAxis.RightStickY, 0.525f);
        _app.PressInTurn("FINISH RANGE", "[ ] REVERSE");
        Assert.True(_app.Shows("UNSAVED CALIBRATION"));
        _app.Press("SAVE CALIBRATION *");

        _app.Restart();
        _gamepad.Press(GamepadButton.South);
        _gamepad.Press(GamepadButton.DpadLeft);
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE");

        // All three stored changes show here: axis 0 reads the right stick, whose 0.525 the page
        // gives as RAW +0.500; the captured range makes that a full deflection; and the reverse
        // turns it into -1.000.
        Assert.Equal("RAW +0.500", _app.TextNamed("Axis Raw 0").VisibleText);
        Assert.Equal("-1.000", _app.TextNamed("Axis 0 Value").VisibleText);
        Assert.Contains("D-PAD -1,0\nPRESSED: A/SOUTH  •  DPAD ←\n", _app.Screen);
    }

    [Fact]
    public void A_calibration_that_the_disk_refused_stays_unsaved_and_reload_brings_back_the_stored_one()
    {
        _app.PressInTurn("TEST / CALIBRATE", "[ ] REVERSE");
        // A directory that bears the name of the store's temporary file makes the save fail until
        // it is deleted.
        var obstacle = Directory.CreateDirectory(Path.Combine(_app.Host.DataFolder, PreferenceStore.FileName + ".tmp"));

        _app.Press("SAVE CALIBRATION *");
        _app.Host.Step();
        Assert.StartsWith("Calibration could not be saved: ", _app.Shell.ActionMessage);
        Assert.True(_app.Shows("UNSAVED CALIBRATION") && _app.Shows("[X] REVERSE"));
        _app.Press("RELOAD SAVED");
        Assert.StartsWith("Calibration reloaded from profile Default.", _app.Shell.ActionMessage);
        Assert.False(_app.Shows("[X] REVERSE"));

        // With the obstacle gone a save could succeed again, so running on and restarting shows
        // that the edit dropped by the reload is not written later.
        obstacle.Delete();
        _app.Host.Run(3);
        _app.Restart();
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE");
        Assert.False(_app.Shows("[X] REVERSE"));
    }

    [Theory]
    [InlineData("DEVICES", "SET ACTIVE")]
    [InlineData("ASSIGN CONTROLS", "SAVE ASSIGNMENT")]
    [InlineData("PROFILES", "DUPLICATE")]
    public void The_test_page_tells_the_outcome_only_of_what_was_pressed_on_it(string page, string button)
    {
        _app.PressInTurn("TEST / CALIBRATE", "+");
        Assert.Equal("Left Stick X deadzone: 9%.", Outcome);

        // Coming back must show neither the old deadzone message nor the outcome of the button
        // pressed on the other page.
        _app.PressInTurn("BACK", page, button, "BACK", "TEST / CALIBRATE");
        Assert.Equal("", Outcome);
        _app.Press("SAVE CALIBRATION *");
        // The save may finish some frames after the press, so its outcome is waited for.
        _app.Host.WaitUntil(() => Outcome == "Calibration saved in profile Default.");
    }

    [Fact]
    public void Tuning_another_axis_or_leaving_the_page_ends_a_capture_and_listening()
    {
        // This "+" tunes the axis being captured and leaves the capture running; the later "+"
        // pressed below belongs to another axis and ends it.
        _app.PressInTurn("TEST / CALIBRATE", "BEGIN RANGE", "+");
        Assert.True(_app.DirectGamepad.CalibrationCapturing);
        _app.Press("+", occurrence: 5);
        Assert.False(_app.DirectGamepad.CalibrationCapturing);
        Assert.True(_app.Shows("SET REST"));

        _app.PressInTurn("BEGIN RANGE", "BACK");
        Assert.False(_app.DirectGamepad.CalibrationCapturing);
        _app.PressInTurn("ASSIGN CONTROLS", "LISTEN & ASSIGN", "BACK");
        Assert.False(_app.DirectGamepad.Listening);
    }

    [Fact]
    public void The_assignment_map_shows_all_twenty_assignments_within_its_card()
    {
        _app.PressInTurn("ASSIGN CONTROLS", "PREV TARGET", "LISTEN & ASSIGN");
        // Lets a frame pass after LISTEN & ASSIGN, so that the button goes down while the page is
        // already listening.
        _app.Host.Step();
        _gamepad.Press(GamepadButton.Start);
        _app.WaitForText("Select / Create   ↔   Start / Options");

        var map = _app.ReadCard("Direct Assignment Map");

        var source = _app.DirectGamepad;
        // Subset takes the larger set first: each target's line must be in the map, while the card
        // may also hold other lines, such as a heading.
        Assert.Subset(
            map.ToHashSet(),
            Enumerable.Range(0, TargetCount)
                .Select(target => $"{source.GetTargetLabel(target)}   ↔   {source.GetAssignedSourceLabel(target)}")
                .ToHashSet());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(40)]
    [InlineData(100)]
    public void The_profile_list_keeps_its_size_and_pages_around_the_highlight_to_both_ends(int count)
    {
        _app.Press("PROFILES");
        // The list starts with one profile, so count - 1 copies make count; for a count of 1 the
        // loop does nothing.
        for (var i = 1; i < count; i++)
        {
            _app.Press("DUPLICATE");
        }

        // Each copy is highlighted, so the walk begins at the last profile; PREV walks up to the first, NEXT back down.
        AssertListAroundHighlight(count - 1);
        for (var row = count - 2; row >= 0; row--)
        {
            _app.Press("PREV");
            AssertListAroundHighlight(row);
        }

        for (var row = 1; row < count; row++)
        {
            _app.Press("NEXT");
            AssertListAroundHighlight(row);
        }

        // Past the last profile NEXT wraps round to the first, and PREV wraps back. With one
        // profile both land on row 0.
        _app.Press("NEXT");
        AssertListAroundHighlight(0);
        _app.Press("PREV");
        AssertListAroundHighlight(count - 1);

        void AssertListAroundHighlight(int highlighted)
        {
            var lines = _app.ReadCard("Direct Profiles List");
            // Rows are known by the uppercase word DEFAULT, matched by case, so the profile name
            // Default alone would not count as one.
            var rows = lines.Where(line => line.Contains("DEFAULT", StringComparison.Ordinal)).ToList();
            var rest = string.Concat(lines.Where(line => line.Contains(" more ", StringComparison.Ordinal)));
            var (above, below) = (CountOf("above"), CountOf("below"));

            // Shown and left-out profiles must add up: of 40, with 10 above and 12 below, 18 rows
            // must be visible. A side without a "more" line counts as 0.
            Assert.Equal(count, above + rows.Count + below);
            // Turns the index among all profiles into one among the visible rows: profile 25 with
            // 10 left out above is rows[15].
            var place = highlighted - above;
            // The three spaces after the name keep a longer name with the same beginning from
            // matching.
            Assert.StartsWith($"▶ {_app.DirectGamepad.GetProfileName(highlighted)}   ", rows[place]);
            // The highlight may stand on the first or last visible row only where nothing is left
            // out beyond it, so its neighbour can always be seen.
            Assert.True(place > 0 || above == 0, "Nothing shows what stands above the highlighted profile.");
            Assert.True(place < rows.Count - 1 || below == 0, "Nothing shows what stands below the highlighted profile.");
            AssertAtOwnSizeAndClearOfTheButtons(isPaged: above + below > 0);

            int CountOf(string side) =>
                Regex.Match(rest, $"(\\d+) more {side}") is { Success: true } match ? int.Parse(match.Groups[1].Value) : 0;
        }
    }

    /// <summary>
    /// The list keeps its size 17 and stays within the rectangle that its page gave it, clear of PREV and NEXT below.
    /// When it leaves profiles out, less than a line is free at the bottom of that rectangle: no more would have fitted.
    /// </summary>
    private void AssertAtOwnSizeAndClearOfTheButtons(bool isPaged)
    {
        var list = _app.Drawn.Single(placed => placed.Graphic.Object.Name == "Direct Profiles List Text");
        Assert.Equal(17, ((Text)list.Graphic).FontSize);

        var lines = list.Lines.Where(line => !string.IsNullOrWhiteSpace(line.Line)).Select(line => line.Box).ToList();
        // Y grows upwards, so the smallest Y belongs to the bottom line, and its distance from the
        // box's Y is the free space below it.
        var (lowest, lineHeight) = (lines.Min(line => line.Y), lines[0].Height);
        // The negative inset widens the box by half a unit, as a tolerance at its edges.
        Assert.All(lines, line => Assert.True(list.Box.Inset(-0.5f).Contains(line), $"A line at {line} leaves the list's {list.Box}."));
        Assert.True(_app.BoxOf("PREV").Union(_app.BoxOf("NEXT")).YMax < list.Box.Y, "The list's rectangle reaches PREV and NEXT.");
        Assert.True(
            !isPaged || lowest - list.Box.Y < lineHeight,
            $"Profiles are left out, though {lowest - list.Box.Y} units are free at the bottom of the list.");
    }

    [Fact]
    public void Back_retraces_the_way_through_the_profiles()
    {
        // The test page is entered from the profiles here, not from the gamepad page, so BACK must
        // follow the route taken rather than a fixed parent.
        _app.PressInTurn("PROFILES", "EDIT CALIBRATION", "ASSIGN CONTROLS");

        foreach (var page in new[] { Page.DirectGamepadTest, Page.DirectGamepadProfiles, Page.DirectGamepad, Page.Home })
        {
            _app.Press("BACK");
            Assert.Equal(page, _app.Shell.VisiblePage);
        }
    }

    [Fact]
    public void A_profile_is_created_on_the_keyboard_renamed_and_deleted()
    {
        // A name of only a space counts as empty and is refused, with the keyboard left open.
        _app.PressInTurn("PROFILES", "CREATE", "CLEAR", "SPACE", "OK");
        Assert.True(_app.Shows("Name cannot be empty."));
        // At least the second BACKSPACE falls on an empty name and must do no harm. R is typed in
        // upper case, then Aa switches to lower, so the keys ACE come out as "ace".
        _app.PressInTurn("BACKSPACE", "BACKSPACE", "R", "Aa");
        _app.Type("ACE 2_");
        Assert.Contains("Race 2_\n7/24  •  CASE: lower", _app.Screen);
        _app.Press("OK");
        Assert.False(_app.IsKeyboardOpen);
        Assert.Equal(["Default", "Race 2_"], ProfileNames);

        _app.PressInTurn("RENAME", "CLEAR");
        // Differs from the stored Default only by case, and is still refused as a duplicate.
        _app.Type("DEFAULT");
        _app.Press("OK");
        Assert.EndsWith("already exists.", _app.TextNamed("Direct Profile Name Hint").VisibleText);
        // The refused name stays in the editor: 7 characters plus 20 would be 27, so the last 3
        // are not taken and the name ends at 24.
        _app.Type(new string('X', 20));
        _app.Press("OK");
        Assert.Equal(["Default", "DEFAULT".PadRight(24, 'X')], ProfileNames);

        // The first DELETE removes the renamed profile; the second meets the last one left and is
        // refused, with the message on the screen exactly once.
        _app.PressInTurn("DELETE", "DELETE");
        Assert.Equal(["Default"], ProfileNames);
        Assert.Single(_app.Screen.Split('\n'), "At least one Direct Gamepad profile must remain.");
    }

    [Fact]
    public void The_name_editor_takes_away_and_cuts_off_whole_characters()
    {
        _app.DirectGamepad.CreateProfile("Pad 🎮");
        _app.PressInTurn("PROFILES", "NEXT", "RENAME", "BACKSPACE");
        // The emoji takes two UTF-16 units, so one BACKSPACE must bring the length from 6 to 4;
        // removing a single unit would leave half a character.
        Assert.Equal("Pad \n4/24  •  CASE: UPPER", NameLine);
        _app.PressInTurn("X", "OK");
        Assert.Equal(["Default", "Pad X"], ProfileNames);

        // The keyboard cannot type past the limit, but a name that comes with the editor may be longer.
        _app.Shell.Parts!.NameEditor.ShowDirectProfileNameEditor(create: false, new string('A', 23) + "🎮B", _ => true);
        // The 23 letters, the emoji's two units and the B make 26. A cut at 24 would split the
        // emoji, so the name ends before it, at 23.
        Assert.Equal(new string('A', 23) + "\n23/24  •  CASE: UPPER", NameLine);
    }

    [Fact]
    public void Unsaved_changes_keep_another_profile_from_being_edited()
    {
        // The "+" leaves the copy with unsaved changes, and NEXT wraps from it to the first
        // profile, whose editing must then be refused.
        _app.PressInTurn("PROFILES", "DUPLICATE", "EDIT CALIBRATION", "+", "BACK", "NEXT", "EDIT ASSIGNMENT");

        Assert.Equal(Page.DirectGamepadProfiles, _app.Shell.VisiblePage);
        Assert.Contains("Save or reload them before switching profiles.", _app.Screen);
    }

    [Fact]
    public void The_highlight_stays_on_its_profile_while_the_gamepad_drops_out()
    {
        _app.PressInTurn("PROFILES", "DUPLICATE");

        _app.Host.Gamepads.Unplug(_gamepad);
        _app.WaitForText("NO STANDARD GAMEPAD DETECTED");
        // The same name brings back the same two stored profiles. Were the highlight to fall back
        // to the first, DELETE would remove Default and leave the copy.
        _app.Host.Gamepads.Plug("First Pad");
        _app.WaitForText("Profiles stored for this controller: 2");
        _app.Press("DELETE");

        Assert.Equal(["Default"], ProfileNames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_name_editor_closes_when_the_gamepad_changes(bool inTheFrameOfOk)
    {
        _app.PressInTurn("PROFILES", "RENAME", "X");
        // The button's place is taken while the keyboard is open, because it may have closed by
        // the time that place is pressed.
        var ok = _app.Find("OK");

        _app.Host.Gamepads.Unplug(_gamepad);
        _app.Host.Gamepads.Plug("Second Pad");
        // In one case frames run first and the editor closes by itself; in the other, OK is
        // pressed with no frame run since the swap. Either way the name typed for the first pad
        // must not reach the second.
        if (!inTheFrameOfOk)
        {
            _app.Host.Run(0.05);
            Assert.False(_app.IsKeyboardOpen);
        }

        _app.PressAt(ok);

        Assert.False(_app.IsKeyboardOpen);
        Assert.Equal("Second Pad", _app.DirectGamepad.DeviceDisplayName);
        Assert.Equal(["Default"], ProfileNames);
        Assert.True(_app.Shows("Profile rename cancelled."));
    }

    [Fact]
    public void A_location_is_placed_away_from_the_panel_found_after_a_restart_and_cleared()
    {
        _app.PressInTurn("DEVICES", "SAVE LAST LOCATION", "IDENTIFY / RUMBLE");
        Assert.NotEqual(default, _gamepad.Motors);
        Assert.True(_app.Shows("LOCATION ARMED"));

        var hand = _app.Host.Tracking.RightHand;
        var place = new Vector3(2f, TrackingState.EyeHeight, 0f);
        // The hand is away from the panel and aims straight down, so the button press places the
        // location instead of pressing something on the panel.
        hand.Aim(place, place - Vector3.UnitY);
        hand.SetButton(TouchButton.One, held: true);
        _app.WaitForText("TRACKED • LAST SAVED LOCATION");
        Assert.Equal(place, Assert.Single(_app.Host.Anchors.Stored).Value.Position);

        _app.Restart();
        _app.PressInTurn("USE DIRECT GAMEPAD", "DEVICES");
        _app.WaitForText("TRACKED • LAST SAVED LOCATION");
        // The place was stored 2 units along X at eye height, so height adds nothing to the
        // distance and the compass points right.
        Assert.Equal("→", _app.TextNamed("Compass Arrow").VisibleText);
        Assert.StartsWith("2.0", _app.TextNamed("Compass Distance").VisibleText);

        _app.Press("CLEAR LOCATION");
        _app.WaitForText("NO SAVED LOCATION");
        Assert.Empty(_app.Host.Anchors.Stored);
    }

    [Fact]
    public void The_device_list_opens_on_the_active_gamepad_and_follows_one_that_is_pulled_out()
    {
        var second = _app.Host.Gamepads.Plug("Second Pad");
        // The list opens on the active First Pad, and PREV wraps from it to the second.
        _app.PressInTurn("DEVICES", "PREV", "SET ACTIVE");
        Assert.Contains("CONTROLLER: Second Pad", _app.Screen);

        _app.Host.Gamepads.Unplug(second);
        _app.Host.Run(0.2);
        // Pressed without choosing again, so the highlight must have moved to the remaining pad by
        // itself.
        _app.Press("SET ACTIVE");
        Assert.Contains("CONTROLLER: First Pad", _app.Screen);

        _app.Host.Gamepads.Unplug(_gamepad);
        _app.WaitForText("NO GAMEPADS DETECTED");
        // With no pad left, these presses must pass without an error and open no keyboard.
        _app.PressInTurn("NEXT", "BACK", "PROFILES", "RENAME", "CREATE");
        Assert.False(_app.IsKeyboardOpen);
        Assert.Equal("Pair/connect a Direct Gamepad first.", _app.Shell.ActionMessage);
    }

    /// <summary>
    /// Runs the application on after each move, so that listening or a range capture sees the value
    /// before the next one replaces it; two moves without frames between them would show only the
    /// second.
    /// </summary>
    private void Move(GamepadAxis axis, float value)
    {
        _gamepad.Move(axis, value);
        _app.Host.Run(0.3);
    }
}
