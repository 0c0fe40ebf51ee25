namespace Tarvix.Tests;

/// <summary>
/// Something held on a thread of its own until disposed, as another process holds it: save locks taken by a save under way, or
/// a file that another program keeps open without sharing it. Taking and letting go wait for nothing of the thread pool.
/// </summary>
internal sealed class HeldElsewhere : IDisposable
{
    private readonly ManualResetEventSlim _release = new();
    private readonly Thread _thread;
    private Exception? _failure;

    private HeldElsewhere(Func<IDisposable> take)
    {
        using var taken = new ManualResetEventSlim();
        _thread = new Thread(() =>
        {
            try
            {
                using var held = take();
                taken.Set();
                _release.Wait(Patience.Limit);
            }
            catch (Exception exception)
            {
                _failure = exception;
                taken.Set();
            }
        });

        // A taking of the save locks is handed to the writes it covers, never kept for the flow of work, so the thread inherits
        // nothing of the test's: it waits for a lock the test holds as another process's save would.
        _thread.Start();
        Assert.True(taken.Wait(Patience.Limit), "The holder took nothing in time.");
        Assert.Null(_failure);
    }

    /// <summary>Saves of some files under way, as another process's would be.</summary>
    public static HeldElsewhere Saving(params string[] paths) => new(() => SafeFile.Lock(paths, WaitBudget.From(SafeFile.Patience)));

    /// <summary>A file that another program has open without sharing it, made empty if it is not there.</summary>
    public static HeldElsewhere Open(string path) =>
        new(() => File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));

    public void Dispose()
    {
        _release.Set();
        _thread.Join();
        _release.Dispose();
    }
}
