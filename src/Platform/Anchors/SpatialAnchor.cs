namespace Tarvix.Platform;

/// <summary>Ties its object to a place in the room: a new anchor at the object's pose, or a loaded one.</summary>
public sealed class SpatialAnchor(UnboundAnchor? bindTo = null) : Component
{
    public Guid Uuid { get; private set; }

    public bool IsLocalized => Host.Anchors.IsLocalized(Uuid);

    public bool IsTracked => Host.Anchors.IsTracked(Uuid);

    public Task<bool> WhenLocalizedAsync() => Host.Anchors.LocalizeAsync(Uuid, Timeout.InfiniteTimeSpan);

    public Task<AnchorResult> SaveAsync() => Host.Anchors.SaveAsync(Uuid);

    protected override void OnCreate() => Uuid = bindTo?.Uuid ?? Host.Anchors.Create(new Pose(Transform.Position, Transform.Rotation));
}
