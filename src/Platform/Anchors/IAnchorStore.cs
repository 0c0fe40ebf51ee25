namespace Tarvix.Platform;

/// <summary>The outcome of an anchor operation, with a one-word name for it.</summary>
public readonly record struct AnchorResult(bool Success, string Status)
{
    public static AnchorResult Ok => new(true, "Success");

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

    bool IsTracked(Guid uuid);

    bool TryGetPose(Guid uuid, out Pose pose);

    Task<bool> LocalizeAsync(Guid uuid, TimeSpan timeout);

    Task<AnchorResult> SaveAsync(Guid uuid);

    /// <summary>Adds the stored anchor with this UUID to the list.</summary>
    Task<AnchorResult> LoadUnboundAsync(Guid uuid, List<UnboundAnchor> anchors);

    Task<AnchorResult> EraseAsync(Guid uuid);
}
