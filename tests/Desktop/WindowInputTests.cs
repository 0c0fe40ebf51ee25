/*
 * Posts raw SDL events to the window and checks what a component in the scene notices of them. The
 * Witness records where each trigger press meets the panel's plane, and each focus or pause call
 * it gets. Events are posted in one go before any frame runs, so the tests show that quick input
 * is neither lost nor merged.
 */
using System.Numerics;
using SDL;

namespace Tarvix.Tests;

[Collection(typeof(Alone))]
public sealed class WindowInputTests : IDisposable
{
    private readonly TestWindow _window = new();
    private readonly Witness _witness;

    public WindowInputTests()
    {
        _window.AddPanel(isLayer: true);
        _witness = _window.Scene.CreateObject("Witness").Add<Witness>();
        _window.Capture().Dispose();
    }

    public void Dispose() => _window.Dispose();

    [Fact]
    public void Clicks_shorter_than_a_frame_each_count_where_they_were_made()
    {
        Click(new Vector2(640f, 400f));
        Key(SDL_Scancode.SDL_SCANCODE_TAB);
        // The offsets are about 582 pixels right and 364 up from the centre, which the assertion
        // below expects as 0.512 and 0.32 on the panel. Tab comes between the clicks, so this one
        // belongs to the left hand.
        Click(new Vector2(640f + 1280f / 2.2f, 400f - 800f / 2.2f));

        _window.RunUntil(() => _witness.Presses.Count == 2);

        var (centre, corner) = (_witness.Presses[0], _witness.Presses[1]);
        Assert.Equal((XrNode.RightHand, XrNode.LeftHand), (centre.Hand, corner.Hand));
        Assert.True(Vector3.Distance(new Vector3(0f, 1.6f, 1.18f), centre.OnPanel) < 0.001f);
        Assert.True(Vector3.Distance(new Vector3(0.512f, 1.92f, 1.18f), corner.OnPanel) < 0.001f);
    }

    [Fact]
    public void Focus_and_minimising_reach_the_scene_once_each_and_closing_quits()
    {
        // Only changes of state are passed on. The first focus gain and the second restore repeat
        // what already holds and make no call, which leaves four calls from six window events.
        SDL_EventType[] events =
        [
            SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED,
            SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST,
            SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED,
            SDL_EventType.SDL_EVENT_WINDOW_RESTORED,
            SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED,
            SDL_EventType.SDL_EVENT_WINDOW_RESTORED,
            SDL_EventType.SDL_EVENT_QUIT,
        ];
        Array.ForEach(events, type => TestWindow.Post(new SDL_Event { type = (uint)type }));

        _window.RunUntil(() => _window.Host.System.QuitRequested);

        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], _witness.Calls);
    }

    /// <summary>
    /// Press and release are queued together, with no frame between them.
    /// </summary>
    private static void Click(Vector2 at)
    {
        foreach (var type in new[] { SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP })
        {
            var down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
            var click = new SDL_MouseButtonEvent { type = type, button = (byte)SDLButton.SDL_BUTTON_LEFT, down = down, x = at.X, y = at.Y };
            TestWindow.Post(new SDL_Event { button = click });
        }
    }

    private static void Key(SDL_Scancode key) =>
        TestWindow.Post(new SDL_Event { key = new() { type = SDL_EventType.SDL_EVENT_KEY_DOWN, scancode = key, down = true } });

    private sealed class Witness : Component
    {
        public List<(XrNode Hand, Vector3 OnPanel)> Presses { get; } = [];

        public List<string> Calls { get; } = [];

        protected override void OnFrame()
        {
            // Presses of both hands in one frame would be listed left first, so the
            // right-then-left order the test expects also needs the clicks to land in separate
            // frames.
            foreach (var node in new[] { XrNode.LeftHand, XrNode.RightHand })
            {
                // A hand without a known position or rotation is passed over, as no ray can be
                // cast from it.
                if (Host.Tracking.DeviceAt(node) is ITouchController { Position: { } origin, Rotation: { } rotation } hand
                    && hand.WasPressedThisFrame(TouchButton.IndexTrigger))
                {
                    var ray = rotation.Rotate(Vector3.UnitZ);
                    // Stretches the ray until it reaches the plane z = 1.18. From z = 0.18 with a
                    // ray.Z of 0.8 the factor is 1 / 0.8 = 1.25.
                    Presses.Add((node, origin + ray * ((1.18f - origin.Z) / ray.Z)));
                }
            }
        }

        protected override void OnFocus(bool hasFocus) => Calls.Add($"focus {hasFocus}");

        protected override void OnPause(bool paused) => Calls.Add($"pause {paused}");
    }
}
