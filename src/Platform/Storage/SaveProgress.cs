namespace Tarvix.Platform;

/// <summary>How far a save on a writer's thread has come, for the page that waits for it on the main thread.</summary>
internal sealed class SaveProgress
{
    private volatile bool _isWaitingForOthers = true;

    /// <summary>Whether it still takes the lock or reads the file, which another program may hold; after that it writes.</summary>
    public bool IsWaitingForOthers => _isWaitingForOthers;

    public void Writing() => _isWaitingForOthers = false;
}
