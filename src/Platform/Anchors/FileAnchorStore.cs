using System.Numerics;
using System.Text.Json;

namespace Tarvix.Platform;

/// <summary>Anchors for a host whose room never moves: each is a pose in a file of its own.</summary>
public sealed class FileAnchorStore(string dataFolder, Log log) : IAnchorStore
{
    private readonly Dictionary<Guid, Pose> _poses = [];

    /// <inheritdoc/>
    public Guid Create(Pose pose)
    {
        var uuid = Guid.NewGuid();
        _poses[uuid] = pose;
        return uuid;
    }

    /// <inheritdoc/>
    public bool IsLocalized(Guid uuid) => _poses.ContainsKey(uuid);

    /// <summary>The same as <see cref="IsLocalized"/>: in a room that never moves every known anchor stays in view.</summary>
    public bool IsTracked(Guid uuid) => IsLocalized(uuid);

    /// <inheritdoc/>
    public bool TryGetPose(Guid uuid, out Pose pose) => _poses.TryGetValue(uuid, out pose);

    /// <summary>Whether the anchor was created or loaded, on a later frame; with nothing to look for, the time-out is not used.</summary>
    public async Task<bool> LocalizeAsync(Guid uuid, TimeSpan timeout)
    {
        await Task.Yield();
        return IsLocalized(uuid);
    }

    /// <summary>
    /// Writes the pose to Anchors/UUID.json in the data folder; "NotFound" for an unknown one, "StorageError" on failure.
    /// </summary>
    public Task<AnchorResult> SaveAsync(Guid uuid) => OnALaterFrame(() =>
    {
        if (!_poses.TryGetValue(uuid, out var pose))
        {
            return AnchorResult.Failure("NotFound");
        }

        var (p, q) = pose;
        SafeFile.Write(PathOf(uuid), JsonSerializer.SerializeToUtf8Bytes<float[]>([p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W]));
        return AnchorResult.Ok;
    });

    /// <summary>Reads the anchor's file back and localizes it; "NotFound" without a file, "InvalidData" for a damaged one.</summary>
    public Task<AnchorResult> LoadUnboundAsync(Guid uuid, List<UnboundAnchor> anchors) => OnALaterFrame(() =>
    {
        if (!File.Exists(PathOf(uuid)))
        {
            return AnchorResult.Failure("NotFound");
        }

        if (ReadPose(PathOf(uuid)) is not { } pose)
        {
            return AnchorResult.Failure("InvalidData");
        }

        _poses[uuid] = pose;
        anchors.Add(new UnboundAnchor(uuid));
        return AnchorResult.Ok;
    });

    /// <summary>
    /// Deletes the anchor's file and its lock, if there are any, and forgets its pose; "StorageError" when deleting fails.
    /// </summary>
    public Task<AnchorResult> EraseAsync(Guid uuid) => OnALaterFrame(() =>
    {
        try
        {
            File.Delete(PathOf(uuid));

            // Every location is saved under a UUID of its own, so no save is left to take turns on its lock, which goes too:
            // otherwise each location the user ever marked would leave one behind.
            File.Delete(PathOf(uuid) + SaveLock.Extension);
        }
        catch (DirectoryNotFoundException)
        {
            // No Anchors folder, so nothing was ever saved here to erase.
        }

        _poses.Remove(uuid);
        return AnchorResult.Ok;
    });

    private static Pose? ReadPose(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<float[]>(File.ReadAllBytes(path)) is { Length: 7 } values && values.All(float.IsFinite)
                ? new Pose(new Vector3(values), new Quaternion(values[3], values[4], values[5], values[6]))
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private string PathOf(Guid uuid) => Path.Combine(dataFolder, "Anchors", $"{uuid:D}.json");

    private async Task<AnchorResult> OnALaterFrame(Func<AnchorResult> operation)
    {
        await Task.Yield();
        try
        {
            return operation();
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            log.Warning($"Anchor storage failed: {exception.Message}");
            return AnchorResult.Failure("StorageError");
        }
    }
}
