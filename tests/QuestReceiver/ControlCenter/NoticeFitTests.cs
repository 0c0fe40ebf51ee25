/*
 * Measures how save notices fit while a save cannot finish. Each test walks a headless app to a
 * page, turns off SettlesSaves, holds the file to be saved open, presses the button that saves and
 * waits for the notice to appear. AssertFits then takes the drawn graphics, reduces texts to their
 * inked lines, and works out the smallest distance between the notice and anything else drawn.
 * Distances are in canvas units and become pixels only for the report and the final limit.
 */
using System.Numerics;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Tests;

/// <summary>
/// Each notice of a save in its own place, with its longest text and a long data folder: within its place at its own size,
/// clear of every edge, button and text around it at both window sizes, and the texts beside it at their own sizes.
/// </summary>
public sealed class NoticeFitTests(ITestOutputHelper output)
{
    // Measured in the window: the panel's 2048 canvas units span 930 pixels at 1024 × 768 and 1454 at 1600 × 1000.
    private const float PixelsPerUnitAt1024 = 930f / 2048f;
    /// <summary>
    /// About 0.71 pixels per unit, against 0.45 in the smaller window, so the same gap is always
    /// fewer pixels at 1024 × 768.
    /// </summary>
    private const float PixelsPerUnitAt1600 = 1454f / 2048f;
    /// <summary>
    /// At the smaller window's scale this is about 8.8 canvas units.
    /// </summary>
    private const float LeastClearancePixels = 4f;

    /// <summary>
    /// These lie behind the content, so their edges are no obstacles and would only distort the
    /// clearance.
    /// </summary>
    private static readonly string[] Behind = ["Page Backdrop Wash", "Backdrop Upper Glow", "Backdrop Middle Glow"];

    [Fact]
    public void The_stick_mode_notice_while_another_program_holds_the_preferences()
    {
        using var app = HeadlessApp.WithLongDataFolder(TransportMode.BluetoothHid);
        app.OpenBluetooth();
        // Changed after the navigation and before the press, so that only the save under test is
        // affected.
        app.Host.SettlesSaves = false;
        using (HeldElsewhere.Open(Path.Combine(app.Host.DataFolder, PreferenceStore.FileName)))
        {
            app.Press("[ ] STANDARD VECTOR2");
            app.WaitForText("it will be saved when that program lets go.");
            AssertFits(app, "Bluetooth Stick Mode Notice", 15, 3, "Bluetooth Text", "Bluetooth Input Summary");
        }
    }

    [Fact]
    public void The_stored_profile_notice_while_another_program_holds_the_profile()
    {
        using var app = HeadlessApp.WithLongDataFolder();
        app.OpenWiFi();
        // The "+" leaves an unsaved calibration change, and the save button is then found under
        // its label with an asterisk.
        app.PressInTurn("TEST / CALIBRATE", "+");
        app.Host.SettlesSaves = false;
        using (HeldElsewhere.Saving(app.Input.UnifiedProfilePath))
        {
            app.Press("SAVE CALIBRATION *");
            app.WaitForText("Waiting for another program that holds ");
            AssertFits(app, "Calibration Profile Notice", 13, 1, "Calibration Status Text");
        }
    }

    [Fact]
    public void The_profile_outcomes_while_another_program_holds_the_preferences()
    {
        using var app = HeadlessApp.WithLongDataFolder();
        app.Host.Gamepads.Plug("A gamepad with a name that simply does not want to end");
        app.WaitForText("● S3 CONNECTED");
        app.PressInTurn("USE DIRECT GAMEPAD", "PROFILES");
        app.Host.SettlesSaves = false;
        using (HeldElsewhere.Open(Path.Combine(app.Host.DataFolder, PreferenceStore.FileName)))
        {
            app.Press("DUPLICATE");
            app.WaitForText("it will be saved when that program lets go.");
            AssertFits(app, "Direct Profiles Outcome Text", 15, 2, "Direct Profiles Status Text");
        }
    }

