using System.Globalization;

namespace Tarvix.Platform;

/// <summary>
/// Small values that survive a restart, kept as one JSON object of texts. Main thread only: the saves run on the file's
/// <see cref="FileWriter"/>, and their results apply in a later frame.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The store's file in the data folder.</summary>
    public const string FileName = "preferences.json";

    // Counted from the end of the attempt before, so that a wait for another program never makes the next one follow at once.
    private const double RetrySeconds = 1;

    private readonly string _path;
    private readonly Log _log;
    private readonly FileWriter _writer;
    private readonly ClosingPatience _closing;
    private readonly TimeProvider _time;
    private Dictionary<string, string> _values;

    /// <summary>What the file held when it was last read or written, for a change that is to be forgotten.</summary>
    private Dictionary<string, string> _read;

    /// <summary>
    /// The keys set or removed since they were last saved, each with the count of the change, so that a save marks a key saved
    /// only when it was not changed again while the save was under way.
    /// </summary>
    private readonly Dictionary<string, long> _changes = new(StringComparer.Ordinal);

    private readonly Queue<UnderWay> _underWay = new();
    private readonly RefusedChanges _refused = new();

    /// <summary>The keys whose changes a save refused once the scene's end had begun forgot: nothing saves them after it.</summary>
    private readonly SortedSet<string> _forgottenAtEnd = new(StringComparer.Ordinal);
    private long _changeCount;
    private bool _hasUnannouncedStoredValues;

    /// <summary>When a failed save or read is tried again; null when it failed just now and the time is yet to be set.</summary>
    private double? _nextRetry;

    // What tells the saves under way that have run long enough to be told from those that end before anyone notices them.
    private FrameClock? _clock;
    private double? _savingSince;

    /// <summary>Whether the last save failed because the file, or its lock, was held by another program or save.</summary>
    private bool _wasHeld;

    /// <summary>
    /// Reads the store of a folder; a damaged file is set aside and the store starts empty. A file that is there but cannot be
    /// read now leaves the store empty too, until a retry or a save can read it and takes its values.
    /// </summary>
    public PreferenceStore(string folder, Log log)
        : this(folder, log, new FileWriters())
    {
    }

    /// <summary>Reads the store of a folder as the other constructor does; its saves run on the file's writer among the writers.</summary>
    public PreferenceStore(string folder, Log log, FileWriters writers)
        : this(folder, log, writers, TimeProvider.System)
    {
    }

    /// <summary>
    /// Reads the store of a folder as the other constructors do; its saves run on the file's writer among the writers, and the
    /// clock counts how long they wait for another program: the host's.
    /// </summary>
    public PreferenceStore(string folder, Log log, FileWriters writers, TimeProvider time)
    {
        _path = Path.Combine(folder, FileName);
        _log = log;
        _writer = writers.For(_path);
        _closing = writers.Closing;
        _time = time;
        _values = Load();
        _read = new(_values, StringComparer.Ordinal);
    }

    /// <summary>Raised with the reason when a save that was asked for fails; the retries that follow stay quiet.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>
    /// Raised once the stored values, which could not be read at the start, have been read: every key now holds its stored
    /// value, or the value that this copy gave it meanwhile.
    /// </summary>
    public event Action? StoredValuesArrived;

    /// <summary>Why the last save failed, or null while everything is on the disk.</summary>
    public string? SaveError { get; private set; }

    /// <summary>The keys set or removed since they were last saved, in ordinal order; the next save writes each of them.</summary>
    public IReadOnlyList<string> UnsavedKeys => [.. _changes.Keys.Order(StringComparer.Ordinal)];

    /// <summary>
    /// What the end of the scene names as not saved: the keys still unsaved, and those whose changes a save refused during the
    /// end forgot, in ordinal order.
    /// </summary>
    internal IReadOnlyList<string> KeysLostAtEnd => [.. _changes.Keys.Union(_forgottenAtEnd).Order(StringComparer.Ordinal)];

    /// <summary>Whether the key was set or removed since it was last saved.</summary>
    public bool IsUnsaved(string key) => _changes.ContainsKey(key);

    /// <summary>Whether a save is under way or waits its turn; its result applies in a later frame.</summary>
    public bool IsSaving => _underWay.Count > 0;

    /// <summary>
    /// What a page says while a save is under way and has run about half a second: "Saving…", and once it has waited longer than
    /// a save that nobody asked for would, for another program that holds the file. While a refused save is tried again it
    /// is <see cref="HolderNotice"/>, steadily. Null while none is, and for a save that ends before anyone would notice it.
    /// </summary>
    public string? SavingNotice => HolderNotice
        ?? (_underWay.TryPeek(out var save) && _savingSince is { } since && _clock is { } clock
            && SaveNotices.IsDue(since, clock.UnscaledTime) ? NoticeOf(save) : null);

    /// <summary>
    /// Whether a save was refused because another program or save holds the file, and what it carried is tried again about
    /// every second until it lands.
    /// </summary>
    public bool IsWaitingForHolder => _wasHeld && SaveError is not null && _changes.Count > 0;

    /// <summary>What a page says while <see cref="IsWaitingForHolder"/>, in place of the system's message; null otherwise.</summary>
    public string? HolderNotice => IsWaitingForHolder ? SaveNotices.WaitingToRetry(_path) : null;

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

    /// <summary>Sets the key's value in memory; the next save writes it, whatever it held before.</summary>
    public void SetString(string key, string value)
    {
        _values[key] = value;
        _changes[key] = ++_changeCount;
    }

    /// <summary>Sets the key's value as an invariant integer; the next save writes it.</summary>
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Removes the key in memory; the next save removes it from the file, even one that could not be read yet.</summary>
    public void DeleteKey(string key)
    {
        _values.Remove(key);
        _changes[key] = ++_changeCount;
    }

    /// <summary>
    /// Writes the changes and waits for the result, about two seconds at most for another program that is saving the file,
    /// after the saves under way. For callers that wait knowingly; a page calls <see cref="SaveSoon"/>. A failure is logged,
    /// kept in <see cref="SaveError"/> and tried again about every second while the scene runs.
    /// </summary>
    public bool Save() => Save(SaveKind.Asked);

    /// <summary>Writes the changes as <see cref="Save()"/> does and waits for the result, as patient as the kind of save.</summary>
    public bool Save(SaveKind kind)
    {
        if (Start(PatienceOf(kind), isRetry: false) is not { } save)
        {
            return SaveError is null;
        }

        save.Write.Wait(Timeout.InfiniteTimeSpan);
        ApplyFinished();
        return save.Write.Fault is null && save.Write.Result.Error is null;
    }

    /// <summary>
    /// Hands the changes to the file's writer and returns at once: the frame never waits for the disk or for another program.
    /// The result applies in a later frame; meanwhile <see cref="SavingNotice"/> says so, and every key reads as in memory.
    /// </summary>
    public void SaveSoon(SaveKind kind) => Start(PatienceOf(kind), isRetry: false);

    /// <summary>
    /// Saves as <see cref="SaveSoon"/> does, for a flow of work on the main thread that awaits the result: true when the
    /// changes are on the disk. It ends in the frame in which the result applies.
    /// </summary>
    public Task<bool> SaveAsync(SaveKind kind) =>
        Start(PatienceOf(kind), isRetry: false) is { } save ? save.Ended.Task : Task.FromResult(SaveError is null);

    /// <summary>
    /// Saves as <see cref="SaveAsync"/> does, for changes that the user is told were not saved when the save fails: then each
    /// of these keys is forgotten, as far as the changes that this save carries go. It reads as the file holds it, and neither
    /// a retry nor a save already queued writes those changes. A key changed again since keeps its later change.
    /// </summary>
    public Task<bool> SaveOrForget(SaveKind kind, IReadOnlyCollection<string> keys) =>
        Start(PatienceOf(kind), isRetry: false, keys) is { } save ? save.Ended.Task : Task.FromResult(SaveError is null);

    /// <summary>
    /// Waits for the saves under way and applies their results; for an exit, after which nothing tries again, and whose one
    /// patience bounds them all. True when nothing is left unsaved, nor forgotten by a save refused since the end began.
    /// </summary>
    public bool FinishSaves()
    {
        while (_underWay.TryPeek(out var save))
        {
            save.Write.Wait(Timeout.InfiniteTimeSpan);
            ApplyFinished();
        }

        return _changes.Count == 0 && _forgottenAtEnd.Count == 0;
    }

    /// <summary>
    /// Applies the results of the saves that have ended, and starts a failed save, or a read of stored values that could not
    /// be read, again when it is due. Nothing here waits for the file.
    /// </summary>
    internal void RetryWhenDue(FrameClock clock)
    {
        ApplyFinished();

        // From the frame after the one that asked, as long as one save or another is under way.
        _clock = clock;
        _savingSince = IsSaving ? _savingSince ?? clock.UnscaledTime : null;
        if ((SaveError is null && ReadError is null) || _underWay.Count > 0 || clock.RealTime < _nextRetry)
        {
            return;
        }

        // What failed is first tried again a second after the frame in which its result arrived.
        if (_nextRetry is not null && _changes.Count == 0 && ReadError is null)
        {
            // The changes that failed were forgotten since: what the file holds is all there is to save.
            SaveError = null;
            return;
        }

        if (_nextRetry is not null)
        {
            Start(SafeFile.BriefPatience, isRetry: true);
        }

        _nextRetry = clock.RealTime + RetrySeconds;
    }

    // Until its result has applied, in the frame after it ended, a save is still under way as far as the page can tell.
    private string NoticeOf(UnderWay save) =>
        !save.Write.IsDone && save.Progress.IsWaitingForOthers && save.Write.Running > SafeFile.BriefPatience
            ? SaveNotices.Waiting(_path)
            : SaveNotices.Saving;

    private static TimeSpan PatienceOf(SaveKind kind) => kind == SaveKind.Asked ? SafeFile.Patience : SafeFile.BriefPatience;

    /// <summary>
    /// Snapshots the changes and queues their save, or a read when there are none but the stored values are not known yet;
    /// null when there is nothing to do, or when a brief save leaves the work to the retry of a failed one.
    /// </summary>
    private UnderWay? Start(TimeSpan patience, bool isRetry, IReadOnlyCollection<string>? forgetOnRefusal = null)
    {
        // A brief save joins a failed one, which is tried again within a second anyway, so that no attempt waits for both.
        var joinsRetry = !isRetry && SaveError is not null && patience <= SafeFile.BriefPatience;
        var isRead = _changes.Count == 0 && ReadError is not null;
        if (joinsRetry || (_changes.Count == 0 && !isRead))
        {
            return null;
        }

        Dictionary<string, long> counts = new(_changes, StringComparer.Ordinal);
        var snapshot = new PreferenceFile.Snapshot(
            new(_values, StringComparer.Ordinal), ValuesOf(_values), patience, _time, new SaveProgress(), _closing);
        var read = ValuesOf(_read);
        var forget = (forgetOnRefusal ?? []).Where(counts.ContainsKey).ToDictionary(key => key, key => counts[key], StringComparer.Ordinal);
        var (path, refused) = (_path, _refused);
        var write = _writer.Run(() =>
        {
            PreferenceFile.Outcome? outcome = null;
            try
            {
                outcome = PreferenceFile.Store(path, refused.Without(snapshot, counts, read));
                return outcome;
            }
            finally
            {
                // Noted before the next save on this writer runs, which may carry the same changes.
                if (outcome is not { Error: null })
                {
                    refused.Add(forget);
                }
            }
        });
        var save = new UnderWay(write, counts, forget, snapshot.Progress, isRead, isRetry);
        _underWay.Enqueue(save);
        return save;

        // Each changed key with its value among these, null for none.
        Dictionary<string, string?> ValuesOf(Dictionary<string, string> values) =>
            counts.Keys.ToDictionary(key => key, key => values.TryGetValue(key, out var value) ? value : null, StringComparer.Ordinal);
    }

    /// <summary>Applies the results of the saves that have ended, in the order in which they were asked.</summary>
    private void ApplyFinished()
    {
        while (_underWay.TryPeek(out var save) && save.Write.IsDone)
        {
            _underWay.Dequeue();
            Apply(save);
            _wasHeld = save.Write.Fault is null && save.Write.Result.IsHeld;
        }
    }

    private void Apply(UnderWay save)
    {
        var outcome = save.Write.Fault is { } fault ? Failed(fault) : save.Write.Result;
        foreach (var (level, message) in outcome.Notes)
        {
            (level == LogLevel.Warning ? (Action<string>)_log.Warning : _log.Info)(message);
        }

        if (outcome.Error is null)
        {
            // A key changed again while the save was under way holds a change that this save did not write.
            foreach (var (key, count) in save.Counts)
            {
                if (_changes.TryGetValue(key, out var now) && now == count)
                {
                    _changes.Remove(key);
                }
            }
        }

        if (outcome.Stored is { } stored)
        {
            TakeStoredValues(stored);
        }

        if (outcome.Error is not null)
        {
            Forget(save.Forget);
        }

        if (save.IsRead)
        {
            ReadError = outcome.Error ?? ReadError;
        }
        else if (outcome.Error is { } error)
        {
            if (error != SaveError)
            {
                _log.Error($"Preferences could not be saved: {error}");
            }

            SaveError = error;
        }
        else if (SaveError is not null)
        {
            _log.Info("Preferences are saved again.");
            SaveError = null;
        }

        if (outcome.Error is not null)
        {
            _nextRetry = null;
        }

        // Only once the result has applied, so that a listener that saves at once starts a save of its own.
        if (_hasUnannouncedStoredValues)
        {
            _hasUnannouncedStoredValues = false;
            StoredValuesArrived?.Invoke();
        }

        if (!save.IsRead && !save.IsRetry && outcome.Error is { } failure)
        {
            SaveFailed?.Invoke(failure);
        }

        save.Ended.SetResult(outcome.Error is null);
    }

    /// <summary>
    /// A fault of the program in a save's step, which ends that save as a failure: it is logged with the fault, once while it
    /// repeats, and the changes stay for the retries, as after a file error.
    /// </summary>
    private PreferenceFile.Outcome Failed(Exception fault)
    {
        var error = $"the save failed in the program: {fault.Message}";
        if (error != SaveError)
        {
            _log.Error($"Preferences could not be saved: {error}", fault);
        }

        return new(null, error, []);
    }

    /// <summary>
    /// Forgets the changes of a refused save that were not made again since: each key takes back the value that the file held
    /// when it was last read, or none. The writer's thread has left them out of the saves queued behind it already.
    /// </summary>
    private void Forget(Dictionary<string, long> refused)
    {
        foreach (var (key, count) in refused)
        {
            if (_changes.TryGetValue(key, out var now) && now == count)
            {
                _changes.Remove(key);

                // Refused by the end's one patience, which no page is left to tell: the end names it instead.
                if (_closing.HasBegun)
                {
                    _forgottenAtEnd.Add(key);
                }

                if (_read.TryGetValue(key, out var value))
                {
                    _values[key] = value;
                }
                else
                {
                    _values.Remove(key);
                }
            }
        }
    }

    /// <summary>Takes what the file holds, other copies' keys among them, with the changes that are not saved yet on top.</summary>
    private void TakeStoredValues(Dictionary<string, string> stored)
    {
        Dictionary<string, string?> changes = new(StringComparer.Ordinal);
        foreach (var key in _changes.Keys)
        {
            changes[key] = _values.TryGetValue(key, out var value) ? value : null;
        }

        _read = stored;
        _values = PreferenceFile.WithChanges(stored, changes);
        if (ReadError is not null)
        {
            ReadError = null;
            _hasUnannouncedStoredValues = true;
            _log.Info("The stored preferences can be read now and apply.");
        }
    }

    private Dictionary<string, string> Load()
    {
        List<(LogLevel, string)> notes = [];
        Dictionary<string, string>? values = null;
        try
        {
            values = PreferenceFile.Read(_path, WaitBudget.From(SafeFile.Patience, _time), notes, out var isDamaged);
            if (isDamaged)
            {
                PreferenceFile.TrySetAside(_path, notes);
            }
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            // Held by another program, say: it is there, so it is not set aside, and nothing is written over it while it cannot
            // be read. Retries read it, and every save reads it again first.
            ReadError = exception.Message;
            notes.Add((LogLevel.Warning, "The stored preferences could not be read; until they can, every setting reads as without "
                + $"them. Trying again every second: {exception.Message}"));
        }

        notes.ForEach(note => (note.Item1 == LogLevel.Warning ? (Action<string>)_log.Warning : _log.Info)(note.Item2));
        return values ?? new(StringComparer.Ordinal);
    }

    /// <summary>A save handed to the writer, with the counts of the changes it carries and of those it forgets if refused.</summary>
    private sealed record UnderWay(
        PendingWrite<PreferenceFile.Outcome> Write,
        Dictionary<string, long> Counts,
        Dictionary<string, long> Forget,
        SaveProgress Progress,
        bool IsRead,
        bool IsRetry)
    {
        /// <summary>Ends once the result has applied; what awaits it goes on in a later step of the main thread.</summary>
        public TaskCompletionSource<bool> Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
