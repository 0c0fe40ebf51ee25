using System.Collections.Concurrent;

namespace Tarvix.Platform;

/// <summary>Brings awaited steps back to the main thread, at the beginning of a later frame.</summary>
internal sealed class MainThreadContext(Log log) : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _steps = new();

    public override void Post(SendOrPostCallback d, object? state) => _steps.Enqueue((d, state));

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this the context that awaits capture, until the result is disposed.</summary>
    public Scope Enter()
    {
        var scope = new Scope(Current);
        SetSynchronizationContext(this);
        return scope;
    }

    /// <summary>Runs the steps that are waiting now; those they post in turn wait for the next frame.</summary>
    public void RunWaitingSteps()
    {
        for (var waiting = _steps.Count; waiting > 0 && _steps.TryDequeue(out var step); waiting--)
        {
            try
            {
                step.Callback(step.State);
            }
            catch (Exception exception)
            {
                log.Error("An awaited step failed.", exception);
            }
        }
    }

    public readonly struct Scope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SetSynchronizationContext(previous);
    }
}
