using System.Diagnostics;
using static SDL.SDL3;

namespace Tarvix.Desktop;

/// <summary>Waits out what is left of each frame, so that the loop never spins. A window at rest wakes for an event.</summary>
internal sealed unsafe class FramePacer
{
    private const double FramesPerSecond = 72;

    // Vertical sync sets the pace where it works. A slightly faster limit covers a hidden window, for which it doesn't.
    private const double SyncHeadroom = 1.2;

    // At rest an event begins the next frame at once, but a stream of events that changes nothing, such as a gamepad's
    // jittering stick, must not bring frames closer together than this part of one.
    private const double ShortestFrame = 0.5;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _due;

    /// <param name="refreshRate">The display's, where vertical sync works; otherwise null.</param>
    /// <param name="presented">
    /// Whether the frame just run went to the screen. One that did not waits for no vertical sync, so the pacer keeps the
    /// display's rate itself, and an event that comes first begins the next frame at once.
    /// </param>
    public void Wait(float? refreshRate, bool presented = true)
    {
        var frame = TimeSpan.FromSeconds(1 / ((presented ? refreshRate * SyncHeadroom : refreshRate) ?? FramesPerSecond));
        var began = _due;
        _due += frame;
        if (_due <= _clock.Elapsed)
        {
            // A frame that came late starts the count anew rather than hurrying the ones after it.
            _due = _clock.Elapsed;
        }
        else if (presented)
        {
            SleepUntil(_due);
        }
        else
        {
            while (_due - _clock.Elapsed is { Ticks: > 0 } remaining)
            {
                // Without an event to fill in, the event stays in the queue for the frame to read.
                if (SDL_WaitEventTimeout(null, (int)Math.Ceiling(remaining.TotalMilliseconds)))
                {
                    SleepUntil(began + frame * ShortestFrame);
                    _due = _clock.Elapsed;
                    break;
                }
            }
        }
    }

    private void SleepUntil(TimeSpan time)
    {
        if (time - _clock.Elapsed is { Ticks: > 0 } remaining)
        {
            Thread.Sleep(remaining);
        }
    }
}
