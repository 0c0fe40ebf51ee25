/*
 * Draws small scenes through the real desktop renderer in a TestWindow and checks the pixels, or
 * whether a frame was presented at all. Tests add a panel and graphics, step frames by hand, and
 * compare screenshots with fixed colours or with each other. Capture waits until the view stands
 * still, so that positions are settled and compositor layers are in use. The window is 1280 by
 * 800, which the pixel coordinates here depend on.
 */
using System.Numerics;
using SkiaSharp;
using Tarvix.Desktop;

namespace Tarvix.Tests;

[Collection(typeof(Alone))]
public sealed class DrawingTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Black = new(0f, 0f, 0f);

    private readonly TestWindow _window = new();

    public void Dispose() => _window.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_nearly_fills_the_window_and_nothing_is_mirrored(bool isLayer)
    {
        var panel = _window.AddPanel(isLayer);
        // Anchors count upward from the bottom left, so this covers the top left tenth of the
        // panel. A mirrored picture would show the red elsewhere.
        _window.Add(panel, new(0f, 0.9f), new(0.1f, 1f), new Image { Color = Red });
        _window.Add(panel, new(0.4f, 0.3f), new(0.6f, 0.7f), new Text { Content = "<b>L</b>", FontSize = 400, Color = Black });

        using var picture = _window.Capture();

        // The two points are opposite each other: 1279 - 62 = 1217 and 799 - 40 = 759. The points
        // checked next lie 8 and 9 pixels further out and must already show the dark room, so the
        // panel's edge falls between them.
        Assert.Equal(SKColors.Red, picture.GetPixel(62, 40));
        Assert.Equal(SKColors.White, picture.GetPixel(1217, 759));
        Assert.True(picture.GetPixel(54, 40).Red < 60 && picture.GetPixel(1226, 759).Red < 60);

        // The letter's stem is on the left and its foot at the bottom.
        Assert.Equal(
            [SKColors.Black, SKColors.White, SKColors.Black],
            [picture.GetPixel(555, 330), picture.GetPixel(630, 330), picture.GetPixel(630, 448)]);
    }

    [Fact]
    public void A_layer_beyond_the_wall_of_the_room_stays_in_sight()
    {
        var panel = _window.AddPanel(isLayer: true);
        // Only the depth changes, to half a unit past the room's reach, where the wall would hide
        // the panel if depth decided.
        panel.Position = panel.Position with { Z = Room.Reach + 0.5f };

        using var picture = _window.Capture();

        Assert.Equal(SKColors.White, picture.GetPixel(640, 400));
    }

    [Fact]
    public void Every_symbol_of_the_texts_has_a_glyph_of_its_own()
    {
        const string Symbols = "—•…→←↑↓↗↘↙↖↔−●○◎◌▶▱◈⌖ⓘµ🎮🧭";
        // A private-use character shows what a missing glyph looks like. With it and a space among
        // the pictures, a symbol drawn as either one would make a duplicate.
        const string InNoFont = "\uE123";
        var text = _window.Add(_window.AddPanel(isLayer: true), new(0.4f), new(0.6f), new Text { FontSize = 60, Color = Black });

        // The query is lazy: ToList below runs it once, and each step sets the text, draws a frame
        // and takes its picture in turn.
        var pictures = Symbols.EnumerateRunes().Select(symbol => symbol.ToString()).Concat([InNoFont, " "]).Select(symbol =>
        {
            text.Content = symbol;
            _window.Host.RunFrame();
            return Convert.ToBase64String(_window.Host.Renderer.Screenshot());
        });

        Assert.Distinct(pictures.ToList());
        Assert.All(Symbols.EnumerateRunes(), symbol => Assert.True(((FontSet)_window.Scene.Host.Font).HasGlyph(symbol)));
    }

    [Fact]
    public void A_layer_redrawn_in_patches_looks_like_the_canvas_drawn_whole()
    {
        _window.Scene.RenderSettings.AntiAliasing = 4;
        var panel = _window.AddPanel(isLayer: true);
        var shrinking = new Text { Content = "A long line that gets shorter", FontSize = 40, Color = Black };
        _window.Add(panel, new(0.1f), new(0.3f), shrinking);
        var vanishing = _window.Add(panel, new(0.7f), new(0.8f), new Image { Color = Red });
        var rising = _window.Add(panel, new(0.4f), new(0.5f), new Image { Color = Red });
        var moving = _window.Add(panel, new(0.45f), new(0.55f), new Image { Color = Black with { A = 0.5f } });
        Action[] changes =
        [
            () => shrinking.Content = "Short",
            () => vanishing.Object.IsActive = false,
            () => moving.RectTransform.AnchoredPosition = new Vector2(30f, -20f),
            rising.Transform.MoveToLast,
        ];
        foreach (var change in changes)
        {
            // Capturing before each change gets the previous one drawn, so that the changes are
            // patched in one after another instead of together. The last is drawn by the capture
            // after the loop.
            _window.Capture().Dispose();
            change();
        }

        using var patched = _window.Capture();
        // Without its own layer the canvas is drawn directly into the view, which gives the
        // reference picture for the same content.
        panel.Object.Get<Canvas>()!.IsCompositorLayer = false;
        using var whole = _window.Capture();

        // These are indices into the row-by-row pixel array for x from 62 to 1217 and y from 40 to
        // 759, which leaves out the panel's edges. The first is 40 * 1280 + 62 = 51262.
        var inside = Enumerable.Range(40, 720).SelectMany(y => Enumerable.Range(62, 1156).Select(x => y * whole.Width + x));
        var (expected, actual) = (whole.Pixels, patched.Pixels);
        // Green is 255 in the white panel and 0 in both red and black, so it reveals a leftover or
        // missing graphic. A difference of up to 2 is allowed for rounding.
        Assert.DoesNotContain(inside, i => Math.Abs(expected[i].Green - actual[i].Green) > 2);
    }

    [Fact]
    public void A_frame_is_presented_when_anything_in_it_changed_and_only_then()
    {
        var panel = _window.AddPanel(isLayer: true);
        var text = _window.Add(panel, new(0.1f), new(0.4f), new Text { Content = "AB", FontSize = 80, Color = Black });
        var image = _window.Add(panel, new(0.6f), new(0.7f), new Image { Color = Red });
        var texture = new Texture("Blank", 4, 4);
        _window.Add(panel, new(0.75f), new(0.85f), new RawImage { Texture = texture });
        var line = _window.Scene.CreateObject("Line").Add(new LineRenderer
        {
            Start = new(-0.2f, 1.5f, 1.1f),
            End = new(0.2f, 1.5f, 1.1f),
            StartWidth = 0.01f,
            EndWidth = 0.01f,
            Material = new(Shader.UnlitColor, Red),
        });
        // The box is in the scene from the start but draws nothing until Shows is set, so that its
        // appearance is the change under test.
        var gui = _window.Scene.CreateObject("Debug GUI").Add<GuiBox>();
        (string Change, Action Make)[] changes =
        [
            ("a text rewritten with the glyphs it had", () => text.Content = "BA"),
            ("a colour", () => image.Color = Black),
            ("a graphic moved", () => image.RectTransform.AnchoredPosition = new Vector2(20f, 0f)),
            ("a graphic hidden", () => image.Object.IsActive = false),
            ("pixels of a texture", () => texture.EditRow(1).Fill(Red.ToColor32())),
            ("a line", () => line.End += new Vector3(0f, 0.05f, 0f)),
            ("the debug GUI", () => gui.Shows = true),
            ("the canvas moved", () => panel.Position += new Vector3(0.01f, 0f, 0f)),
        ];

        foreach (var (change, make) in changes)
        {
            // The previous change may take several frames to settle. Once one frame goes
            // unpresented, the next must too, which makes the change below the sole cause of a new
            // presentation.
            _window.RunUntil(() => !_window.Host.WasPresented);
            _window.Host.RunFrame();
            Assert.False(_window.Host.WasPresented, $"A frame that showed nothing new was presented before {change}.");
            var before = _window.Host.Renderer.Screenshot();

            make();
            _window.Host.RunFrame();

            Assert.True(_window.Host.WasPresented, $"The frame after {change} was not presented.");
            Assert.False(before.AsSpan().SequenceEqual(_window.Host.Renderer.Screenshot()), $"The frame after {change} looks as before.");
        }
    }

    [Fact]
    public void The_view_eases_out_while_another_canvas_is_open()
    {
        var panel = _window.AddPanel(isLayer: true);
        _window.Capture().Dispose();
        var usual = _window.Host.View;

        var keyboard = _window.AddPanel(isLayer: true);
        // At a scale of 0.0005 the keyboard is 0.38 high and the panel 0.64. With centres 0.57
        // apart, they span 0.32 + 0.57 + 0.19 = 1.08 from top to bottom, so the view must widen to
        // hold both.
        keyboard.Object.Get<Canvas>()!.SortingOrder = 1;
        (keyboard.Size, keyboard.Position) = (new Vector2(1480f, 760f), panel.Position - new Vector3(0f, 0.57f, 0f));
        _window.Capture().Dispose();

        // Pixel heights count upward here: the keyboard's bottom lands near 0 and the panel's top
        // near 800, so both are in view with a small margin.
        Assert.InRange(_window.Host.View.ToPixel(CanvasOutline.Of(keyboard.Object.Get<Canvas>()!).BottomLeft)!.Value.Y, 10f, 60f);
        Assert.InRange(_window.Host.View.ToPixel(CanvasOutline.Of(panel.Object.Get<Canvas>()!).TopLeft)!.Value.Y, 740f, 790f);
        keyboard.Object.IsActive = false;
        // The view must return to exactly its former value; the wait fails if it only comes close.
        _window.RunUntil(() => _window.Host.View == usual);
    }

    private sealed class GuiBox : Component
    {
        public bool Shows { get; set; }

        protected override void OnGui(DebugGui gui)
        {
            if (Shows)
            {
                gui.Box(new Rect(20f, 20f, 200f, 100f), "Box");
            }
        }
    }
}
