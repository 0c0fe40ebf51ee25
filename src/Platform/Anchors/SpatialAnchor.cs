namespace Tarvix.Platform;

/// <summary>Ties its object to a place in the room: a new anchor at the object's pose, or a loaded one.</summary>
public sealed class SpatialAnchor(UnboundAnchor? bindTo = null) : Component
{
    /// <summary>The anchor's UUID once the component is added: the loaded anchor's, or that of a new one at the object's pose.</summary>
    public Guid Uuid { get; private set; }

    /// <summary>Whether the host knows where the anchor is in this room.</summary>
    public bool IsLocalized => Host.Anchors.IsLocalized(Uuid);

    /// <summary>Whether the headset sees the anchor's place at this moment.</summary>
    public bool IsTracked => Host.Anchors.IsTracked(Uuid);

    /// <summary>Completes on a later frame with whether the anchor was localized; it waits without a time-out.</summary>
    public Task<bool> WhenLocalizedAsync() => Host.Anchors.LocalizeAsync(Uuid, Timeout.InfiniteTimeSpan);

    /// <summary>Stores the anchor, so that its UUID loads it again after a restart.</summary>
    public Task<AnchorResult> SaveAsync() => Host.Anchors.SaveAsync(Uuid);

    /// <summary>Takes the loaded anchor, or creates one at the object's pose in the world.</summary>
    protected override void OnCreate() => Uuid = bindTo?.Uuid ?? Host.Anchors.Create(new Pose(Transform.Position, Transform.Rotation));
}
