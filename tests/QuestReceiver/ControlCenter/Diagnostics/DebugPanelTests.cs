/*
 * Works the debug overlay as a user would, filling fields and clicking buttons by their captions,
 * and checks the answer in the drawn captions and in the TarvixInput behind them. Most tests begin
 * with Start, which builds a scene with a mock controller and waits until its profile is shown;
 * two set up their own scene instead. The host is shared by the helpers of one test and keeps its
 * data folder across a restart, which is how saved values are told from those in memory.
 */
using Tarvix.Desktop;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class DebugPanelTests : IDisposable
{
    private const string BadMin = "Axis 0: Min must be an integer from 0 to 65535.";
    private const string BadOrder = "Axis 0: Values must satisfy Min < Center < Max.";
    private const string BadDeadzone = "Axis 0: Deadzone must be from 0.00 to 0.95 (use a dot as decimal separator).";
    private const string BadStrength = "Axis 0: Curve Strength must be from 0.00 to 1.00 (use a dot as decimal separator).";
    private const string BadSmoothing = "Axis 0: Smoothing must be from 0.00 to 1.00 (0 = off).";
    private const string Applied = "Axis 0 (StickX) applied. Click Save Override to persist.";

    private readonly HeadlessHost _host = new();

    private GuiUser User => _host.Gui;

    /// <summary>
    /// Looked up at each use, so that after a restart it finds the input of the newly built scene
    /// and not the old one.
    /// </summary>
    private TarvixInput Input => _host.Scene.Find<TarvixInput>()!;

    /// <summary>
    /// Single also demands that exactly one status line is drawn; the range then cuts off the
    /// prefix.
    /// </summary>
    private string Status => Assert.Single(User.Captions, line => line.StartsWith("Status: "))["Status: ".Length..];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_axis_that_was_edited_applied_and_saved_is_back_after_a_restart()
    {
        Start();
        User.Fill("Axis 3 Min", "1200");
        User.Fill("Axis 3 Deadzone", "0.125");
        User.Click("Invert", 3);
        // The curve button shows the current curve and steps on with each click: Linear to Expo,
        // then Expo to SCurve. No other axis reads Expo by then, so the second click needs no
        // index.
        User.Click("Linear", 3);
        User.Click("Expo");
        // Typing and clicking fill only the overlay's fields; the input has no calibration for the
        // axis until Apply.
        Assert.Null(Input.GetAxisCalibration(3));

        User.Click("Apply Axis", 3);
        Assert.Equal("Axis 3 (Throttle) applied. Click Save Override to persist.", Status);
        User.Click("Save Override");
        Assert.Equal("Controller override saved.", Status);

        _host.Restart();
        Start();

        Assert.Equal(("1200", "0.125"), (User.TextOf("Axis 3 Min"), User.TextOf("Axis 3 Deadzone")));
        Assert.True(Input.GetAxisCalibration(3) is { minRaw: 1200, invert: true, responseCurve: TarvixResponseCurve.SCurve });
        Assert.Contains("Override: ACTIVE — SAVED", User.Captions);
    }

    /// <summary>
    /// The rows sit on the edges of each rule. Min and Max are both refused at 32768, the default
    /// centre, because the order is strict. NaN needs a row of its own since it compares false with
    /// either bound. Spaces, a plus sign and an exponent are accepted, a decimal comma is not.
    /// </summary>
    [Theory]
    [InlineData("Min", "", BadMin)]
    [InlineData("Min", "-1", BadMin)]
    [InlineData("Center", "1.5", "Axis 0: Center must be an integer from 0 to 65535.")]
    [InlineData("Max", "65536", "Axis 0: Max must be an integer from 0 to 65535.")]
    [InlineData("Min", "32768", BadOrder)]
    [InlineData("Max", "32768", BadOrder)]
    [InlineData("Deadzone", "0,05", BadDeadzone)]
    [InlineData("Deadzone", "0.951", BadDeadzone)]
    [InlineData("Deadzone", "NaN", BadDeadzone)]
    [InlineData("Curve Strength", "Infinity", BadStrength)]
    [InlineData("Curve Strength", "-0.1", BadStrength)]
    [InlineData("Smoothing", "NaN", BadSmoothing)]
    [InlineData("Min", " +7 ", Applied)]
    [InlineData("Deadzone", "0.95", Applied)]
    [InlineData("Deadzone", "5e-2", Applied)]
    [InlineData("Smoothing", "1", Applied)]
    public void Applying_an_axis_checks_what_was_typed(string field, string text, string status)
    {
        Start();

        User.Fill($"Axis 0 {field}", text);
        User.Click("Apply Axis");

        Assert.Equal(status, Status);
        // A refused value must leave the axis with no calibration at all, not with the valid
        // fields applied.
        Assert.Equal(status == Applied, Input.GetAxisCalibration(0) is not null);
        // Asked only of refusals, since accepted text such as " +7 " may be shown again in another
        // form.
        Assert.True(status == Applied || User.TextOf($"Axis 0 {field}") == text, "A refused text stays in its field.");
    }

    [Fact]
    public void Typed_text_outlasts_a_changing_calibration_but_not_a_reset_or_another_profile()
    {
        Start();
        User.Fill("Axis 0 Min", "oops");
        Input.SetAxisDeadzone(0, 0.2f);
        Input.SetAxisDeadzone(1, 0.2f);
        User.Settle();
        // One typed field holds back the whole axis: axis 0 still shows its old 0.03, although its
        // deadzone is now 0.2. Axis 1 has no typed text and follows at once.
        Assert.Equal(("0.03", "0.2"), (User.TextOf("Axis 0 Deadzone"), User.TextOf("Axis 1 Deadzone")));

        User.Click("Reset Axis");
        Assert.Equal("0", User.TextOf("Axis 0 Min"));

        User.Fill("Axis 0 Min", "oops");
        // Text typed for the old profile must not be carried into the fields of the new one.
        Input.UseNoHardwareTestProfile();
        User.Settle();
        Assert.Equal("0", User.TextOf("Axis 0 Min"));
    }

    [Fact]
    public void A_binding_changes_as_it_is_typed_and_a_reload_brings_back_the_saved_one()
    {
        Start();
        Assert.Contains("Override: NONE", User.Captions);

        User.Fill("Axis map 1 name", "Nose up");
        // Only the digit counts: "4x" binds axis 4, and after the reload the field reads "4".
        // There is no Apply step for bindings, so the caption changes directly.
        User.Fill("Axis map 1 source", "4x");
        Assert.Contains(User.Captions, line => line.StartsWith("  Nose up -> Axis 4: "));
        User.Click("Save Quest Profile");
        Assert.Contains("Sync status: Saved revision 1 from Quest.", User.Captions);

        // Left unsaved on purpose; the reload must drop it and return to source 4 of revision 1.
        User.Fill("Axis map 1 source", "2");
        User.Click("Reload Latest");
        Assert.Contains("Sync status: Loaded revision 1 from Quest.", User.Captions);
        Assert.Equal(("Nose up", "4"), (User.TextOf("Axis map 1 name"), User.TextOf("Axis map 1 source")));
    }

    [Fact]
    public void Gaps_in_a_profile_that_a_game_hands_over_are_left_out()
    {
        Start();

        // Each list opens with a null, so code that stops or throws at a gap would never show the
        // entries behind it.
        Input.SetProfile(new TarvixInputProfile("Mine", [null, new("Roll", 1)], [null, new("Fire", 3)], [null, new("View", 0)]));
        _host.Step();

        Assert.Equal(("Roll", "1"), (User.TextOf("Axis map 1 name"), User.TextOf("Axis map 1 source")));
        Assert.Contains(User.Captions, line => line.StartsWith("  Fire -> Button 3: "));
    }

    [Fact]
    public void A_range_capture_is_saved_and_can_be_deleted()
    {
        Start();

        User.Click("Begin Range Capture");
        Assert.Contains("Range capture: ACTIVE — MOVE ALL AXES", User.Captions);
        User.Click("End + Save");
        // Ending the capture also writes the override, so no separate click on Save Override is
        // needed.
        Assert.Equal(("Calibration capture ended and override saved.", true), (Status, Input.HasSavedControllerOverride));

        User.Click("Delete Override");
        Assert.Equal(("Saved override deleted; base profile is active.", false), (Status, Input.HasSavedControllerOverride));
    }

    [Fact]
    public void A_file_error_shows_on_the_status_line_and_the_edits_stay_unsaved()
    {
        Start();
        // A plain file now has the name of the folder that the saves need, which makes each of
        // them fail with a real disk error.
        File.WriteAllText(Path.Combine(_host.DataFolder, "Tarvix"), "a file where the folder should be");

        User.Click("Begin Range Capture");
        User.Click("End + Save");
        Assert.StartsWith("Calibration capture could not be saved: ", Status);
        User.Click("Save Override");
        Assert.StartsWith("Override could not be saved: ", Status);
        User.Click("Save Quest Profile");

        // The profile save reports on the sync line, not the status line, and has to name the path
        // so that the user can find the cause.
        Assert.Contains(User.Captions, line => line.StartsWith("Sync status: Profile save failed: ") && line.Contains(_host.DataFolder));
        Assert.Contains("Override: ACTIVE — UNSAVED CHANGES", User.Captions);
    }

    [Fact]
    public void Without_a_board_the_overlay_says_so_and_its_actions_refuse()
    {
        // Without a mock preset the source is the LAN board, and none is there to report an
        // identity, axes or buttons.
        DebugScene.Build(_host.Scene, mockPreset: null);
        User.ScreenSize = new(320f, 2000f);
        User.Settle();

        User.Click("Save Override");

        Assert.Equal("Nothing to save yet, or controller identity is not available.", Status);
        // The overlay starts 20 in from the corner. A screen 320 wide leaves it 300, while its
        // height stays at 760 although 2000 would give room for more.
        Assert.Equal(new Rect(20f, 20f, 300f, 760f), User.Find("Tarvix Padmora — v1.0.0").Rect);
        string[] expected = ["Source: LAN ESP32-S3", "Controller: Not reported", "No axes reported yet.", "No buttons reported."];
        // Except leaves the expected lines that were not drawn, so empty means that all four are
        // shown, whatever else is.
        Assert.Empty(expected.Except(User.Captions));
    }

    /// <summary>
    /// When the overlay is added first, the receiver and input do not exist yet, so it must still
    /// pick them up by the first step.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overlay_takes_the_receiver_and_input_from_its_object_whichever_is_added_first(bool overlayFirst)
    {
        var (overlay, receiver, input) = (new TarvixQuestDebugPanel(), new TarvixQuestReceiver { AutoStart = false }, new TarvixInput());
        _host.Scene.CreateObject("Application").AddOneByOne(overlay, overlayFirst, receiver, input);
        _host.Step();

        Assert.Equal((receiver, input), (overlay.Receiver, overlay.Input));
        Assert.Contains("Input API: READY", User.Captions);
    }

    private void Start()
    {
        DebugScene.Build(_host.Scene, TarvixMockControllerPreset.GenericHotas);
        // The profile arrives some frames after the build; a test that went on sooner could look
        // for axis fields that are not drawn yet.
        _host.WaitUntil(() => User.Captions.Contains("Input Profile: Generic HOTAS Template"));
    }
}
