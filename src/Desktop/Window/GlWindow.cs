using System.Numerics;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Tarvix.Desktop;

/// <summary>A resizable window with an OpenGL 3.3 core context. SDL's video must be running.</summary>
internal sealed unsafe class GlWindow : IDisposable
{
    private const float TitleBarHeight = 32f;

    private static readonly PixelSize UsualSize = new(1600, 1000);

    private readonly SDL_Window* _window;
    private readonly SDL_GLContextState* _context;
    private readonly bool _hasVerticalSync;

    /// <param name="size">In the desktop's units; null for the usual size, or as much of it as fits the screen.</param>
    public GlWindow(string title, PixelSize? size)
    {
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, (int)SDL_GLContextFlag.SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);

        const SDL_WindowFlags Flags =
            SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var (width, height) = size ?? FitToScreen(UsualSize);
        _window = SDL_CreateWindow(title, width, height, Flags);
        Sdl.Require(_window is not null, "The window could not be opened");
        _context = SDL_GL_CreateContext(_window);
        Sdl.Require(_context is not null, "OpenGL 3.3 is not available");

        _hasVerticalSync = SDL_GL_SetSwapInterval(1);
        Gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
    }

    public GL Gl { get; }

    public PixelSize Size
    {
        get
        {
            int width, height;
            SDL_GetWindowSizeInPixels(_window, &width, &height);
            return new PixelSize(Math.Max(width, 1), Math.Max(height, 1));
        }
    }

    /// <summary>Pixels per unit of flat interface, as the user's display settings ask.</summary>
    public float DisplayScale => SDL_GetWindowDisplayScale(_window) is > 0f and var scale ? scale : 1f;

    /// <summary>How often the display takes a frame, or null without vertical sync.</summary>
    public float? RefreshRate =>
        _hasVerticalSync && SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window)) is var mode
        && mode is not null && mode->refresh_rate > 0f
            ? mode->refresh_rate
            : null;

    /// <summary>Takes a mouse position into pixels from the top left.</summary>
    public Vector2 ToPixels(float x, float y) => new Vector2(x, y) * SDL_GetWindowPixelDensity(_window);

    /// <summary>Turns the system's text entry, with its dead keys and input methods, on or off.</summary>
    public void SetTextEntry(bool on)
    {
        if (on != SDL_TextInputActive(_window))
        {
            _ = on ? SDL_StartTextInput(_window) : SDL_StopTextInput(_window);
        }
    }

    public void Present() => SDL_GL_SwapWindow(_window);

    public void Dispose()
    {
        SDL_GL_DestroyContext(_context);
        SDL_DestroyWindow(_window);
    }

    private static PixelSize FitToScreen(PixelSize size)
    {
        SDL_Rect screen;
        var display = SDL_GetPrimaryDisplay();
        if (!SDL_GetDisplayUsableBounds(display, &screen))
        {
            return size;
        }

        // Windows centres the content alone, and lets the title bar above it leave the screen.
        var contentScale = MathF.Max(SDL_GetDisplayContentScale(display), 1f);
        var height = screen.h - (OperatingSystem.IsWindows() ? 2f * TitleBarHeight * contentScale : 0f);
        var fitting = MathF.Min((float)screen.w / size.Width, height / size.Height);
        var scale = MathF.Min(fitting, contentScale);
        return new PixelSize((int)(size.Width * scale), (int)(size.Height * scale));
    }
}
