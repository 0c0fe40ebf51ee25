namespace Tarvix.Quest;

/// <summary>Starts work that blocks on a socket.</summary>
internal static class Background
{
    /// <summary>Gives the work a thread of its own: waiting for the S3 must not hold up the game's thread pool.</summary>
    public static Task Run(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
