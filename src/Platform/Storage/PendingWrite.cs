using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Tarvix.Platform;

/// <summary>A step queued on a <see cref="FileWriter"/>: whether it has run yet, how long it has been running, and its result.</summary>
public sealed class PendingWrite<T>
{
    private readonly Func<T> _step;
    private readonly object _gate = new();
    private long _startedAt;
    private bool _isDone;
    private T? _result;
    private ExceptionDispatchInfo? _fault;

    internal PendingWrite(Func<T> step) => _step = step;

    /// <summary>Whether the step has ended, so that <see cref="Result"/> can be taken.</summary>
    public bool IsDone
    {
        get
        {
            lock (_gate)
            {
                return _isDone;
            }
        }
    }

    /// <summary>How long the step has been running: zero while it waits for the steps before it.</summary>
    public TimeSpan Running => Volatile.Read(ref _startedAt) is var started and not 0 ? Stopwatch.GetElapsedTime(started) : TimeSpan.Zero;

    /// <summary>
    /// The exception that the step raised, once it has ended, or null: read it before <see cref="Result"/>, so that a fault of the
    /// program ends what waited for the step as a failure rather than raise out of the frame that applies it.
    /// </summary>
    public Exception? Fault
    {
        get
        {
            lock (_gate)
            {
                return _fault?.SourceException;
            }
        }
    }

    /// <summary>What the step gave; an exception that it raised is raised here, on the thread that takes the result.</summary>
    /// <exception cref="InvalidOperationException">The step has not ended yet.</exception>
    public T Result
    {
        get
        {
            lock (_gate)
            {
                if (!_isDone)
                {
                    throw new InvalidOperationException("The step has not ended yet.");
                }
            }

            _fault?.Throw();
            return _result!;
        }
    }

    /// <summary>Waits for the step to end, at most so long, or for <see cref="Timeout.InfiniteTimeSpan"/> until it does.</summary>
    public bool Wait(TimeSpan timeout)
    {
        var started = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (!_isDone)
            {
                var left = timeout == Timeout.InfiniteTimeSpan ? timeout : timeout - Stopwatch.GetElapsedTime(started);
                if ((left != Timeout.InfiniteTimeSpan && left <= TimeSpan.Zero) || !Monitor.Wait(_gate, left))
                {
                    return _isDone;
                }
            }

            return true;
        }
    }

    internal void Run()
    {
        Volatile.Write(ref _startedAt, Stopwatch.GetTimestamp());
        T? result = default;
        ExceptionDispatchInfo? fault = null;
        try
        {
            result = _step();
        }
        catch (Exception exception)
        {
            // Handed to the thread that applies the result, where a fault of the program shows as it would without the writer.
            fault = ExceptionDispatchInfo.Capture(exception);
        }

        lock (_gate)
        {
            (_result, _fault, _isDone) = (result, fault, true);
            Monitor.PulseAll(_gate);
        }
    }
}
