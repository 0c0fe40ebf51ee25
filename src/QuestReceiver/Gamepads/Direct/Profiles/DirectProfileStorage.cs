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
    /// Saves like <see cref="Save"/>; a refused save is to be taken back with the action given, so that
    /// neither the retries nor the next save of something else write what the user was told was not saved.
    /// </summary>
    public (Task<bool> Saved, Action<StoredProfileSet?> TakeBack) SaveOrTakeBack(
        StoredProfileSet set, SaveKind kind, ControlAssignment? assignment = null, IReadOnlyList<AxisCalibration>? calibration = null)
    {
        var before = Keys.Select(key => (Key: key, WasUnsaved: preferences.IsUnsaved(key), Value: ValueOf(key))).ToList();
        Put(set, assignment, calibration);
        var ours = Keys.Select(ValueOf).ToList();
        return (preferences.SaveAsync(kind), TakeBack);

        // The set is the one in memory once the refused edit is out of it, or null when it is another controller's by now.
        void TakeBack(StoredProfileSet? current)
        {
            foreach (var ((key, wasUnsaved, value), put) in before.Zip(ours))
            {
                if (ValueOf(key) != put)
                {
                    // Changed again since: that change is the user's and goes with the next save.
                    continue;
                }

                if (!wasUnsaved)
                {
                    preferences.ForgetChange(key);
                }
                else if (value is null)
                {
                    preferences.DeleteKey(key);
                }
                else
                {
                    preferences.SetString(key, value);
                }
            }

            // A change to the list that was made meanwhile still goes with the next save, without the refused edit.
            if (current is not null && preferences.IsUnsaved(_profilesKey))
            {
                preferences.SetString(_profilesKey, DirectDocumentWriter.WriteProfileSet(current));
            }
        }
    }

    private string[] Keys => [_profilesKey, _assignmentKey, _calibrationKey];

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
