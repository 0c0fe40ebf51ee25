using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Tarvix.Platform;

/// <summary>Small values that survive a restart, kept as one JSON object of texts. Main thread only.</summary>
public sealed class PreferenceStore
{
    /// <summary>The store's file in the data folder.</summary>
    public const string FileName = "preferences.json";

    // Counted from the end of the attempt before, so that a wait for another program never makes the next one follow at once.
    private const double RetrySeconds = 1;

    private readonly string _path;
    private readonly Log _log;
    private Dictionary<string, string> _values;

    /// <summary>What the file held when this store last read or wrote it; empty while it could not be read.</summary>
    private Dictionary<string, string> _saved;

    private bool _fileIsUnreadable;
    private bool _hasUnannouncedStoredValues;

    /// <summary>Keys removed while the stored values could not be read, which this copy never held, to remove from them too.</summary>
    private readonly HashSet<string> _removedUnread = new(StringComparer.Ordinal);

    /// <summary>When a failed save or read is tried again; null when it failed just now and the time is yet to be set.</summary>
    private double? _nextRetry;

    /// <summary>
    /// Reads the store of a folder; a damaged file is set aside and the store starts empty. A file that is there but cannot be
    /// read now leaves the store empty too, until a retry or a save can read it and takes its values.
    /// </summary>
    public PreferenceStore(string folder, Log log)
    {
        _path = Path.Combine(folder, FileName);
        _log = log;
        _values = Load();
        _saved = new(_values);
    }

    /// <summary>Raised with the reason when a call of <see cref="Save()"/> fails; the retries that follow stay quiet.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>
    /// Raised once the stored values, which could not be read at the start, have been read: every key now holds its stored
    /// value, or the value that this copy gave it meanwhile.
    /// </summary>
    public event Action? StoredValuesArrived;

    /// <summary>Why the last save failed, or null while everything is on the disk.</summary>
    public string? SaveError { get; private set; }

    /// <summary>The keys whose value or removal is not on the disk yet, in ordinal order.</summary>
    public IReadOnlyList<string> UnsavedKeys =>
        [
            .. _values.Keys.Union(_saved.Keys)
                .Where(key => _values.GetValueOrDefault(key) != _saved.GetValueOrDefault(key))
                .Union(_removedUnread)
                .Order(StringComparer.Ordinal),
        ];

    /// <summary>
    /// Why the stored values could not be read, while the file is there and they are not yet known; null once they are, or
    /// when there were none. Meanwhile every key reads as this copy left it, and nothing should be stored in ignorance of them.
    /// </summary>
    public string? ReadError { get; private set; }

    /// <summary>Whether the key holds a value, saved or not.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The value of the key, or the fallback when it holds none.</summary>
    public string GetString(string key, string fallback = "") => _values.GetValueOrDefault(key, fallback);

    /// <summary>The value of the key read as an invariant integer, or the fallback when it holds none or another text.</summary>
    public int GetInt(string key, int fallback = 0) =>
        int.TryParse(GetString(key), CultureInfo.InvariantCulture, out var value) ? value : fallback;

    /// <summary>Sets the key's value in memory; <see cref="Save()"/> writes it.</summary>
    public void SetString(string key, string value)
    {
        _values[key] = value;
        _removedUnread.Remove(key);
    }

    /// <summary>Sets the key's value as an invariant integer; <see cref="Save()"/> writes it.</summary>
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Removes the key in memory; <see cref="Save()"/> removes it from the file.</summary>
    public void DeleteKey(string key)
    {
        _values.Remove(key);
        if (ReadError is not null)
        {
            _removedUnread.Add(key);
        }
    }

    /// <summary>
    /// Writes the store if it changed, waiting about two seconds at most for another program that is saving it. A failure
    /// is logged, kept in <see cref="SaveError"/> and tried again about every second while the scene runs.
    /// </summary>
    public bool Save() => Save(SafeFile.Patience);

    /// <summary>
    /// Writes the store as <see cref="Save()"/> does, waiting at most so long for another program: a save that nobody is
    /// waiting for passes <see cref="SafeFile.BriefPatience"/> and leaves a file that is held to the retries.
    /// </summary>
    public bool Save(TimeSpan patience)
    {
        // A brief save joins a failed one, which is tried again within a second anyway, so that no frame waits for both.
        if (SaveError is not null && patience <= SafeFile.BriefPatience)
        {
            return false;
        }

        Write(patience);
        var failure = SaveError;
        AnnounceStoredValues();
        if (failure is not null)
        {
            SaveFailed?.Invoke(failure);
        }

        return failure is null;
    }

    /// <summary>
    /// Tries a failed save, or a read of stored values that could not be read, again when it is due, holding the frame a
    /// moment at most.
    /// </summary>
    internal void RetryWhenDue(FrameClock clock)
    {
        if ((SaveError is null && ReadError is null) || clock.RealTime < _nextRetry)
        {
            return;
        }

        // What failed just now is first tried again a second after the frame that follows it. A save reads the file first.
        if (_nextRetry is not null)
        {
            if (SaveError is not null)
            {
                Write(SafeFile.BriefPatience);
            }
            else
            {
                ReadStoredValues();
            }

            AnnounceStoredValues();
        }

        _nextRetry = clock.RealTime + RetrySeconds;
    }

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

