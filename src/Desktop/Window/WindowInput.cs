/*
 * Polls SDL's events and turns them into calls on the scene, its GUI, the body, the framing and
 * the gamepads. Read first settles who has the keyboard, then passes events to Handle, which sends
 * each to a small method for its kind. Focus, minimized state, exposure and cursor are remembered
 * between calls. The GUI's wishes for pointer and keyboard decide whether the left button, wheel
 * and keys act on it or on the scene.
 */
using System.Numerics;
using SDL;
using Tarvix.Platform;
using static SDL.SDL3;

namespace Tarvix.Desktop;

/// <summary>Hands each of SDL's events to whom it concerns: the scene, its debug GUI, the body, the view or the gamepads.</summary>
internal sealed unsafe class WindowInput(
    GlWindow window, Scene scene, Body body, ViewFraming framing, SdlGamepads gamepads, IOperatingSystem system)
{
    // Without a window manager no focus event ever comes.
    private bool _hasFocus = true;

    // The first frame is drawn whatever it shows.
    private bool _isExposed = true;

    /// <summary>The mouse in pixels from the bottom left, or null while it is elsewhere.</summary>
    public Vector2? Cursor { get; private set; }

    public bool IsMinimized { get; private set; }

    private GuiInput Gui => scene.Gui.Input;

    /// <summary>Whether the window has been shown, uncovered or resized since the last call, and so needs its picture again.</summary>
    public bool TakeExposure()
    {
        // Reading clears the flag, so a caller that receives true must draw; the next call returns
        // false unless a new event has set it.
        var wasExposed = _isExposed;
        _isExposed = false;
        return wasExposed;
    }

    public void Read(in View view)
    {
        window.SetTextEntry(scene.Gui.WantsKeyboard);
        if (scene.Gui.WantsKeyboard)
        {
            // Key passes no releases to the body while the GUI has the keyboard, so a key held at
            // the switch would otherwise stay down.
            body.ReleaseKeys();
        }

        // Reading stops at a press, so that even the shortest lasts a frame and acts where the mouse was.
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            Handle(e, view);
            // Repeats and releases do not end the loop, and what is left stays queued. With down,
            // up, down waiting, one call takes the first down and the next takes the up and the
            // second down.
            if (e is { Type: SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN } || (e.Type == SDL_EventType.SDL_EVENT_KEY_DOWN && !e.key.repeat))
            {
                break;
            }
        }
    }

    /// <summary>
    /// Null makes Key ignore the press; typed characters reach the GUI as text input events
    /// instead.
    /// </summary>
    private static GuiKey? ToGuiKey(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_BACKSPACE => GuiKey.Backspace,
        SDL_Keycode.SDLK_DELETE => GuiKey.Delete,
        SDL_Keycode.SDLK_LEFT => GuiKey.Left,
        SDL_Keycode.SDLK_RIGHT => GuiKey.Right,
        SDL_Keycode.SDLK_HOME => GuiKey.Home,
        SDL_Keycode.SDLK_END => GuiKey.End,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER or SDL_Keycode.SDLK_ESCAPE => GuiKey.Leave,
        _ => null,
    };

    private void Handle(in SDL_Event e, in View view)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
                system.Quit();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED or SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                SetFocus(e.Type == SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED
                or SDL_EventType.SDL_EVENT_WINDOW_RESTORED or SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                SetMinimized(e.Type == SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED);
                _isExposed = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN or SDL_EventType.SDL_EVENT_WINDOW_EXPOSED
                or SDL_EventType.SDL_EVENT_WINDOW_RESIZED or SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED
                or SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED or SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN
                or SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                _isExposed = true;
                break;
            // GUI positions count from the top left, so −1 in both directions lies outside the
            // window and nothing stays hovered.
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                (Cursor, Gui.PointerPosition) = (null, new Vector2(-1f));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                Move(e.motion, view);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                Click(e.button);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                Scroll(e.wheel.y);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP:
                Key(e.key);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                Gui.Type(e.text.GetText() ?? "");
                break;
            default:
                gamepads.Handle(e);
                break;
        }
    }

    /// <summary>
    /// Only a change reaches the scene; a repeated event is dropped.
    /// </summary>
    private void SetFocus(bool hasFocus)
    {
        if (hasFocus != _hasFocus)
        {
            scene.SetFocused(_hasFocus = hasFocus);
        }
    }

    private void SetMinimized(bool isMinimized)
    {
        if (isMinimized != IsMinimized)
        {
            scene.SetPaused(IsMinimized = isMinimized);
        }
    }

    /// <summary>
    /// The cursor counts from the bottom in pixels, the GUI from the top in its own units. With
    /// pixel density 2, display scale 2 and a height of 1000 pixels, the event position (100, 50)
    /// gives Cursor (200, 900) and GUI position (100, 50).
    /// </summary>
    private void PlaceCursor(float x, float y)
    {
        var fromTop = window.ToPixels(x, y);
        Cursor = fromTop with { Y = window.Size.Height - fromTop.Y };
        Gui.PointerPosition = fromTop / window.DisplayScale;
    }

    private void Move(in SDL_MouseMotionEvent motion, in View view)
    {
        PlaceCursor(motion.x, motion.y);
        // Dragging with the middle button looks around; the second test keeps the division below
        // from dividing by zero.
        if ((motion.state & SDL_MouseButtonFlags.SDL_BUTTON_MMASK) != 0 && view.Viewpoint.PixelsPerRadian > 0f)
        {
            body.Look(window.ToPixels(motion.xrel, motion.yrel) / view.Viewpoint.PixelsPerRadian);
        }
    }

    private void Click(in SDL_MouseButtonEvent click)
    {
        // Placed first, so that the press acts at its own position even if no motion event came
        // before it.
        PlaceCursor(click.x, click.y);
        if (click.Button == SDLButton.SDL_BUTTON_RIGHT)
        {
            body.Hand.Grip = click.down ? 1f : 0f;
        }
        else if (click.Button == SDLButton.SDL_BUTTON_LEFT)
        {
            // Only a press is withheld for the GUI. A release always passes false, so a trigger
            // pulled over the scene is let go even when the pointer has since moved onto the GUI.
            body.Hand.SetButton(TouchButton.IndexTrigger, click.down && !scene.Gui.WantsPointer);
            if (click.down)
            {
                Gui.PressButton();
            }
            else
            {
                Gui.ReleaseButton();
            }
        }
    }

    private void Scroll(float notches)
    {
        if (scene.Gui.WantsPointer)
        {
            Gui.TurnWheel(notches);
        }
        else
        {
            // Zooms about the cursor as a fraction of the window: (400, 250) in 1600 by 1000 gives
            // (0.25, 0.25). A null cursor makes the quotient null, which selects the middle.
            framing.Zoom(notches, Cursor / window.Size.Vector ?? new Vector2(0.5f));
        }
    }

    private void Key(in SDL_KeyboardEvent key)
    {
        // The body gets presses and releases by physical key, without repeats. The GUI gets
        // presses by the layout's key, with repeats, so that a held Backspace goes on deleting.
        if (!scene.Gui.WantsKeyboard && !key.repeat)
        {
            body.SetKey(key.scancode, key.down);
        }
        else if (scene.Gui.WantsKeyboard && key.down && ToGuiKey(key.key) is { } editingKey)
        {
            Gui.PressKey(editingKey);
        }
    }
}