    private void AssertFits(HeadlessApp app, string notice, int ownSize, int mostLines, params string[] beside)
    {
        // Pointer marks, the guide ghost, the S3 message and the backdrops are dropped first, so
        // they can neither be the notice nor limit its clearance.
        var drawn = app.Drawn.Where(placed => !placed.Graphic.Object.Name.StartsWith("S3 Message", StringComparison.Ordinal)
            && placed.Graphic.Object.Name is not ("Pointer Dot" or "Pointer Dot Outline" or "Guide Ghost")
            && !Behind.Contains(placed.Graphic.Object.Name)).ToList();
        // Single fails when the notice is missing and also when two graphics bear its name.
        var placed = drawn.Single(placed => placed.Graphic.Object.Name == notice);
        var text = (Text)placed.Graphic;
        var lines = Ink(placed).ToList();
        Assert.InRange(lines.Count, 1, mostLines);
        Assert.Equal(ownSize, text.FontSize);
        // The negative inset widens the box by half a unit on each side, so rounding in the layout
        // does not fail a line that just touches the edge.
        Assert.All(lines, line => Assert.True(placed.Box.Inset(-0.5f).Contains(line), $"{line} leaves {placed.Box}."));
        Assert.All(beside, name => Assert.Equal(OwnSize(name), app.TextNamed(name).FontSize));

        // One rectangle around all of the notice's lines, from their lowest to their highest
        // corners.
        var ink = Rect.FromCorners(
            lines.Select(line => line.Min).Aggregate(Vector2.Min), lines.Select(line => line.Max).Aggregate(Vector2.Max));
        // Other texts count by their lines and not by their often larger rectangles. A box that
        // contains the ink is a surface it stands on, so the margin to its edges counts; otherwise
        // the gap between the two does.
        var clearance = drawn.Where(other => other != placed)
            .SelectMany(other => other.Graphic is Text ? Ink(other) : [other.Box])
            .Min(box => box.Contains(ink) ? Within(ink, box) : Between(ink, box));
        output.WriteLine($"{notice}: \"{text.VisibleText}\" in {lines.Count} line(s), {clearance * PixelsPerUnitAt1024:0.0} px clear at "
            + $"1024 × 768, {clearance * PixelsPerUnitAt1600:0.0} px at 1600 × 1000.");
        // Checking the smaller scale is enough, because the larger one turns the same clearance
        // into more pixels.
        Assert.True(clearance * PixelsPerUnitAt1024 >= LeastClearancePixels, $"{notice} is {clearance} units from what is around it.");
    }

    // The texts beside a notice are built at these sizes.
    private static int OwnSize(string name) => name switch
    {
        "Bluetooth Text" => 18,
        "Bluetooth Input Summary" => 15,
        "Calibration Status Text" => 15,
        _ => 17,
    };

    private static IEnumerable<Rect> Ink(PlacedGraphic text) =>
        text.Lines.Where(line => !string.IsNullOrWhiteSpace(line.Line)).Select(line => line.Box);

    /// <summary>
    /// The narrowest of the four margins; the caller has already made sure that outer contains
    /// inner, so it is not negative.
    /// </summary>
    private static float Within(Rect inner, Rect outer) =>
        Math.Min(Math.Min(inner.X - outer.X, outer.XMax - inner.XMax), Math.Min(inner.Y - outer.Y, outer.YMax - inner.YMax));

    /// <summary>
    /// The larger of the horizontal and vertical gaps, negative when the boxes overlap. With a
    /// spanning x 0 to 10 and b 13 to 20 at the same height, the x gap of 3 wins over the negative
    /// y gap.
    /// </summary>
    private static float Between(Rect a, Rect b) =>
        Math.Max(Math.Max(b.X - a.XMax, a.X - b.XMax), Math.Max(b.Y - a.YMax, a.Y - b.YMax));
}
