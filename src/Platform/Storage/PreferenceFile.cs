using System.Buffers;
using System.Text.Json;

namespace Tarvix.Platform;

/// <summary>
/// The preferences' file as a save on the writer's thread sees it: read under the lock, a snapshot's changes put on top, and
/// written. It touches nothing of the store, whose main thread applies the outcome.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// Reads the file and puts the changes on top under one lock, so that another copy saving at the same moment loses none of
    /// its changes, and writes the result when it differs; with no changes it only reads. A damaged file is set aside first.
    /// </summary>
    public static Outcome Store(string path, Snapshot snapshot)
    {
        List<(LogLevel, string)> notes = [];

        // One wait for the lock, the read and the write together: a save that nobody asked for waits no longer than its
        // patience, and one that somebody asked for waits its two seconds once.
        var budget = WaitBudget.From(snapshot.Patience, snapshot.Time, snapshot.Closing);
        Dictionary<string, string>? stored = null;
        try
        {
            if (snapshot.Changes.Count == 0)
            {
                stored = Read(path, budget, notes, out var isDamaged);
                if (isDamaged)
                {
                    TrySetAside(path, notes);
                }

                return new(stored ?? [], null, notes);
            }

            using (var saving = SafeFile.Lock(path, budget))
            {
                stored = Read(path, budget, notes, out var isDamaged);
                if (isDamaged)
                {
                    SetAside(path, notes);
                }

                snapshot.Progress.Writing();
                var merged = stored is null ? new(snapshot.Values, StringComparer.Ordinal) : WithChanges(stored, snapshot.Changes);
                if (stored is null || !IsSame(stored, merged))
                {
                    SafeFile.Write(saving, path, Serialize(merged), budget);
                }

                return new(merged, null, notes);
            }
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            return new(stored, exception.Message, notes, IsHeld(exception));
        }
    }

    // The wait for the lock ends in an error of its own, whose cause is the holder's.
    private static bool IsHeld(Exception exception) =>
        exception is FileHeldException || SafeFile.IsSharingViolation(exception)
        || (exception.InnerException is { } cause && SafeFile.IsSharingViolation(cause));

    /// <summary>Stored values with changes on top: a key set holds its new value, a key removed (null) is gone.</summary>
    public static Dictionary<string, string> WithChanges(Dictionary<string, string> stored, IReadOnlyDictionary<string, string?> changes)
    {
        Dictionary<string, string> merged = new(stored, StringComparer.Ordinal);
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                merged.Remove(key);
            }
            else
            {
                merged[key] = value;
            }
        }

        return merged;
    }

    /// <summary>The values in the file; null when it is missing or damaged, and then <paramref name="isDamaged"/> says which.</summary>
    /// <exception cref="IOException">The file is there but could not be read, as while another program holds it.</exception>
    public static Dictionary<string, string>? Read(string path, WaitBudget budget, List<(LogLevel, string)> notes, out bool isDamaged)
    {
        isDamaged = false;
        if (SafeFile.ReadAllText(path, budget) is not { } text)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            Dictionary<string, string> values = new(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                values[entry.Name] = entry.Value.GetString() ?? "";
            }

            return values;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            notes.Add((LogLevel.Warning, $"The stored preferences could not be read: {exception.Message}"));
            isDamaged = true;
            return null;
        }
    }

    /// <summary>Sets a damaged file aside as <see cref="SetAside"/> does; a failure is noted, and the next save tries again.</summary>
    public static void TrySetAside(string path, List<(LogLevel, string)> notes)
    {
        try
        {
            SetAside(path, notes);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            // Every save tries again first, and fails rather than overwrite the file.
            notes.Add((LogLevel.Warning, $"The unreadable preferences could not be set aside: {exception.Message}"));
        }
    }

    /// <summary>
    /// Keeps a damaged file as "<c>preferences.json.unreadable-N</c>" beside the file itself: through a link, beside the file
    /// that it leads to, and the link stays, so that the next save writes the new file where the link points.
    /// </summary>
    private static void SetAside(string path, List<(LogLevel, string)> notes)
    {
        var stored = SafeFile.StoredPath(path);
        if (File.Exists(stored))
        {
            var aside = Enumerable.Range(1, int.MaxValue).Select(n => $"{stored}.unreadable-{n}").First(name => !Path.Exists(name));
            File.Move(stored, aside);
            notes.Add((LogLevel.Warning, $"The unreadable preferences were kept as {aside}."));
        }
    }

    private static bool IsSame(Dictionary<string, string> stored, Dictionary<string, string> merged) =>
        stored.Count == merged.Count && stored.All(entry => merged.TryGetValue(entry.Key, out var value) && value == entry.Value);

    private static ReadOnlySpan<byte> Serialize(Dictionary<string, string> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(entry => entry.Key, StringComparer.Ordinal))
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
        }

        return buffer.WrittenSpan;
    }

    /// <summary>
    /// What a save takes to the writer: every value in memory, the changes to put on top, its patience and the clock that counts it.
    /// </summary>
    /// <param name="Values">What the file is to hold when it is missing or damaged.</param>
    /// <param name="Changes">Each key set or removed since it was saved, with its value, null for a removal.</param>
    /// <param name="Closing">The patience of the scene's end, which the save's own gives way to once it begins.</param>
    public sealed record Snapshot(
        Dictionary<string, string> Values,
        Dictionary<string, string?> Changes,
        TimeSpan Patience,
        TimeProvider Time,
        SaveProgress Progress,
        ClosingPatience? Closing = null);

    /// <summary>
    /// What the file holds after the save, null when it could not be read; the reason it failed; what to log; whether it failed
    /// because another program or save held the file or its lock.
    /// </summary>
    public sealed record Outcome(
        Dictionary<string, string>? Stored, string? Error, List<(LogLevel Level, string Message)> Notes, bool IsHeld = false);
}
