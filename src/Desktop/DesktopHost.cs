using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>The platform on a desktop: a window that stands in for the headset, and the scene that runs in it.</summary>
internal sealed class DesktopHost : IDisposable
{
    // After a stall the user should not find themselves across the room.
    private const float LongestStepSeconds = 0.1f;

    private readonly HeadStart _headStart;
    private readonly Body _body = new();
    private readonly ViewFraming _framing = new();
    private readonly List<Canvas> _canvases = [];
    private readonly TexturePixels _prepared = new();
    private readonly SdlGamepads _gamepads;
    private readonly WindowInput _input;
    private readonly FlatOverlay _overlay;
    private readonly FramePacer _pacer = new();

    /// <param name="size">Null for the usual size.</param>
    /// <param name="build">Fills the scene. It runs on another thread while the window opens, which takes about as long.</param>
    public DesktopHost(string title, PixelSize? size, string dataFolder, INetwork network, Log log, Action<Scene> build)
        : this(new HeadStart(), title, size, dataFolder, network, log, build)
    {
    }

    /// <param name="headStart">Becomes the host's, which disposes it.</param>
    /// <inheritdoc cref="DesktopHost(string, PixelSize?, string, INetwork, Log, Action{Scene})"/>
    public DesktopHost(
        HeadStart headStart, string title, PixelSize? size, string dataFolder, INetwork network, Log log, Action<Scene> build)
    {
        (_headStart, _gamepads) = (headStart, headStart.Gamepads);
        var font = headStart.Font;

        Scene = CreateScene(font, dataFolder, network, log);
        var building = Task.Run(() => build(Scene));
        Window = new GlWindow(title, size);
        Renderer = new SceneRenderer(new Painter(Window.Gl, _prepared), font);

        // A driver's first frame is by far its slowest, whatever it shows, so it is drawn while the scene is still being built.
        // By now the scene has usually asked for its multisampling; if not, this frame is merely wasted.
        Renderer.DrawEmpty(Window.Size, Scene.RenderSettings.AntiAliasing);
        Window.Present();
        building.GetAwaiter().GetResult();

        _input = new WindowInput(Window, Scene, _body, _framing, _gamepads, System);
        // Laid out now, the line of controls puts its glyphs in the atlas with the page's. Added later, they would make
        // the driver wait until the page was drawn with the atlas before it could take them.
        _overlay = new FlatOverlay(font, Scene.Gui) { Scale = Window.DisplayScale };
        _overlay.Prepare(Window.Size);
    }

    public GlWindow Window { get; }

    public Scene Scene { get; }

    public SceneRenderer Renderer { get; }

    public DesktopSystem System { get; } = new(Environment.GetEnvironmentVariable("PATH"));

    /// <summary>What the latest frame showed.</summary>
    public View View { get; private set; }

    /// <summary>How many frames have gone to the screen. One that would show nothing new is not drawn.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>Draws and presents every frame, changed or not, as a baseline for measuring what resting saves.</summary>
    public bool DrawsEveryFrame { get; set; }

    /// <summary>Whether the latest frame went to the screen.</summary>
    public bool WasPresented { get; private set; }

    /// <summary>Whether every setting was on the disk when the host was disposed; false until then.</summary>
    public bool SavedEverything { get; private set; }

    /// <summary>Waits for the next frame's time, or for an event while nothing changes, and runs the frame.</summary>
    public void RunPacedFrame()
    {
        _pacer.Wait(Window.RefreshRate, WasPresented);
        RunFrame();
    }

    /// <summary>Takes in what the user did, steps the scene and shows it if that changed anything.</summary>
    public void RunFrame()
    {
        _input.Read(View);
        MoveBody();

        Scene.Step();
        _overlay.Scale = Window.DisplayScale;
        Scene.RunGuiPass(View.Size.Vector / _overlay.Scale, _overlay.Scale);
        _body.Tracking.EndFrame();
        _gamepads.EndFrame();

        WasPresented = false;
        if (!_input.IsMinimized)
        {
            // The window system may have lost the picture while nothing in it changed.
            var exposed = _input.TakeExposure();
            FindCanvases();
            if (Renderer.Prepare(Scene, _canvases, View, _overlay) || exposed || DrawsEveryFrame)
            {
                Renderer.Draw(_overlay);
                Window.Present();
                (WasPresented, PresentedFrames) = (true, PresentedFrames + 1);
            }
        }
    }

    public void Dispose()
    {
        // The scene's end lets the saves under way end, within one patience in all, and names what it could not save.
        Scene.Dispose();
        SavedEverything = Scene.SavedEverything;
        Window.Dispose();
        _headStart.Dispose();
    }

    private Scene CreateScene(IFont font, string dataFolder, INetwork network, Log log) => new(new HostServices
    {
        Log = log,
        DataFolder = dataFolder,
        Network = network,
        Gamepads = _gamepads,
        Tracking = _body.Tracking,
        Anchors = new FileAnchorStore(dataFolder, log),
        Resources = new FileResources(_prepared),
        OperatingSystem = System,
        Font = font,
    });

    private void MoveBody()
    {
        var seconds = MathF.Min(Scene.Clock.UnscaledDeltaTime, LongestStepSeconds);
        _body.MoveHead(seconds);
        FindCanvases();
        View = _framing.Update(_body.Eye, Window.Size, _canvases, seconds, holdStill: _body.IsGripping);
        _body.AimHand(_input.Cursor is { } cursor ? View.RayThrough(cursor) : null, _canvases);
    }

    private void FindCanvases()
    {
        Scene.FindAll(_canvases);
        _canvases.Sort(static (a, b) => a.SortingOrder - b.SortingOrder);
    }
}
