namespace Tarvix.Platform;

/// <summary>
/// The one patience that the end of a scene gives the saves under way, and those it asks for itself, all together: once it has
/// begun, every wait of theirs for another program ends when it is spent, so that five saves of a held file wait once, not five
/// times, and a file that is still held then is refused at the first try.
/// </summary>
public sealed class ClosingPatience
{
    private Closing? _closing;

    /// <summary>Whether the end has begun, from which on the waits of the writers' saves count this patience alone.</summary>
    public bool HasBegun => Volatile.Read(ref _closing) is not null;

    /// <summary>Whether it has begun and is spent.</summary>
    public bool IsSpent => Volatile.Read(ref _closing) is { } closing && closing.Clock.GetElapsedTime(closing.Started) >= closing.Patience;

    /// <summary>Begins it now, so long on a clock; a second call keeps the first.</summary>
    public void Begin(TimeProvider clock, TimeSpan patience) =>
        Interlocked.CompareExchange(ref _closing, new(clock, clock.GetTimestamp(), patience), null);

    private sealed record Closing(TimeProvider Clock, long Started, TimeSpan Patience);
}
