namespace Tarvix.Tests;

/// <summary>
/// A clock that stands still until the test moves it on, and counts how often it is read: a save that waits for a file that
/// somebody holds reads it once a try, so its patience is spent when the test says, however fast the machine is.
/// </summary>
internal sealed class CountedClock : TimeProvider
{
    private long _ticks;
    private long _reads;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        Interlocked.Increment(ref _reads);
        return Interlocked.Read(ref _ticks);
    }

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);

    /// <summary>Waits until the clock has been read so many more times than now, as a waiter does that tried again meanwhile.</summary>
    public void WaitForReads(int count)
    {
        var until = Interlocked.Read(ref _reads) + count;
        Patience.WaitUntil(() => Interlocked.Read(ref _reads) >= until, $"{count} more reads of the clock");
    }
}
