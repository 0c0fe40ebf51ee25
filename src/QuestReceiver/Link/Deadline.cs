namespace Tarvix.Quest;

/// <summary>A moment some time ahead, on the stopwatch, so that setting the wall clock neither hastens nor delays it.</summary>
internal readonly struct Deadline(TimeProvider time, TimeSpan duration)
{
    private readonly long _start = time.GetTimestamp();

    public TimeSpan Remaining => duration - time.GetElapsedTime(_start);

    public bool HasPassed => Remaining <= TimeSpan.Zero;
}
