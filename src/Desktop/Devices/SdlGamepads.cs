/*
 * Holds the open gamepads and remembers which one was used last. The constructor opens those
 * already plugged in; from then on the events passed to Handle add, remove and update them, and
 * EndFrame follows once the frame has read its presses. Current moves to a gamepad when it is
 * added, sends a button event or has an axis pushed about half way.
 */
using SDL;
using Tarvix.Platform;
using static SDL.SDL3;

namespace Tarvix.Desktop;

/// <summary>The gamepads that SDL reports, kept up to date from its events.</summary>
internal sealed unsafe class SdlGamepads : IGamepads, IDisposable
{
    /// <summary>
    /// This initialiser runs before the constructor's body, so SDL's gamepad support is up before
    /// the list is asked for.
    /// </summary>
    private readonly Sdl _sdl = Sdl.StartGamepads();
    private readonly List<SdlGamepad> _connected = [];

    public SdlGamepads()
    {
        using var present = SDL_GetGamepads();
        // When SDL returns no list, the comparison with null is false and the loop does not run.
        for (var i = 0; i < present?.Count; i++)
        {
            Add(present[i]);
        }
    }

    public IReadOnlyList<Gamepad> Connected => _connected;

    public Gamepad? Current { get; private set; }

    public void Handle(in SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                Add(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED when Find(e.gdevice.which) is { } gamepad:
                _connected.Remove(gamepad);
                gamepad.Dispose();
                // If the gamepad in use goes, the most recently added of the rest takes over, or
                // null when none is left.
                Current = Current == gamepad ? _connected.LastOrDefault() : Current;
                break;
            // The value is widened to int below because Math.Abs throws for the short −32768. Only
            // values beyond 16383 either way count as use.
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION when Find(e.gaxis.which) is { } gamepad:
                gamepad.Move(e.gaxis.Axis, e.gaxis.value);

                // A resting stick jitters, which is no sign of use.
                Current = Math.Abs((int)e.gaxis.value) > short.MaxValue / 2 ? gamepad : Current;
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP
                when Find(e.gbutton.which) is { } gamepad:
                gamepad.Set(e.gbutton.Button, e.gbutton.down);
                Current = gamepad;
                break;
        }
    }

    /// <summary>To be called after each frame, so that a press counts once.</summary>
    public void EndFrame() => _connected.ForEach(static gamepad => gamepad.EndFrame());

    public void Dispose()
    {
        // The handles are closed while SDL is still running.
        _connected.ForEach(static gamepad => gamepad.Dispose());
        _sdl.Dispose();
    }

    private void Add(SDL_JoystickID id)
    {
        // SDL can announce a gamepad that the constructor has already opened, so a known ID is
        // skipped. One that fails to open is passed over.
        if (Find(id) is null && SDL_OpenGamepad(id) is var handle && handle is not null)
        {
            var gamepad = new SdlGamepad(id, handle);
            gamepad.ReadState();
            _connected.Add(gamepad);
            Current = gamepad;
        }
    }

    private SdlGamepad? Find(SDL_JoystickID id)
    {
        foreach (var gamepad in _connected)
        {
            if (gamepad.Id == id)
            {
                return gamepad;
            }
        }

        return null;
    }
}
