/*
 * Starts SDL subsystems through two factories, and an instance stands for one started set that
 * Dispose stops again. Require turns a failed SDL call into a StartupException, here and in other
 * code.
 */
using SDL;
using static SDL.SDL3;

namespace Tarvix.Desktop;

/// <summary>Keeps parts of SDL running until it is disposed.</summary>
internal sealed class Sdl : IDisposable
{
    private readonly SDL_InitFlags _parts;

    private Sdl(SDL_InitFlags parts, string failure)
    {
        _parts = parts;
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        Require(SDL_InitSubSystem(parts), failure);
    }

    public static Sdl StartVideo()
    {
        const string NoDisplay = "There is no display to open a window on";
        var video = new Sdl(SDL_InitFlags.SDL_INIT_VIDEO, NoDisplay);

        // Without a display SDL falls back on drivers that show nothing.
        if (SDL_GetCurrentVideoDriver() is "offscreen" or "dummy")
        {
            // The constructor has already started video and no caller will receive this object, so
            // it is stopped here before the throw.
            video.Dispose();
            throw new StartupException(NoDisplay + ".");
        }

        return video;
    }

    public static Sdl StartGamepads()
    {
        SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
        return new Sdl(SDL_InitFlags.SDL_INIT_GAMEPAD, "Gamepad input could not be started");
    }

    /// <summary>
    /// Call it directly after the SDL call it checks, since SDL_GetError gives the latest error and
    /// another call could replace it.
    /// </summary>
    public static void Require(bool succeeded, string failure)
    {
        if (!succeeded)
        {
            throw new StartupException($"{failure}: {SDL_GetError()}");
        }
    }

    public void Dispose() => SDL_QuitSubSystem(_parts);
}
