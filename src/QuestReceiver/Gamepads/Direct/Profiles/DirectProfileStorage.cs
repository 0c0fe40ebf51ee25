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
    /// Saves the set and the given older documents in one write, waiting two seconds at most unless told otherwise. After a
    /// failure the store keeps them and tries again.
    /// </summary>
    public bool Save(
        StoredProfileSet set,
        ControlAssignment? assignment = null,
        IReadOnlyList<AxisCalibration>? calibration = null,
        TimeSpan? patience = null)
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

        return preferences.Save(patience ?? SafeFile.Patience);
    }

    /// <summary>
    /// Saves like <see cref="Save"/>, but a refused save takes its documents back out of the store, so that neither its
    /// retries nor the next save of something else write what the user was told was not saved.
    /// </summary>
    public bool SaveOrTakeBack(
        StoredProfileSet set, ControlAssignment? assignment = null, IReadOnlyList<AxisCalibration>? calibration = null)
    {
        var before = new[] { _profilesKey, _assignmentKey, _calibrationKey }
            .Select(key => (Key: key, Value: preferences.HasKey(key) ? preferences.GetString(key) : null))
            .ToList();
        if (Save(set, assignment, calibration))
        {
            return true;
        }

        foreach (var (key, value) in before)
        {
            if (value is null)
            {
                preferences.DeleteKey(key);
            }
            else
            {
                preferences.SetString(key, value);
            }
        }

        return false;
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
