namespace Tarvix.Tests;

/// <summary>
/// The clock of a test's saves: it keeps pace with the system's, or stands still until the test moves it on, and it counts how
/// often it is read. A save that waits for a file that somebody holds reads it once a try, so that while it stands still the
/// patience is spent only when the test says, however fast or slow the machine is.
/// </summary>
internal sealed class CountedClock : TimeProvider
{
    private readonly Lock _gate = new();
    private long _reads;
    private long _moved;
    private long? _standingAt;

    /// <param name="standing">Whether it starts standing still.</param>
    public CountedClock(bool standing = true) => _standingAt = standing ? TimeProvider.System.GetTimestamp() : null;

    public override long TimestampFrequency => TimeProvider.System.TimestampFrequency;

    public override long GetTimestamp()
    {
        Interlocked.Increment(ref _reads);
        lock (_gate)
        {
            return (_standingAt ?? TimeProvider.System.GetTimestamp()) + _moved;
        }
    }

    /// <summary>Stops the clock where it is: a frame that waited for a held file now would wait for ever.</summary>
    public void StandStill()
    {
        lock (_gate)
        {
            _standingAt ??= TimeProvider.System.GetTimestamp();
        }
    }

    /// <summary>Lets it keep pace with the system's clock again, which has gone on meanwhile.</summary>
    public void Go()
    {
        lock (_gate)
        {
            _standingAt = null;
        }
    }

    public void Advance(TimeSpan by)
    {
        lock (_gate)
        {
            _moved += (long)(by.TotalSeconds * TimestampFrequency);
        }
    }

    /// <summary>Waits until the clock has been read so many more times than now, as a waiter does that tried again meanwhile.</summary>
    public void WaitForReads(int count)
    {
        var until = Interlocked.Read(ref _reads) + count;
        Patience.WaitUntil(() => Interlocked.Read(ref _reads) >= until, $"{count} more reads of the clock");
    }
}