    private void Write(TimeSpan patience)
    {
        // One wait for the lock, the read and the write together, so that a save that nobody asked for holds the frame no
        // longer than its patience, and one that somebody asked for waits its two seconds once.
        var budget = WaitBudget.From(patience);
        try
        {
            if (HasChanges())
            {
                // Read and written under one lock, so that another copy saving at the same moment loses none of its changes.
                using (var saving = SafeFile.Lock(_path, budget))
                {
                    SetAsideUnreadableFile();
                    SafeFile.Write(saving, _path, Serialize(MergeWithFile(budget)), budget);
                }

                _saved = new(_values);
            }
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            if (exception.Message != SaveError)
            {
                _log.Error($"Preferences could not be saved: {exception.Message}");
            }

            SaveError = exception.Message;
            _nextRetry = null;
            return;
        }

        if (SaveError is not null)
        {
            _log.Info("Preferences are saved again.");
            SaveError = null;
        }
    }

    private bool HasChanges()
    {
        foreach (var (key, value) in _values)
        {
            if (_saved.GetValueOrDefault(key) != value)
            {
                return true;
            }
        }

        return _values.Count != _saved.Count || _removedUnread.Count > 0;
    }

    /// <summary>What the file holds now with this store's changes, since another copy of the application may share it.</summary>
    private Dictionary<string, string> MergeWithFile(WaitBudget budget)
    {
        var stored = ReadFile(budget);
        if (ReadError is not null)
        {
            TakeStoredValues(stored ?? []);
        }

        if (stored is null)
        {
            SetAsideUnreadableFile();
            return _values;
        }

        return WithChangesOn(stored);
    }

    /// <summary>Stored values with this store's own changes on top: what it set since, and without what it deleted.</summary>
    private Dictionary<string, string> WithChangesOn(Dictionary<string, string> stored)
    {
        Dictionary<string, string> merged = new(stored);
        foreach (var (key, value) in _values)
        {
            if (_saved.GetValueOrDefault(key) != value)
            {
                merged[key] = value;
            }
        }

        foreach (var key in _saved.Keys.Concat(_removedUnread))
        {
            if (!_values.ContainsKey(key))
            {
                merged.Remove(key);
            }
        }

        return merged;
    }

    /// <summary>Takes values that could not be read before, keeping this store's changes unsaved on top of them.</summary>
    private void TakeStoredValues(Dictionary<string, string> stored)
    {
        (_values, _saved) = (WithChangesOn(stored), stored);
        _removedUnread.Clear();
        ReadError = null;
        _hasUnannouncedStoredValues = true;
        _log.Info("The stored preferences can be read now and apply.");
    }

    /// <summary>Tries once more, briefly, to read stored values that could not be read; a file that is still held waits.</summary>
    private void ReadStoredValues()
    {
        try
        {
            TakeStoredValues(ReadFile(WaitBudget.From(SafeFile.BriefPatience)) ?? []);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            ReadError = exception.Message;
            return;
        }

        TrySetAsideUnreadableFile();
    }

    // Only once the operation has ended, so that a listener that saves at once starts a save of its own.
    private void AnnounceStoredValues()
    {
        if (_hasUnannouncedStoredValues)
        {
            _hasUnannouncedStoredValues = false;
            StoredValuesArrived?.Invoke();
        }
    }

    private Dictionary<string, string> Load()
    {
        Dictionary<string, string>? values = null;
        try
        {
            values = ReadFile(WaitBudget.From(SafeFile.Patience));
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            // Held by another program, say: it is there, so it is not set aside, and nothing is written over it while it cannot
            // be read. Retries read it, and every save reads it again first.
            ReadError = exception.Message;
            _log.Warning("The stored preferences could not be read; until they can, every setting reads as without them. "
                + $"Trying again every second: {exception.Message}");
        }

        TrySetAsideUnreadableFile();
        return values ?? [];
    }

    private void TrySetAsideUnreadableFile()
    {
        try
        {
            SetAsideUnreadableFile();
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            // Every save tries again first, and fails rather than overwrite the file.
            _log.Warning($"The unreadable preferences could not be set aside: {exception.Message}");
        }
    }

    /// <summary>Null when the file is missing or damaged.</summary>
    private Dictionary<string, string>? ReadFile(WaitBudget budget)
    {
        if (SafeFile.ReadAllText(_path, budget) is not { } text)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            Dictionary<string, string> values = [];
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                values[entry.Name] = entry.Value.GetString() ?? "";
            }

            return values;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            NoteUnreadableFile(exception);
            return null;
        }
    }

    private void NoteUnreadableFile(Exception reason)
    {
        _log.Warning($"The stored preferences could not be read: {reason.Message}");
        _fileIsUnreadable = true;
    }

    private void SetAsideUnreadableFile()
    {
        if (_fileIsUnreadable && File.Exists(_path))
        {
            var aside = Enumerable.Range(1, int.MaxValue).Select(n => $"{_path}.unreadable-{n}").First(name => !Path.Exists(name));
            File.Move(_path, aside);
            _log.Warning($"The unreadable preferences were kept as {aside}.");
        }

        _fileIsUnreadable = false;
    }
}
