namespace Tarvix.Platform;

/// <summary>
/// The changes that refused saves carried and that are to be forgotten, by key and count of the change, so that a save queued
/// behind one on the writer's thread leaves them out. A change made again since has a higher count and is written.
/// </summary>
internal sealed class RefusedChanges
{
    private readonly Dictionary<string, long> _refused = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>Notes the changes of a save that failed; on the writer's thread, before the next save on it runs.</summary>
    public void Add(IReadOnlyDictionary<string, long> changes)
    {
        lock (_gate)
        {
            foreach (var (key, count) in changes)
            {
                _refused[key] = Math.Max(count, _refused.GetValueOrDefault(key));
            }
        }
    }

    /// <summary>
    /// The snapshot without the refused changes: each of those keys keeps what the file holds, or, should the file be missing,
    /// what it held when the store last read it.
    /// </summary>
    /// <param name="counts">The count of each change that the snapshot carries.</param>
    /// <param name="read">What the store last read for each key that the snapshot changes; null for none.</param>
    public PreferenceFile.Snapshot Without(
        PreferenceFile.Snapshot snapshot, IReadOnlyDictionary<string, long> counts, IReadOnlyDictionary<string, string?> read)
    {
        List<string> dropped;
        lock (_gate)
        {
            dropped = [.. counts.Where(change => _refused.TryGetValue(change.Key, out var refused) && change.Value <= refused)
                .Select(change => change.Key)];
        }

        if (dropped.Count == 0)
        {
            return snapshot;
        }

        Dictionary<string, string?> changes = new(snapshot.Changes, StringComparer.Ordinal);
        Dictionary<string, string?> readBack = new(StringComparer.Ordinal);
        foreach (var key in dropped)
        {
            changes.Remove(key);
            readBack[key] = read[key];
        }

        return snapshot with { Values = PreferenceFile.WithChanges(snapshot.Values, readBack), Changes = changes };
    }
}
