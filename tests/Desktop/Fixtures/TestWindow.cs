using System.Numerics;
using System.Runtime.CompilerServices;
using SDL;
using SkiaSharp;
using Tarvix.Desktop;

namespace Tarvix.Tests;

/// <summary>The desktop host in the test process, stepped by hand. SDL is process-wide, so its tests run <see cref="Alone"/>.</summary>
internal sealed class TestWindow : IDisposable
{
    private readonly TemporaryFolder _data = new();
    private readonly List<LogEntry> _log = [];

    public TestWindow()
    {
        Assert.SkipWhen(Environment.GetEnvironmentVariable("DISPLAY") is null, "There is no display; test.sh provides one.");
        Host = new DesktopHost("Test", new PixelSize(1280, 800), _data.Path, new LoopbackNetwork(), new Log(_log.Add), static _ => { });
    }

    public DesktopHost Host { get; }

    public Scene Scene => Host.Scene;

    public static unsafe void Post(SDL_Event e) => SDL3.SDL_PushEvent(&e);

    /// <summary>Moves the mouse to a point of the window, in pixels from the top left.</summary>
    public static void MoveMouse(Vector2 to) =>
        Post(new SDL_Event { motion = new() { type = SDL_EventType.SDL_EVENT_MOUSE_MOTION, x = to.X, y = to.Y } });

    public static void SetMouseButton(SDLButton button, bool down, Vector2 at) => Post(new SDL_Event
    {
        button = new()
        {
            type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP,
            button = (byte)button,
            down = down,
            x = at.X,
            y = at.Y,
        },
    });

    /// <summary>A white canvas of the control center's size, in its place.</summary>
    public RectTransform AddPanel(bool isLayer)
    {
        var panel = Scene.CreateRect("Panel");
        (panel.Size, panel.LocalScale, panel.Position) = (new(2048f, 1280f), new(0.0005f), new(0f, TrackingState.EyeHeight, 1.18f));
        panel.Object.AddAll(new Canvas { IsCompositorLayer = isLayer }, new Image());
        return panel;
    }

    public T Add<T>(RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, T graphic)
        where T : Graphic
    {
        var rect = Scene.CreateRect(typeof(T).Name, parent);
        (rect.AnchorMin, rect.AnchorMax) = (anchorMin, anchorMax);
        return rect.Object.Add(graphic);
    }

    public void RunUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string description = "") => Patience.WaitUntil(
        () =>
        {
            Host.RunFrame();
            return condition();
        },
        description);

    /// <summary>Runs frames until the view has stood still long enough for layers to be in use, and returns the picture.</summary>
    public SKBitmap Capture()
    {
        var views = new List<View>();
        RunUntil(() =>
        {
            views.Add(Host.View);
            return views is [.., var a, var b, var c] && a == b && b == c;
        });
        return SKBitmap.Decode(Host.Renderer.Screenshot());
    }

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
        Assert.DoesNotContain(_log, entry => entry.Level == LogLevel.Error);
    }
}
