namespace Tarvix.Quest;

/// <summary>Reports an outcome at once and again once the saves under way have ended, so that no status line keeps "Saving…".</summary>
internal static class SaveReport
{
    /// <summary>
    /// Runs the action now, and again in the frame in which the saves end. The tasks end on the main thread, where the
    /// continuation runs with them.
    /// </summary>
    public static void NowAndWhenSaved(this Task saves, Action report)
    {
        report();
        if (!saves.IsCompleted)
        {
            saves.ContinueWith(_ => report(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }
}
