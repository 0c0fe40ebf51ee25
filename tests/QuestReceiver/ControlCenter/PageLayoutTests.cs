/*
 * Walks the control panel's pages in a headless app and checks how they are laid out: buttons can
 * be hit, texts are neither covered nor outside their cards, headings stand over their columns,
 * and foreign names show as plain text. Most tests start an app, show each page in turn through
 * ShowOnlyPage and inspect what is drawn. CrowdedApp supplies long and numerous contents for the
 * overlap and size tests, and IsCovered judges overlap from the drawing order. The progress bar
 * test needs no app and builds its bar on a bare canvas.
 */
using System.Numerics;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProductShell;

namespace Tarvix.Tests;

public sealed class PageLayoutTests
{
    /// <summary>
    /// Closes a tag it never opened, opens a size tag, breaks the line and opens a bold tag, so
    /// markup or a line break that gets through changes the text seen on screen.
    /// </summary>
    private const string Hostile = "</b><size=99>Evil\n<b>Pad</size>";

    [Fact]
    public void Every_page_builds_without_images_and_each_of_its_buttons_is_hit_at_its_middle()
    {
        using var app = HeadlessApp.WithoutBoard();
        // Textures are switched off before the restart, so the shell that is tested was built
        // without them.
        app.Host.Resources.HasTextures = false;
        app.Restart();
        var parts = app.Shell.Parts!;

        foreach (var page in Enum.GetValues<Page>())
        {
            app.Shell.ShowOnlyPage(page);

            // Exactly one page may be active, and it must be the one asked for; a page left
            // visible beneath it fails here.
            Assert.Equal(page, Assert.Single(parts.Pages.Values, view => view.Body.Root.IsActive).Page);
            // A target that another reachable one overlaps at its middle would return the wrong
            // object, hence the comparison by identity.
            Assert.All(
                parts.Targets.All.Where(parts.Targets.IsReachable),
                target => Assert.Same(target, parts.Targets.FindTargetAtWorldPoint(target.Rect.Position)));
        }

        // Button counts in the order of the Page values. Adding a button or a page, or reordering
        // the enum, means changing this list.
        Assert.Equal(
            [6, 8, 4, 42, 9, 2, 13, 33, 5, 6, 34, 8, 13, 13, 9, 3, 4],
            Enum.GetValues<Page>().Select(page => parts.Targets.All.Count(target => target.PageRoot == parts.Pages[page].Body.Root)));
    }

    [Fact]
    public void No_text_runs_beneath_another_element_on_any_page()
    {
        using var app = CrowdedApp();

        foreach (var page in Enum.GetValues<Page>())
        {
            app.Shell.ShowOnlyPage(page);
            // Collects the offenders instead of asserting one by one, so a failure names each
            // covered text on the page.
            Assert.Empty(app.Texts.Where(text => IsCovered(app, text, text.FontSize)).Select(text => $"{page}: {text.Object.Name}"));
        }
    }

    [Fact]
    public void Every_text_stays_within_its_card_at_a_readable_size_on_any_page()
    {
        using var app = CrowdedApp();

        foreach (var page in Enum.GetValues<Page>())
        {
            app.Shell.ShowOnlyPage(page);
            Assert.Empty(app.Drawn.Where(placed => placed.Graphic is Text)
                .Where(placed => ((Text)placed.Graphic).FontSize < PanelReading.ReadableSize || !IsWithinCard(placed))
                .Select(placed => $"{page}: {placed.Graphic.Object.Name} at size {((Text)placed.Graphic).FontSize}"));
        }

        // Checks the lines against the parent's rectangle, not the text's own, since a text may
        // fill a rectangle that itself leaves the card.
        static bool IsWithinCard(PlacedGraphic text)
        {
            var (own, parent) = (text.Graphic.Transform, (RectTransform)text.Graphic.Transform.Parent!);
            // The text's place on the canvas less its offset in the parent gives the parent's
            // origin on the canvas. A text at 130 with local offset 30 has its parent's origin at
            // 100.
            var origin = text.ToCanvas.Translation.AsVector2() - own.LocalPosition.AsVector2();
            var card = parent.Rect.Inset(-0.5f);
            card = card with { X = card.X + origin.X, Y = card.Y + origin.Y };
            return text.Lines.All(line => string.IsNullOrWhiteSpace(line.Line) || card.Contains(line.Box));
        }
    }

