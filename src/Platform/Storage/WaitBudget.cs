using System.Diagnostics;

namespace Tarvix.Platform;

/// <summary>
/// How long the steps of one file operation may wait, together, for other programs: taking the lock, reading and writing
/// share it, so that three steps of a background save hold the frame no longer than one would.
/// </summary>
public readonly record struct WaitBudget
{
    private readonly long _started;

    private WaitBudget(long started, TimeSpan patience) => (_started, Patience) = (started, patience);

    /// <summary>How long the whole operation may wait.</summary>
    public TimeSpan Patience { get; }

    /// <summary>Whether the patience is spent, so that a held file is given up on.</summary>
    public bool IsSpent => Stopwatch.GetElapsedTime(_started) >= Patience;

    /// <summary>A budget of so long, counted from now.</summary>
    public static WaitBudget From(TimeSpan patience) => new(Stopwatch.GetTimestamp(), patience);
}
