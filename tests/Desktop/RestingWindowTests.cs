/*
 * Checks that a window which has stopped presenting frames wakes for a change and shows it in the
 * first frame it then presents. The constructor builds the control center beside a simulated
 * board, whose packets keep arriving while the picture rests. For each change the test waits for a
 * rest, takes a picture, makes the change, runs frames until one is presented and takes a second
 * picture. The predicate of that change then compares the two, with Differs and OnScreen narrowing
 * the comparison to the rectangle of a text.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using SDL;
using SkiaSharp;
using Tarvix.Desktop;
using Tarvix.Quest;

namespace Tarvix.Tests;

[Collection(typeof(Alone))]
public sealed class RestingWindowTests : IDisposable
{
    private const double RestSeconds = 2;
    private static readonly Vector2 Cursor = new(800f, 300f);
    private static readonly PixelSize Resized = new(1000, 640);

    private readonly TestWindow _window = new();
    private readonly SimulatedBoardDevice _board;
    private readonly TarvixQuestProductShell _shell;
    /// <summary>
    /// Set after the second picture and before the predicate runs, since the predicate for live
    /// texts is handed only the two pictures. That predicate fails on an empty list, so a change
    /// that altered no text cannot pass.
    /// </summary>
    private List<Text> _changedTexts = [];

    public RestingWindowTests()
    {
        var scene = _window.Scene;
        _board = scene.CreateObject("Board").Add(new SimulatedBoardDevice(scene.Host.Network, TarvixMockControllerPreset.GenericJoystick));
        _board.Board.HoldInput();
        _shell = ControlCenterScene.Build(scene, TarvixQuestProductShell.DefaultCompanionWebsiteUrl);
    }

    private DesktopHost Host => _window.Host;

    public void Dispose() => _window.Dispose();

    [Fact]
    public void After_a_rest_each_change_shows_in_the_next_presented_frame()
    {
        // The rests below read the receiver's packet count, so it has to exist and be connected
        // before the first one.
        RunPacedUntil(() => _shell.Receiver is { IsConnected: true });
        (string Change, Action Make, Func<SKBitmap, SKBitmap, bool> Shows)[] changes =
        [
            ("a pointer move", () => TestWindow.MoveMouse(Cursor),
                (before, after) => !IsPointerDot(before.GetPixel((int)Cursor.X, (int)Cursor.Y))
                    && IsPointerDot(after.GetPixel((int)Cursor.X, (int)Cursor.Y))),
            ("a page change", () => _shell.ShowOnlyPage(TarvixQuestProductShell.Page.Calibration),
                (before, after) => Differs(before, after, OnScreen(Texts().First(text => text.Content.Contains("TEST / CALIBRATE"))))),
            ("a window resize", () => Resize(Resized),
                (_, after) => (after.Width, after.Height) == (Resized.Width, Resized.Height)),
            ("a live text that changes", () => _board.Board.Faults.Silent = true,
                (before, after) => _changedTexts is [_, ..] && _changedTexts.All(text => Differs(before, after, OnScreen(text)))),
        ];

        // The changes build on each other in one window, so their order matters. Silencing the
        // board comes last because each rest demands fresh packets from it.
        foreach (var (change, make, shows) in changes)
        {
            RestUntilNothingIsPresented();
            using var before = Picture();
            // Keyed by the Text object itself, so that the same text can be compared with its old
            // content after the change.
            var contents = Texts().ToDictionary(text => text, text => text.Content);

            make();
            RunPacedUntil(() => Host.WasPresented);
            using var after = Picture();

            _changedTexts = [.. contents.Keys.Where(text => text.IsActiveAndEnabled && text.Content != contents[text])];
            Assert.True(shows(before, after), $"The first frame presented after {change} does not show it.");
        }
    }

    /// <summary>
    /// Needs strong red, weak green and a fair amount of blue together: (255, 0, 200) passes, while
    /// white fails on its green and black on its red.
    /// </summary>
    private static bool IsPointerDot(SKColor pixel) => pixel is { Red: > 200, Green: < 100, Blue: > 120 };

    // The test's process has the one window.
    private static unsafe void Resize(PixelSize size) => SDL3.SDL_SetWindowSize(SDL3.SDL_GetWindows()![0], size.Width, size.Height);

    /// <summary>Whether a hundredth of the pixels in a rectangle, from the top left, changed: enough for a changed digit.</summary>
    private static bool Differs(SKBitmap before, SKBitmap after, SKRectI area)
    {
        var changed = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                changed += before.GetPixel(x, y) != after.GetPixel(x, y) ? 1 : 0;
            }
        }

        // A text of 200 by 50 pixels has 10000, so 100 of them must differ. The first condition
        // keeps an empty area from counting as changed, as 0 >= 0 would hold.
        return area.Width * area.Height > 0 && changed * 100 >= area.Width * area.Height;
    }

    private SKBitmap Picture() => SKBitmap.Decode(Host.Renderer.Screenshot());

    /// <summary>Runs frames until none has been presented for a while, though the scene stepped and the stream flowed.</summary>
    private void RestUntilNothingIsPresented()
    {
        // The packet count is taken together with the frame count and the time, so that all of
        // them measure the same stretch of rest.
        var (presented, since, packets) = (Host.PresentedFrames, Host.Scene.Clock.RealTime, _shell.Receiver!.PacketsReceived);
        var frames = 0;
        RunPacedUntil(() =>
        {
            frames++;
            // A presented frame ends the rest so far, and the whole measurement starts again from
            // it.
            if (Host.PresentedFrames != presented)
            {
                (presented, since, frames, packets) = (Host.PresentedFrames, Host.Scene.Clock.RealTime, 0, _shell.Receiver.PacketsReceived);
            }

            return Host.Scene.Clock.RealTime - since >= RestSeconds;
        });

        // Guards against a false rest: the two seconds count only if over 60 frames ran and over
        // 100 packets came in without anything being presented.
        Assert.True(frames > 60 && _shell.Receiver.PacketsReceived > packets + 100, $"{frames} frames ran at rest");
    }

    /// <summary>Runs frames as the application does, at its pace.</summary>
    private void RunPacedUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string description = "")
    {
        // The condition is tested before each frame, so one that already holds runs none, and the
        // frame that makes it true is the last one run. The deadline is checked between frames and
        // cannot interrupt one.
        for (var deadline = DateTime.UtcNow + Patience.Limit; !condition(); Host.RunPacedFrame())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Gave up waiting for {description}");
        }
    }

    private List<Text> Texts()
    {
        List<Text> texts = [];
        Host.Scene.FindAll(texts);
        return texts;
    }

    /// <summary>The pixels, from the top left, that a text's rectangle covers.</summary>
    private SKRectI OnScreen(Text text)
    {
        var pixels = CanvasOutline.Of(text.RectTransform.Rect, text.Transform.LocalToWorld).PixelsIn(Host.View);
        var height = Host.View.Size.Height;
        // The canvas rectangle counts up from the bottom and a bitmap down from the top, so the
        // upper edge YMax becomes Top. In a view 640 high, a text from 100 to 140 covers the rows
        // 500 to 540.
        return new SKRectI((int)pixels.X, height - (int)pixels.YMax, (int)pixels.XMax, height - (int)pixels.Y);
    }
}