    [Theory]
    [InlineData(Page.DirectGamepadProfiles, "Direct Profiles Status Text", 17)]
    public void A_crowded_text_shrinks_no_further_than_it_must_and_grows_back(Page page, string name, int ownSize)
    {
        using var app = CrowdedApp();
        app.Shell.ShowOnlyPage(page);
        var text = app.TextNamed(name);
        // The text must really have shrunk, from 17 to between 12 and 16, or the test would prove
        // nothing.
        Assert.InRange(text.FontSize, PanelReading.ReadableSize, ownSize - 1);
        // One size larger would already be covered, so the chosen size is the largest that fits.
        Assert.True(IsCovered(app, text, text.FontSize + 1));

        // Removes what crowded the page, the gamepad, the receiver's link and the long profile,
        // before the refresh lays the text out anew.
        app.Host.Gamepads.Unplug(app.DirectGamepad.ActiveGamepad!);
        app.Receiver.StopReceiver();
        app.Input.SetProfile(TarvixInputProfile.CreateGeneric());
        app.DirectGamepad.RefreshDeviceNow();
        app.Shell.RefreshUi();
        Assert.Equal(ownSize, text.FontSize);
    }

    [Fact]
    public void Each_column_heading_stands_over_its_own_column_on_the_three_test_pages()
    {
        using var app = HeadlessApp.WithBoard();
        app.Host.Gamepads.Plug("First Pad");
        app.OpenWiFi();

        app.Press("TEST / CALIBRATE");
        AssertHeadingsOverColumns(app, "Shared Axis Lab", "Shared Axis", "FINAL OUTPUT");

        app.PressInTurn("BACK", "BACK");
        app.OpenBluetooth();
        app.Press("DETAILED TEST / CALIBRATE");
        AssertHeadingsOverColumns(app, "Bluetooth Test Axes", "Bluetooth Axis", "HORIZON OUTPUT");

        app.PressInTurn("BACK", "BACK", "USE DIRECT GAMEPAD", "TEST / CALIBRATE");
        AssertHeadingsOverColumns(app, "Direct Axis Lab", "Axis", "FINAL OUTPUT");
    }

    [Fact]
    public void Outside_text_shows_literally_and_on_one_line_on_every_page()
    {
        using var app = HeadlessApp.WithoutBoard();
        app.Host.Gamepads.Plug(Hostile);
        // The same name arrives here as the controller's product name, so text from the receiver
        // is covered as well as text from a local gamepad.
        app.Host.Scene.CreateObject("Mock S3")
            .Add(new TarvixQuestMockDevice { ControllerPreset = TarvixMockControllerPreset.Custom, CustomProductName = Hostile });
        app.Receiver.UseLoopbackTestDevice = true;
        app.Receiver.StartReceiver();
        app.Host.WaitUntil(() => app.Receiver.IsConnected);
        app.Shell.ShowOnlyPage(Page.Calibration);
        // Waits until the device's name has reached the page; the checks below would otherwise
        // pass on a screen that never showed it.
        app.WaitForText("CONTROLLER: Tarvix Mock </b>");
        app.Host.Run(0.5);
        app.DirectGamepad.RenameProfile(app.DirectGamepad.ActiveProfileIndex, "<size=99>Evil</size>");
        app.Input.SetProfile(new TarvixInputProfile(Hostile, [new(Hostile, 0)], [new(Hostile, 0)], [new(Hostile, 0)]));
        app.Shell.ActionMessage = Hostile;
        app.Shell.Parts!.S3Message.ShowTransportMessage(Hostile);

        foreach (var page in Enum.GetValues<Page>())
        {
            app.Shell.ShowOnlyPage(page);
            AssertLiteral();
        }

        app.Shell.ShowOnlyPage(Page.DirectGamepadProfiles);
        app.Press("RENAME");
        AssertLiteral();

        void AssertLiteral()
        {
            // Split yields one piece more than there are matches, so equal lengths mean that each
            // "Evil" still has its tag in front. Two of them with one tag lost give 3 against 2.
            Assert.Equal(app.Screen.Split("Evil").Length, app.Screen.Split("<size=99>Evil").Length);
            Assert.DoesNotContain("Evil\n<b>", app.Screen);
            // The panel's own colour markup must not become visible either, as it would if
            // escaping spilled over onto it.
            Assert.DoesNotContain("<color", app.Screen);
        }
    }

    [Theory]
    [InlineData(true, 1.7f, "+1.000", 0.5f, 1f)]
    [InlineData(true, -0.5f, "-0.500", 0.25f, 0.5f)]
    [InlineData(true, -0.0001f, "0.000", 0.5f, 0.5f)]
    [InlineData(false, -0.2f, "0.000", 0f, 0f)]
    [InlineData(false, -0f, "0.000", 0f, 0f)]
    [InlineData(false, 0.75f, "0.750", 0f, 0.75f)]
    public void A_bar_fills_from_its_origin(bool signed, float value, string text, float from, float to)
    {
        // A signed bar starts at its middle: -0.5 maps to (-0.5 + 1) / 2 = 0.25 and fills from
        // there to 0.5. An unsigned bar starts at 0. Values are clamped first, so 1.7 reads
        // +1.000, and a value that rounds to zero shows no sign.
        using var host = new HeadlessHost();
        var canvas = Area.CreateCanvas(host.Scene, "Canvas", new Vector2(100f), 0, new UiTargets());

        new DirectTestProgressBar(canvas, "Bar", signed, Placement.Fill, Placement.Fill, 14).Update(value);

        // The left end is read from the first fill and the right end from the second, so their
        // order under the bar matters.
        var fills = canvas.Rect.Children[0].Children.Cast<RectTransform>().ToList();
        Assert.Equal(text, host.Scene.Find<Text>()!.Content);
        Assert.Equal(from, fills[0].AnchorMin.X, 0.001f);
        Assert.Equal(to, fills[1].AnchorMax.X, 0.001f);
    }

