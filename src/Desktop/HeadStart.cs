namespace Tarvix.Desktop;

/// <summary>
/// What the window needs before it can open and can have without the options: the fonts, and SDL's video and gamepads.
/// It is begun while another thread reads the command line, and keeps a problem until the window asks for them.
/// </summary>
internal sealed class HeadStart : IDisposable
{
    private readonly Sdl? _video;
    private readonly SdlGamepads? _gamepads;
    private readonly StartupException? _problem;
    private bool _isDisposed;

    public HeadStart()
    {
        try
        {
            _video = Sdl.StartVideo();
            _gamepads = new SdlGamepads();
        }
        catch (StartupException problem)
        {
            _problem = problem;
        }
    }

    // Created first, so that the typefaces load beside SDL.
    public FontSet Font { get; } = new();

    /// <exception cref="StartupException">There is no display, or SDL could not start its gamepad input.</exception>
    public SdlGamepads Gamepads => _problem is null ? _gamepads! : throw _problem;

    public void Dispose()
    {
        if (!_isDisposed)
        {
            _isDisposed = true;
            _gamepads?.Dispose();
            _video?.Dispose();
        }
    }
}
