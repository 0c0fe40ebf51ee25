namespace Tarvix.Platform;

/// <summary>The outcome of an anchor operation, with a one-word name for it.</summary>
public readonly record struct AnchorResult(bool Success, string Status)
{
    /// <summary>A success, whose status is "Success".</summary>
    public static AnchorResult Ok => new(true, "Success");

    /// <summary>A failure, with the store's one-word status, such as "NotFound".</summary>
    public static AnchorResult Failure(string status) => new(false, status);
}

/// <summary>A stored anchor that is not in the scene yet; <see cref="SpatialAnchor"/> binds it to an object.</summary>
public sealed record UnboundAnchor(Guid Uuid);

/// <summary>Remembers places in the room across restarts. Every task completes on a later frame.</summary>
public interface IAnchorStore
{
    /// <summary>Makes an anchor that lasts until the application ends, unless it is saved.</summary>
    Guid Create(Pose pose);

    /// <summary>Whether the anchor's place in this room is known.</summary>
    bool IsLocalized(Guid uuid);

    /// <summary>Whether the headset sees the anchor's place at this moment; a localized anchor can lose tracking for a while.</summary>
    bool IsTracked(Guid uuid);

    /// <summary>The anchor's pose in the world, in metres; false for one that was neither created nor loaded since the start.</summary>
    bool TryGetPose(Guid uuid, out Pose pose);

    /// <summary>Looks for the anchor's place in this room: whether it was found within the time-out, which may be infinite.</summary>
    Task<bool> LocalizeAsync(Guid uuid, TimeSpan timeout);

    /// <summary>Stores a created or loaded anchor, so that <see cref="LoadUnboundAsync"/> finds it after a restart.</summary>
    Task<AnchorResult> SaveAsync(Guid uuid);

    /// <summary>Adds the stored anchor with this UUID to the list.</summary>
    Task<AnchorResult> LoadUnboundAsync(Guid uuid, List<UnboundAnchor> anchors);

    /// <summary>Removes the stored anchor with this UUID, whether it is loaded or not; one that is not stored counts as erased.</summary>
    Task<AnchorResult> EraseAsync(Guid uuid);
}
