/*
 * Stands in for an anchor service so that a test decides when and how its operations end. The four
 * asynchronous methods only queue work through Begin; BeginFrame later completes the queued
 * entries whose kind is not in Held. Throwing and Failing are read at that moment, not at the
 * call. Session poses are kept apart from Stored, so Restart drops the former and leaves the
 * latter.
 */
using Tarvix.Platform;

namespace Tarvix.Headless;

public enum AnchorOperation
{
    Localize,
    Save,
    Load,
    Erase,
}

/// <summary>Anchor storage in memory. Each operation completes in the next frame, unless a test holds it or makes it fail.</summary>
public sealed class ScriptedAnchors : IAnchorStore
{
    private readonly Dictionary<Guid, Pose> _poses = [];
    private readonly HashSet<Guid> _localized = [];
    private readonly List<(AnchorOperation Operation, Action Complete)> _pending = [];

    /// <summary>The anchors that survive a restart.</summary>
    public Dictionary<Guid, Pose> Stored { get; } = [];

    /// <summary>Operations of these kinds wait until they are taken out again.</summary>
    public HashSet<AnchorOperation> Held { get; } = [];

    /// <summary>Operations of these kinds report the status "Refused", or false.</summary>
    public HashSet<AnchorOperation> Failing { get; } = [];

    /// <summary>Operations of these kinds raise an error with the message "Anchor service is down".</summary>
    public HashSet<AnchorOperation> Throwing { get; } = [];

    public IEnumerable<AnchorOperation> Pending => _pending.Select(pending => pending.Operation);

    public bool Tracked { get; set; } = true;

    /// <summary>
    /// The pose is known at once, but the anchor counts as localized only after LocalizeAsync has
    /// completed, and is stored only after SaveAsync has.
    /// </summary>
    public Guid Create(Pose pose)
    {
        var uuid = Guid.NewGuid();
        _poses[uuid] = pose;
        return uuid;
    }

    public bool IsLocalized(Guid uuid) => _localized.Contains(uuid);

    public bool IsTracked(Guid uuid) => Tracked && IsLocalized(uuid);

    public bool TryGetPose(Guid uuid, out Pose pose) => _poses.TryGetValue(uuid, out pose);

    public Task<bool> LocalizeAsync(Guid uuid, TimeSpan timeout) => Begin(AnchorOperation.Localize, refusal: false, () =>
    {
        _localized.Add(uuid);
        return true;
    });

    public Task<AnchorResult> SaveAsync(Guid uuid) => Begin(AnchorOperation.Save, () =>
    {
        // Reads the pose when the operation completes, so the id must have come from Create or a
        // load since the last Restart.
        Stored[uuid] = _poses[uuid];
        return AnchorResult.Ok;
    });

    public Task<AnchorResult> LoadUnboundAsync(Guid uuid, List<UnboundAnchor> anchors) => Begin(AnchorOperation.Load, () =>
    {
        if (!Stored.TryGetValue(uuid, out var pose))
        {
            return AnchorResult.Failure("NotFound");
        }

        // A loaded anchor has a pose before it is localized: TryGetPose succeeds while IsLocalized
        // still says false.
        _poses[uuid] = pose;
        anchors.Add(new UnboundAnchor(uuid));
        return AnchorResult.Ok;
    });

    public Task<AnchorResult> EraseAsync(Guid uuid) => Begin(AnchorOperation.Erase, () =>
    {
        Stored.Remove(uuid);
        return AnchorResult.Ok;
    });

    internal void BeginFrame()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i] is var (operation, complete) && !Held.Contains(operation))
            {
                // Taken out before completing, since a continuation may run inside the call and
                // queue more. Stepping back keeps the neighbour from being skipped: after removing
                // index 1, the loop looks at index 1 again.
                _pending.RemoveAt(i--);
                complete();
            }
        }
    }

    internal void Restart()
    {
        _poses.Clear();
        _localized.Clear();
        // Tasks of dropped operations never complete, so code awaiting them does not resume.
        _pending.Clear();
    }

    private Task<AnchorResult> Begin(AnchorOperation operation, Func<AnchorResult> work) =>
        Begin(operation, AnchorResult.Failure("Refused"), work);

    private Task<T> Begin<T>(AnchorOperation operation, T refusal, Func<T> work)
    {
        var completion = new TaskCompletionSource<T>();
        _pending.Add((operation, Complete));
        return completion.Task;

        void Complete()
        {
            if (Throwing.Contains(operation))
            {
                completion.SetException(new InvalidOperationException("Anchor service is down"));
            }
            else
            {
                // A refused operation skips its work and therefore changes neither poses nor
                // storage.
                completion.SetResult(Failing.Contains(operation) ? refusal : work());
            }
        }
    }
}
