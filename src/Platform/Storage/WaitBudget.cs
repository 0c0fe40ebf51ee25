namespace Tarvix.Platform;

/// <summary>
/// How long the steps of one file operation may wait, together, for other programs: taking the lock, reading and writing
/// share it, so that three steps of a background save hold the frame no longer than one would.
/// </summary>
public readonly record struct WaitBudget
{
    private readonly TimeProvider? _time;
    private readonly long _started;

    private WaitBudget(TimeProvider time, TimeSpan patience) => (_time, _started, Patience) = (time, time.GetTimestamp(), patience);

    /// <summary>How long the whole operation may wait.</summary>
    public TimeSpan Patience { get; }

    /// <summary>Whether the patience is spent, so that a held file is given up on.</summary>
    public bool IsSpent => (_time ?? TimeProvider.System).GetElapsedTime(_started) >= Patience;

    /// <summary>A budget of so long, counted from now on the system's clock.</summary>
    public static WaitBudget From(TimeSpan patience) => From(patience, TimeProvider.System);

    /// <summary>A budget of so long, counted from now on a clock: the host's, or one that a test moves on.</summary>
    public static WaitBudget From(TimeSpan patience, TimeProvider time) => new(time, patience);
}
