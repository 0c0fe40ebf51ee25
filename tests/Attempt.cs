using System.Runtime.ExceptionServices;

namespace Tarvix.Tests;

/// <summary>Work on a thread of its own, which starts at once however busy the thread pool is, and which a test can see wait.</summary>
internal sealed class Attempt<T>
{
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _failure;

    public Attempt(Func<T> work)
    {
        _thread = new Thread(() =>
        {
            try
            {
                _result = work();
            }
            catch (Exception exception)
            {
                _failure = ExceptionDispatchInfo.Capture(exception);
            }
        });
        _thread.Start();
    }

    /// <summary>Whether it is asleep or blocked, as a retry of a file that somebody holds is between its tries.</summary>
    public bool IsWaiting => (_thread.ThreadState & ThreadState.WaitSleepJoin) != 0;

    public bool IsCompleted => !_thread.IsAlive;

    /// <summary>Waits for the work to end and gives what it returned, or raises what it raised.</summary>
    public T Result
    {
        get
        {
            Assert.True(_thread.Join(Patience.Limit), "The attempt did not end.");
            _failure?.Throw();
            return _result!;
        }
    }

    /// <summary>Waits until the work waits, or has ended, and tells which.</summary>
    public bool IsSeenWaiting()
    {
        Patience.WaitUntil(() => IsWaiting || IsCompleted, "the attempt to wait or end");
        return !IsCompleted;
    }
}
