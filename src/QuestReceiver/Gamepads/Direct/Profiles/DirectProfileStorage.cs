using System.Text.Json;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>
/// One controller's documents in the preference store: its profile set, and the older single assignment and
/// calibration, which follow the last explicit save and stand in while there is no usable set.
/// </summary>
internal sealed class DirectProfileStorage(PreferenceStore preferences, Log log, string deviceKey)
{
    private const string LogPrefix = "[Tarvix Padmora] ";
    private const string RejectedSuffix = ".rejected";

    private readonly string _profilesKey = "Tarvix.DirectGamepad.Profiles.v1." + deviceKey;
    private readonly string _assignmentKey = "Tarvix.DirectGamepad.Assignment.v1." + deviceKey;
    private readonly string _calibrationKey = "Tarvix.DirectGamepad.Calibration.v1." + deviceKey;

    public PreferenceStore Preferences => preferences;

    /// <summary>Whether the stored preferences are there but could not be read yet, so that every document reads as absent.</summary>
    public bool IsUnread => preferences.ReadError is not null;

    /// <summary>The stored set. An unusable one is copied aside, and the copy is saved together with the set that replaces it.</summary>
    public StoredProfileSet? LoadProfileSet()
    {
        var set = Load(_profilesKey, "profiles", DirectDocumentReader.ReadProfileSet);
        if (set is null && preferences.HasKey(_profilesKey))
        {
            preferences.SetString(_profilesKey + RejectedSuffix, preferences.GetString(_profilesKey));
            log.Warning($"{LogPrefix}The stored Direct Gamepad profiles are unusable and were kept as {_profilesKey}{RejectedSuffix}.");
        }

        return set;
    }

    public ControlAssignment? LoadAssignment() => Load(_assignmentKey, "assignment", DirectDocumentReader.ReadAssignment);

    public IReadOnlyList<AxisCalibration>? LoadCalibration() => Load(_calibrationKey, "calibration", DirectDocumentReader.ReadCalibration);

    /// <summary>
    /// Puts the set and the given older documents in the store and hands them to its writer in one save; the frame goes on,
    /// and the task ends in the frame in which the result applies. After a failure the store keeps them and tries again.
    /// </summary>
    public Task<bool> Save(
        StoredProfileSet set, SaveKind kind, ControlAssignment? assignment = null, IReadOnlyList<AxisCalibration>? calibration = null)
    {
        Put(set, assignment, calibration);
        return preferences.SaveAsync(kind);
    }

    /// <summary>
    /// Saves like <see cref="Save"/>, for a save that the user is told did not happen when it is refused: then the store
    /// forgets these documents, unless they were changed again since, and neither its retries nor a save already queued
    /// write them.
    /// </summary>
    public Task<bool> SaveOrForget(
        StoredProfileSet set, SaveKind kind, ControlAssignment? assignment = null, IReadOnlyList<AxisCalibration>? calibration = null)
    {
        Put(set, assignment, calibration);
        string?[] keys = [_profilesKey, assignment is null ? null : _assignmentKey, calibration is null ? null : _calibrationKey];
        return preferences.SaveOrForget(kind, [.. keys.OfType<string>()]);
    }

    /// <summary>Whether the store holds a change of these documents that is not on the disk yet.</summary>
    public bool HasUnsavedDocuments =>
        preferences.IsUnsaved(_profilesKey) || preferences.IsUnsaved(_assignmentKey) || preferences.IsUnsaved(_calibrationKey);

    /// <summary>The key of the controller whose documents these are.</summary>
    public string DeviceKey => deviceKey;

    /// <summary>A profile of the set as the store holds it; null when it holds no usable set, or the set has no such profile.</summary>
    public StoredProfile? StoredProfile(string id) =>
        Load(_profilesKey, "profiles", DirectDocumentReader.ReadProfileSet)?.Profiles.Find(profile => profile.Id == id);

    /// <summary>Puts the set in the store, unsaved, when it is not what the store holds: the next save writes it.</summary>
    public void PutIfChanged(StoredProfileSet set)
    {
        var text = DirectDocumentWriter.WriteProfileSet(set);
        if (ValueOf(_profilesKey) != text)
        {
            preferences.SetString(_profilesKey, text);
        }
    }

    private string? ValueOf(string key) => preferences.HasKey(key) ? preferences.GetString(key) : null;

    private void Put(StoredProfileSet set, ControlAssignment? assignment, IReadOnlyList<AxisCalibration>? calibration)
    {
        preferences.SetString(_profilesKey, DirectDocumentWriter.WriteProfileSet(set));
        if (assignment is not null)
        {
            preferences.SetString(_assignmentKey, DirectDocumentWriter.WriteAssignment(assignment));
        }

        if (calibration is not null)
        {
            preferences.SetString(_calibrationKey, DirectDocumentWriter.WriteCalibration(calibration));
        }
    }

    private T? Load<T>(string key, string what, Func<JsonElement, T?> read)
        where T : class
    {
        if (!preferences.HasKey(key))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(preferences.GetString(key));
            return read(document.RootElement);
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            log.Warning($"{LogPrefix}Direct Gamepad {what} could not be loaded: {exception.Message}");
            return null;
        }
    }
}
