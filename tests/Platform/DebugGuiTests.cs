/*
 * Drives the debug GUI through a headless host, with a simulated user who clicks, drags, types and
 * scrolls. Each test hands Show a drawing callback, which an Overlay component calls in its GUI
 * passes; the callback keeps its state in captured locals, and the assertions read those locals or
 * the drawn batches.
 */
using System.Numerics;

namespace Tarvix.Tests;

public sealed class DebugGuiTests : IDisposable
{
    private static readonly Rect Area = new(20f, 30f, 300f, 200f);

    private readonly HeadlessHost _host = new();

    private DebugGui Gui => _host.Scene.Gui;

    private GuiUser User => _host.Gui;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_click_counts_once_however_short_and_only_if_it_ends_where_it_began()
    {
        var (clicks, isOn) = (0, false);
        Show(gui => (clicks, isOn) = (clicks + (gui.Button("Go") ? 1 : 0), gui.Toggle(isOn, "On", 70f)));
        var (button, toggle) = (User.Reveal("Go").Center, User.Reveal("On").Center);

        // No frame runs between these presses and releases, so the GUI must keep them all, each
        // with its own position, until the next pass. They amount to two clicks on the button and
        // one on the toggle.
        foreach (var point in new[] { button, toggle, button })
        {
            Gui.Input.PointerPosition = point;
            Gui.Input.PressButton();
            Gui.Input.ReleaseButton();
        }

        User.Settle();
        Assert.True(Gui.WantsPointer);
        // Neither drag may count: the first ends on another control and the second on empty space,
        // which also leaves the pointer over nothing.
        User.Drag(toggle, button);
        User.Drag(button, Area.Max);

        Assert.Equal((2, true, false), (clicks, isOn, Gui.WantsPointer));
    }

    [Fact]
    public void A_field_is_edited_at_its_caret_until_it_loses_the_focus()
    {
        var (text, other, isShown) = ("ac", "", true);
        Show(gui => (text, other) = (isShown ? gui.TextField("Text", text, 100f) : text, gui.TextField("Other", other, 100f)));

        User.Click("Text");
        User.Press(GuiKey.Left);
        // Typed between a and c, giving "ab🎮🧭c". The next keys remove the compass as one character
        // although it takes two chars, do nothing at the start of the text, delete the a, and step
        // behind the gamepad, where the line break arrives as a space.
        User.Type("b🎮🧭");
        User.Press(GuiKey.Backspace, GuiKey.Home, GuiKey.Backspace, GuiKey.Delete, GuiKey.Right, GuiKey.Right);
        User.Type("\n");
        User.Press(GuiKey.End, GuiKey.Delete);
        User.Type(" and far more than the field has room for");
        Assert.Equal("b🎮 c and far more than the field has room for", text);
        Assert.True(Gui.WantsKeyboard);
        // The text is wider than the field, so what is drawn must be cut to its 100 units.
        Assert.All(Gui.Batches[^1].Mesh.Vertices, vertex => Assert.InRange(vertex.Position.X, 0f, 100f));

        // A focused field that is no longer drawn must give up the keyboard, and its neighbour
        // must not inherit the typing.
        isShown = false;
        User.Type("xy");
        Assert.Equal(("", false), (other, Gui.WantsKeyboard));

        User.Click("Other");
        User.Press(GuiKey.Leave);
        User.Type("x");
        Assert.Equal(("", false), (other, Gui.WantsKeyboard));
    }

    [Fact]
    public void A_field_whose_owner_corrects_it_ends_up_with_what_was_typed()
    {
        var number = 3;
        // While the field holds "1x" the number stays 1 and is handed back as "1", so the 2 that
        // follows makes 12.
        Show(gui => number = int.TryParse(gui.TextField("Number", $"{number}", 56f), out var typed) ? typed : number);

        User.Fill("Number", "1x2");

        Assert.Equal(12, number);
    }

    [Fact]
    public void A_view_scrolls_by_wheel_and_bars_and_what_is_out_of_sight_is_neither_drawn_nor_clicked()
    {
        var (position, clicks) = (Vector2.Zero, 0);
        Show(gui =>
        {
            using var area = gui.Area(Area);
            using var view = gui.ScrollView(ref position);
            for (var i = 0; i < 100; i++)
            {
                clicks += gui.Button("X", 500f) ? 1 : 0;
            }
        });

        var text = Gui.Batches[^1];
        // The clip rectangle is measured from the bottom of the screen and the area from the top,
        // hence the subtraction.
        Assert.Equal((Area.X, User.ScreenSize.Y - Area.Y), (text.Clip.X, text.Clip.YMax));
        // Each letter takes four vertices, so this counts the buttons drawn: a handful out of 100.
        Assert.InRange(text.Mesh.Vertices.Count / 4, 5, 10);
        // A drag that ends where it starts is a click without scrolling first, and button 20 lies
        // below the visible part. User.Click further down brings its button into view.
        User.Drag(User.Find("X", 20).Rect.Center, User.Find("X", 20).Rect.Center);
        Assert.Equal(0, clicks);

        User.Click("X", 50);
        Assert.Equal(1, clicks);

        // Pulls the vertical bar at the right edge, then the horizontal one at the bottom, as far
        // as they go. The buttons are 500 wide in an area of 300, so both directions scroll, and
        // the last button must end in the visible corner.
        User.Drag(new Vector2(Area.XMax - 5f, Area.Center.Y), User.ScreenSize);
        User.Drag(new Vector2(Area.X + 5f, Area.YMax - 5f), User.ScreenSize);
        var last = User.Find("X", 99);
        Assert.Equal(last.Clip.Max, last.Rect.Max);
    }

    [Fact]
    public void A_pass_in_which_nobody_draws_allocates_nothing()
    {
        Show(_ => { });

        // The counter covers this thread only, and Show has already run passes, so allocations
        // made once at the start are not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Scene.RunGuiPass(User.ScreenSize, 1f);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Empty(Gui.Batches);
    }

    private void Show(Action<DebugGui> draw)
    {
        _host.Scene.CreateObject("Overlay").Add(new Overlay(draw));
        _host.Run(0.05);
    }

    private sealed class Overlay(Action<DebugGui> draw) : Component
    {
        protected override void OnGui(DebugGui gui) => draw(gui);
    }
}
