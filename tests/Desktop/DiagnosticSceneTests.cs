/*
 * Runs the real executable on a virtual X screen and judges its diagnostic scenes by screen
 * pixels, log lines and saved files. Both tests wait for the controller's identity to be logged
 * before looking at anything, and end the program with TERM to check a clean exit. The overlay
 * test also builds the same scene in a headless host, solely to learn the positions of the
 * controls it must click.
 */
using System.Numerics;
using Tarvix.Desktop;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class DiagnosticSceneTests
{
    private const string Identified = "USB controller identity refreshed";

    [Fact]
    public void The_hardware_test_shows_its_text_on_a_curved_panel_that_is_wholly_in_view()
    {
        using var app = new WindowedApp("--scene", "hardware-test");
        app.WaitForLog(Identified);

        Patience.WaitUntil(() => Column(app, 300).Any(color => color.R > 240), "white text");

        // The panel is darker than the floor, and its sides, being nearer, reach further down than its middle.
        var (side, middle) = (LowestPanelPixel(140), LowestPanelPixel(700));
        // The lower bound proves the curve, as the side must reach at least 5 pixels below the
        // middle; the upper bound keeps the edge at least 10 pixels clear of the screen's bottom.
        Assert.InRange(side, middle + 5, VirtualScreen.Height - 10);
        app.Process.Signal("TERM");
        app.AssertCleanExit();

        int LowestPanelPixel(int x) => Column(app, x).FindLastIndex(color => color.B < 20);
    }

    [Fact]
    public void What_is_typed_into_the_debug_overlay_is_saved_and_does_not_move_the_camera()
    {
        // The overlay is laid out alike without a window, which tells where to click.
        using var twin = new HeadlessHost();
        // The twin needs the same screen size as the real window, or its rectangles would not
        // match the pixels clicked below.
        twin.Gui.ScreenSize = new Vector2(VirtualScreen.Width, VirtualScreen.Height);
        DebugScene.Build(twin.Scene, TarvixMockControllerPreset.GenericHotas);
        twin.WaitUntil(() => twin.Gui.Captions.Contains("AXIS MAPPING"));
        var (field, save) = (twin.Gui.Reveal("Axis map 2 name"), twin.Gui.Reveal("Save Quest Profile"));

        using var app = new WindowedApp("--scene", "debug", "--preset", "generic-hotas");
        app.WaitForLog(Identified);
        WaitForOutline(GuiSkin.Outline);
        var room = Column(app, 1200);

        app.Screen.Click(field.Center);
        WaitForOutline(GuiSkin.Accent);
        // These keys edit the existing name and leave the caret at its start with "wit" behind it,
        // so typing "Was t" gives "Was twit". They would also show up in the room's column if the
        // camera reacted to them.
        app.Screen.Xdotool("key", "Up", "Left", "BackSpace", "Home", "Delete");
        app.Screen.Xdotool("type", "Was t");
        app.Screen.Click(save.Center);

        var file = Path.Combine(app.Data.Path, "Tarvix", "QuestProfiles", "quest_CAFE_1002.json");
        Patience.WaitUntil(() => File.Exists(file));
        Assert.Contains("\"Was twit\"", File.ReadAllText(file));
        Assert.Equal(room, Column(app, 1200));
        app.Process.Signal("TERM");
        app.AssertCleanExit();

        // The field's corner pixel shows its outline, whose colour turns to the accent once the
        // field has focus; typing sooner could lose keys.
        void WaitForOutline(Color color) => Patience.WaitUntil(() => app.Screen[field.Min] == color.ToColor32());
    }

    private static List<Color32> Column(WindowedApp app, int x) =>
        [.. Enumerable.Range(0, VirtualScreen.Height).Select(y => app.Screen[new Vector2(x, y)])];
}