    /// <summary>Whether each heading of an axis lab has its middle above the first row's elements of its column.</summary>
    private static void AssertHeadingsOverColumns(HeadlessApp app, string lab, string row, string output)
    {
        var labBox = app.BoxOf(lab);
        var columns = new (string Heading, string[] Elements)[]
        {
            ("AXIS", ["EDIT", $"{row} Name 0"]),
            (output, [$"{row} 0 Track"]),
            ("RAW", [$"{row} Raw 0"]),
            ("DEADZONE", [$"{row} DZ 0", "−", "+"]),
            ("REVERSE", ["[ ] REVERSE"]),
        };
        foreach (var (heading, elements) in columns)
        {
            // The rows repeat some of the words, so the heading is where the word stands highest in the lab.
            var word = app.Drawn.Where(placed => placed.Graphic is Text)
                .SelectMany(placed => placed.FindWord(heading))
                .Where(box => labBox.Contains(box))
                .MaxBy(box => box.Y);
            // BoxOf returns the first drawn element of a name, which stands for the first row
            // where names such as "EDIT" or "+" repeat.
            var column = elements.Select(app.BoxOf).Aggregate((a, b) => a.Union(b));
            // With y pointing up, the heading's lower edge must be at or above the column's top,
            // and its middle between the column's sides.
            Assert.True(
                word.Center.X >= column.X && word.Center.X <= column.XMax && word.Y >= column.YMax,
                $"{lab}: \"{heading}\" stands at {word}, its column at {column}.");
        }
    }

    /// <summary>Long profiles on both paths, unsaved changes, a running capture and a status line.</summary>
    private static HeadlessApp CrowdedApp()
    {
        // The generic joystick gives the board path its content, while the plugged gamepad gives
        // the direct path a long name.
        var app = HeadlessApp.WithBoard(preset: TarvixMockControllerPreset.GenericJoystick);
        app.Host.Gamepads.Plug("A gamepad with a name that simply does not want to end");
        app.OpenWiFi();
        // Copies of the first profile fill the profile list.
        for (var i = 0; i < 24; i++)
        {
            app.DirectGamepad.DuplicateProfile(0, "");
        }

        // Leaves the direct profile with a change that has not been saved.
        app.DirectGamepad.ToggleInvert(0);
        app.DirectGamepad.BeginCalibrationCapture(0);
        app.Shell.ActionMessage = "S3 CALIBRATION/PROFILE VERIFIED — ACK + 110-byte readback match";
        app.Shell.Parts!.Passive.SamplePassiveSystemState();
        return app;
    }

    /// <summary>Whether a line of the text, at a size, would lie beneath an image or a line of text that is drawn later.</summary>
    private static bool IsCovered(HeadlessApp app, Text text, int fontSize)
    {
        // Composed anew without the notion of a current size, so a text can be tried at a size it
        // does not have.
        List<PlacedGraphic> drawn = [];
        app.Panel.Object.Get<Canvas>()!.Compose(PixelGrid.Unit, drawn);
        var place = drawn.FindIndex(placed => placed.Graphic == text);
        var lines = Boxes(drawn[place], fontSize).ToList();
        // Graphics are drawn back to front, so only those after the text can cover it. Pointer
        // marks and the guide ghost are left out because they may pass over text.
        return drawn.Skip(place + 1)
            .Where(later => later.Graphic.Object.Name is not ("Pointer Dot" or "Pointer Dot Outline" or "Guide Ghost"))
            .SelectMany(later => Boxes(later, (later.Graphic as Text)?.FontSize ?? 0))
            .Any(cover => lines.Exists(cover.Overlaps));

        // A text yields one box for each line at the given size, any other graphic its whole
        // rectangle; the size passed for a non-text is ignored. Both are shifted onto the canvas
        // so they can be compared.
        static IEnumerable<Rect> Boxes(PlacedGraphic placed, int fontSize) =>
            (placed.Graphic is Text text ? text.LayOut(fontSize).Lines.Select(line => line.Box) : [placed.Graphic.RectTransform.Rect])
            .Select(box => box with { X = box.X + placed.ToCanvas.M41, Y = box.Y + placed.ToCanvas.M42 });
    }
}
