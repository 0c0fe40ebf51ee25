namespace Tarvix.Platform;

/// <summary>
/// Runs the work on one stored file off the main thread, one step after another in the order it was asked, so that a later
/// save never lands before an earlier one. <see cref="FileWriters"/> hands out the one writer of each file.
/// </summary>
/// <remarks>
/// A thread of its own runs the steps while there are any and ends when there are none. Not the thread pool: a step may wait
/// seconds for a flush to the disk or for another program, and pool threads blocked like that starve all other work.
/// </remarks>
public sealed class FileWriter
{
    private readonly Queue<Action> _steps = new();
    private readonly Lock _gate = new();
    private readonly FileWriters _owner;
    private bool _isRunning;

    internal FileWriter(string path, FileWriters owner) => (StoredPath, _owner) = (path, owner);

    /// <summary>The real path of the file, links resolved, by which its writer is known.</summary>
    public string StoredPath { get; }

    /// <summary>Whether a step runs or waits its turn.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate)
            {
                return _isRunning;
            }
        }
    }

    /// <summary>
    /// Queues a step behind those asked before. It runs on the writer's thread, so it must touch nothing of the main thread:
    /// it gets what it needs as a snapshot and gives back a result that the main thread applies in a later frame.
    /// </summary>
    public PendingWrite<T> Run<T>(Func<T> step)
    {
        var pending = new PendingWrite<T>(step);
        lock (_gate)
        {
            _steps.Enqueue(pending.Run);
            if (!_isRunning)
            {
                _isRunning = true;

                new Thread(RunSteps) { IsBackground = true, Name = "Writer of " + Path.GetFileName(StoredPath) }.Start();
            }
        }

        return pending;
    }

    /// <summary>Waits until every step asked so far has run, at most so long; false when some are still under way.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var last = Run(() => true);
        return last.Wait(timeout);
    }

    private void RunSteps()
    {
        while (true)
        {
            Action step;
            lock (_gate)
            {
                if (!_steps.TryDequeue(out step!))
                {
                    _isRunning = false;
                    return;
                }
            }

            // Here rather than on the frame, which names a path and takes its writer without following its links each time.
            _owner.Confirm(this);
            step();
        }
    }
}
