using System.Diagnostics;

namespace Tarvix.Platform;

/// <summary>
/// How long the steps of one file operation may wait, together, for other programs: taking the lock, reading and writing
/// share it, so that three steps of a background save hold the frame no longer than one would.
/// </summary>
public readonly record struct WaitBudget
{
    private readonly long _started;
    private readonly ClosingPatience? _closing;

    private WaitBudget(long started, TimeSpan patience, ClosingPatience? closing) =>
        (_started, Patience, _closing) = (started, patience, closing);

    /// <summary>How long the whole operation may wait.</summary>
    public TimeSpan Patience { get; }

    /// <summary>
    /// Whether the patience is spent, so that a held file is given up on; once the scene ends, whether its one patience is.
    /// </summary>
    public bool IsSpent => _closing is { HasBegun: true } closing ? closing.IsSpent : Stopwatch.GetElapsedTime(_started) >= Patience;

    /// <summary>A budget of so long, counted from now.</summary>
    public static WaitBudget From(TimeSpan patience) => new(Stopwatch.GetTimestamp(), patience, null);

    /// <summary>
    /// A budget of so long, counted from now, that gives way to the patience of the scene's end once that begins: a save under
    /// way then, or asked after it, waits for that patience and no other.
    /// </summary>
    public static WaitBudget From(TimeSpan patience, ClosingPatience? closing) => new(Stopwatch.GetTimestamp(), patience, closing);
}
