namespace Tarvix.Tests;

/// <summary>A save of a file under way on a thread of its own, which shares nothing with the test's work.</summary>
internal sealed class HeldElsewhere : IDisposable
{
    private readonly ManualResetEventSlim _taken = new();
    private readonly ManualResetEventSlim _release = new();
    private readonly Thread _thread;

    public HeldElsewhere(string path)
    {
        _thread = new Thread(() =>
        {
            using (SafeFile.Lock(path))
            {
                _taken.Set();
                _release.Wait(Patience.Limit);
            }
        });
        _thread.UnsafeStart();
        Assert.True(_taken.Wait(Patience.Limit));
    }

    public void Dispose()
    {
        _release.Set();
        _thread.Join();
    }
}
