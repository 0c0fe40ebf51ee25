using System.Numerics;
using System.Text.Json;
using Tarvix.BoardSimulator;
using Tarvix.Desktop;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProductShell;

namespace Tarvix.Tests;

public sealed class ControlCenterJourneyTests : IDisposable
{
    private static readonly PixelSize Screen = new(VirtualScreen.Width, VirtualScreen.Height);

    private readonly WindowedApp _app = new();

    // The same application without a window takes every step too, and tells where on the screen its buttons are.
    private readonly HeadlessApp _twin = HeadlessApp.WithBoard();

    public void Dispose()
    {
        _app.Dispose();
        _twin.Dispose();
    }

    private View View
    {
        get
        {
            var head = _twin.Shell.XrCamera!.Transform;
            return new ViewFraming().Update(new Pose(head.Position, head.Rotation), Screen, [], seconds: 0f, holdStill: false);
        }
    }

    [Fact]
    public void From_Home_through_a_saved_calibration_to_the_exit_with_the_mouse()
    {
        _app.WaitForLog("Realtime controller stream connected.");
        _twin.WaitForText("S3 CONNECTED   •   WI-FI NATIVE ACTIVE");
        _twin.Host.WaitUntil(() => _twin.Input.IsConnected);

        Click("USE WI-FI", "TEST / CALIBRATE", "[ ] REVERSE", "+", "SAVE CALIBRATION *", "BACK", "BACK", "EXIT", "EXIT");

        _app.AssertCleanExit();
        Assert.True(new TarvixQuestProfileStore(_app.Data.Path, TimeProvider.System).TryLoad(_twin.Board.Identity, out var saved));
        Assert.Equal((1, true, 0.04f), (saved.revision, saved.axes[0]!.invert, saved.axes[0]!.deadzone));
    }

    [Fact]
    public void Forty_profiles_page_at_the_lists_own_size_while_PREV_and_NEXT_walk_them_end_to_end()
    {
        const int Count = 40;
        _app.WaitForLog("Realtime controller stream connected.");
        _twin.WaitForText("S3 CONNECTED   •   WI-FI NATIVE ACTIVE");

        // In Bluetooth mode the board is plugged in as a gamepad, and the Direct Gamepad pages read that gamepad.
        Click("USE BLUETOOTH");
        _app.WaitForLog("Bluetooth Gamepad ACTIVE / CONNECTED");
        _twin.WaitForPage(Page.Bluetooth);
        _twin.Host.Gamepads.Plug(SimulatedBoard.GamepadName);
        _twin.Host.WaitUntil(() => _twin.DirectGamepad.HasGamepad);
        Click("BACK", "USE DIRECT GAMEPAD", "PROFILES");
        Click([.. Enumerable.Repeat("DUPLICATE", Count - 1)]);
        AssertWindowShowsTheList(Count - 1);

        Click([.. Enumerable.Repeat("PREV", Count / 2)]);
        AssertWindowShowsTheList(Count - 1 - (Count / 2));
        Click([.. Enumerable.Repeat("PREV", Count - 1 - (Count / 2))]);
        AssertWindowShowsTheList(0);
        Click("PREV");
        AssertWindowShowsTheList(Count - 1);
        Click("NEXT");
        AssertWindowShowsTheList(0);

        Assert.Equal(Count, StoredProfileCount(Count));
    }

    private void Click(params string[] labels)
    {
        var view = View;
        foreach (var label in labels)
        {
            var pixel = view.ToPixel(_twin.Find(label))!.Value;
            _app.Screen.Click(new Vector2(pixel.X, Screen.Height - pixel.Y));
            _twin.Press(label);
        }
    }

    /// <summary>
    /// Checks the twin's list, at its own size with the highlighted profile in it, and waits for the window to draw
    /// its lines where the twin lays them out: ink in each line that has text, the heading, the highlighted row and the
    /// count of the rest at the left edge where the other rows are indented, and nothing below the last line down to
    /// PREV and NEXT.
    /// </summary>
    private void AssertWindowShowsTheList(int highlighted)
    {
        var list = _twin.TextNamed("Direct Profiles List Text");
        var characters = list.VisibleText.EnumerateRunes().ToArray();
        var lines = list.LayOut(list.FontSize).Lines
            .Select(line => (Text: string.Concat(characters[line.Start..line.End]), Pixels: ToScreen(line.Box, list)))
            .Where(line => !string.IsNullOrWhiteSpace(line.Text))
            .ToList();
        Assert.Equal(17, list.FontSize);
        Assert.Contains(lines, line => line.Text.StartsWith(
            $"▶ {_twin.DirectGamepad.GetProfileName(highlighted)}   ", StringComparison.Ordinal));

        var column = ToScreen(list.RectTransform.Rect, list);
        var buttons = ToScreen(_twin.Drawn.First(placed => placed.Graphic.Object.Name == "PREV").Graphic);
        string? difference = null;
        try
        {
            Patience.WaitUntil(() => (difference = FindDifference(_app.Screen.Pixels())) is null);
        }
        catch (Xunit.Sdk.XunitException)
        {
            Assert.Fail($"The window does not show the list as laid out: {difference}");
        }

        string? FindDifference(Color32[] screen)
        {
            foreach (var (text, pixels) in lines)
            {
                if (!HasInk(screen, column.X, column.XMax, pixels.Y + 1, pixels.YMax - 1))
                {
                    return $"nothing is drawn of \"{text}\" at {pixels}";
                }

                var atEdge = HasInk(screen, column.X, column.X + 4, pixels.Y + 1, pixels.YMax - 1);
                if (atEdge != !text.StartsWith(' '))
                {
                    return $"\"{text}\" is drawn {(atEdge ? "at the edge" : "indented")} at {pixels}";
                }
            }

            var lowest = lines.Max(line => line.Pixels.YMax);
            return HasInk(screen, column.X, column.XMax, lowest + 1, buttons.Y)
                ? $"something is drawn between the last line, down to {lowest}, and PREV at {buttons.Y}"
                : null;
        }
    }

    /// <summary>Where on the screen a rectangle stands, in whole pixels from the top left.</summary>
    private Rect ToScreen(Rect rect, Component of)
    {
        var pixels = CanvasOutline.Of(rect, of.Transform.LocalToWorld).PixelsIn(View);
        return pixels with { Y = Screen.Height - pixels.YMax };
    }

    private Rect ToScreen(Graphic graphic) => ToScreen(graphic.RectTransform.Rect, graphic);

    /// <summary>Whether a pixel darker than the white card is found in the rows from top to bottom, from the top left.</summary>
    private static bool HasInk(Color32[] screen, float left, float right, float top, float bottom)
    {
        for (var y = (int)top; y < (int)bottom; y++)
        {
            for (var x = (int)left; x < (int)right; x++)
            {
                if (screen[(y * Screen.Width) + x] is { R: < 200 } or { G: < 200 } or { B: < 200 })
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>How many profiles the window keeps for its gamepad, once it has written as many as expected.</summary>
    private int StoredProfileCount(int expected)
    {
        var count = 0;
        Patience.WaitUntil(() =>
        {
            using var preferences = JsonDocument.Parse(File.ReadAllText(Path.Combine(_app.Data.Path, PreferenceStore.FileName)));
            var set = preferences.RootElement.EnumerateObject()
                .Single(entry => entry.Name.StartsWith("Tarvix.DirectGamepad.Profiles.v1.", StringComparison.Ordinal)).Value.GetString()!;
            using var profiles = JsonDocument.Parse(set);
            count = profiles.RootElement.GetProperty("profiles").GetArrayLength();
            return count >= expected;
        });
        return count;
    }
}
