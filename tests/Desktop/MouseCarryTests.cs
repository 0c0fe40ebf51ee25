using System.Numerics;
using SDL;
using Tarvix.Desktop;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>The control center in the window, carried about with the right mouse button in one hand and then the other.</summary>
[Collection(typeof(Alone))]
public sealed class MouseCarryTests : IDisposable
{
    private static readonly Vector2 Centre = new(640f, 400f);

    private readonly TestWindow _window = new();
    private readonly TarvixQuestProductShell _shell;
    private Vector2 _cursor;

    public MouseCarryTests()
    {
        _shell = ControlCenterScene.Build(_window.Scene, TarvixQuestProductShell.DefaultCompanionWebsiteUrl);
        _window.Capture().Dispose();
    }

    private Vector3 Panel => _shell.Parts!.Panel.Rect.Position;

    public void Dispose() => _window.Dispose();

    [Fact]
    public void After_Tab_in_the_middle_of_a_carry_the_other_hand_carries_the_panel()
    {
        var home = Panel;
        Move(Centre);
        RightButton(down: true);
        Move(Centre + new Vector2(200f, 0f));
        _window.RunUntil(() => Panel.X > home.X + 0.1f);

        // The right button is still down when Tab hands the mouse over; the left hand takes the panel on a new press.
        Key(SDL_Scancode.SDL_SCANCODE_TAB);
        RightButton(down: false);
        RightButton(down: true);
        Move(Centre + new Vector2(200f, -250f));
        var carried = Panel;
        _window.RunUntil(() => Panel.Y > carried.Y + 0.05f);
    }

    private void Move(Vector2 to)
    {
        _cursor = to;
        TestWindow.MoveMouse(to);
    }

    private void RightButton(bool down) => TestWindow.SetMouseButton(SDLButton.SDL_BUTTON_RIGHT, down, _cursor);

    private static void Key(SDL_Scancode key)
    {
        foreach (var down in new[] { true, false })
        {
            TestWindow.Post(new SDL_Event
            {
                key = new()
                {
                    type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP,
                    scancode = key,
                    down = down,
                },
            });
        }
    }
}
