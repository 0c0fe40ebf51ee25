namespace Tarvix.Platform;

/// <summary>
/// How long the steps of one file operation may wait, together, for other programs: taking the lock, reading and writing
/// share it, so that three steps of a background save hold the frame no longer than one would.
/// </summary>
public readonly record struct WaitBudget
{
    private readonly TimeProvider? _time;
    private readonly long _started;
    private readonly ClosingPatience? _closing;

    private WaitBudget(TimeProvider time, TimeSpan patience, ClosingPatience? closing) =>
        (_time, _started, Patience, _closing) = (time, time.GetTimestamp(), patience, closing);

    /// <summary>How long the whole operation may wait.</summary>
    public TimeSpan Patience { get; }

    /// <summary>
    /// Whether the patience is spent, so that a held file is given up on; once the scene ends, whether its one patience is.
    /// </summary>
    public bool IsSpent => _closing is { HasBegun: true } closing
        ? closing.IsSpent
        : (_time ?? TimeProvider.System).GetElapsedTime(_started) >= Patience;

    /// <summary>A budget of so long, counted from now on the system's clock.</summary>
    public static WaitBudget From(TimeSpan patience) => From(patience, TimeProvider.System);

    /// <summary>A budget of so long, counted from now on a clock: the host's, or one that a test moves on.</summary>
    public static WaitBudget From(TimeSpan patience, TimeProvider time) => new(time, patience, null);

    /// <summary>
    /// A budget of so long, counted from now on a clock, that gives way to the patience of the scene's end once that begins: a
    /// save under way then, or asked after it, waits for that patience and no other.
    /// </summary>
    public static WaitBudget From(TimeSpan patience, TimeProvider time, ClosingPatience? closing) => new(time, patience, closing);
}
