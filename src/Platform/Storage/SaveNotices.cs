namespace Tarvix.Platform;

/// <summary>What the pages say while a save is under way, and when they begin to say it.</summary>
public static class SaveNotices
{
    /// <summary>
    /// A save that ends sooner shows its result without a word of its progress: a notice that flashes for a moment and goes
    /// reads as something gone wrong. Counted in frames' time, from the frame that asked for the save.
    /// </summary>
    public const double QuietSeconds = 0.5;

    /// <summary>For a save that has its locks, or waits its turn behind the saves asked before it.</summary>
    public const string Saving = "Saving…";

    /// <summary>For a save that gives up when its patience is spent.</summary>
    public static string Waiting(string path) => $"Waiting for another program that holds {path}…";

    /// <summary>For a save that is tried again until it lands.</summary>
    public static string WaitingToRetry(string path) =>
        $"Waiting for another program that holds {path}; it will be saved when that program lets go.";

    /// <summary>Whether a save asked in the frame of one time has run long enough by another to be told.</summary>
    public static bool IsDue(double askedAt, double now) => now - askedAt >= QuietSeconds;
}
