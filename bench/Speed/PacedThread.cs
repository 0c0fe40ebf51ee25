namespace Tarvix.Bench;

/// <summary>Does something a fixed number of times at a steady rate, on a thread of its own.</summary>
internal sealed class PacedThread : IDisposable
{
    private readonly Thread _thread;

    public PacedThread(int count, double perSecond, Action<int> action)
    {
        _thread = new Thread(() =>
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++)
            {
                while (Stopwatch.GetElapsedTime(start).TotalSeconds < (i + 1) / perSecond)
                {
                    Thread.Sleep(1);
                }

                action(i);
            }
        });
        _thread.Start();
    }

    /// <summary>Waits for the last time.</summary>
    public void Dispose() => _thread.Join();
}
