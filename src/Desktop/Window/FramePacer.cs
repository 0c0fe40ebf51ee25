using System.Diagnostics;

namespace Tarvix.Desktop;

/// <summary>Sleeps away what is left of each frame, so that the loop never spins.</summary>
internal sealed class FramePacer
{
    private const double FramesPerSecond = 72;

    // Vertical sync sets the pace where it works. A slightly faster limit covers a hidden window, for which it doesn't.
    private const double SyncHeadroom = 1.2;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _due;

    public void Wait(float? refreshRate)
    {
        _due += TimeSpan.FromSeconds(1 / (refreshRate * SyncHeadroom ?? FramesPerSecond));
        var remaining = _due - _clock.Elapsed;
        if (remaining > TimeSpan.Zero)
        {
            Thread.Sleep(remaining);
        }
        else
        {
            _due -= remaining;
        }
    }
}
