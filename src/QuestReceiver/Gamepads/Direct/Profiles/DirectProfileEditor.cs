using System.Diagnostics.CodeAnalysis;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The active controller's profiles, and the commands that move values between them, the two editors and storage.</summary>
internal sealed class DirectProfileEditor(GamepadStatus status, AssignmentEditor assignment, DirectCalibrationEditor calibration)
{
    private const string NotReadYet = "Stored profiles could not be read yet.";

    private DirectProfileStorage? _storage;

    /// <summary>Empty while no controller is open; otherwise it has an active profile, and every profile in it is valid.</summary>
    public StoredProfileSet Set { get; private set; } = new();

    public bool HasUnsavedEdits => assignment.IsDirty || calibration.IsDirty;

    /// <summary>
    /// Whether the set was made while the stored preferences could not be read: it lives in memory only, and nothing stores it
    /// over the stored profiles, which it knows nothing of.
    /// </summary>
    public bool IsSetUnread { get; private set; }

    [MemberNotNullWhen(true, nameof(_storage))]
    private bool IsOpen => _storage is not null;

    /// <summary>
    /// Loads a controller's profiles, or makes its first one, and says which it was. While the stored preferences cannot be
    /// read, the first one is made in memory only.
    /// </summary>
    public string Open(DirectProfileStorage storage)
    {
        _storage = storage;
        var (outcome, isSaved) = LoadOrCreateSet(storage);
        Apply(Set.Active, isSaved);
        return outcome;
    }

    /// <summary>
    /// Takes the stored profiles in place of a set that was made while they could not be read, and says so; null when the set
    /// is read already. Each field that the user changed meanwhile is put on top of the stored active profile, unsaved.
    /// </summary>
    public string? TakeStoredSet()
    {
        if (!IsOpen || !IsSetUnread)
        {
            return null;
        }

        if (!HasUnsavedEdits)
        {
            return $"Stored profiles can be read now. {Open(_storage)}";
        }

        // Only the fields that the user set are theirs; every other one takes its stored value.
        var (_, isSaved) = LoadOrCreateSet(_storage);
        assignment.Rebase(Set.Active.Assignment, isSaved);
        calibration.Rebase(Set.Active.Calibration, isSaved);
        return $"Stored profiles can be read now. The unsaved changes are shown on top of the active profile {Set.ActiveName}: "
            + "SAVE keeps them there, RELOAD takes the stored one.";
    }

    public void Close()
    {
        (_storage, Set, IsSetUnread) = (null, new StoredProfileSet(), false);
        assignment.Load(ControlAssignment.Default, isSaved: false);
        calibration.Load(AxisCalibration.Defaults, isSaved: false);
    }

    // Each save puts the user's changes on top of the active profile as the set was read, so a field that they did not touch
    // keeps its stored value.
    public bool SaveAssignment()
    {
        if (!IsOpen)
        {
            return status.Fail("No gamepad detected. Nothing was saved.");
        }

        if (RefuseWhileUnread("Nothing was saved."))
        {
            return false;
        }

        var written = assignment.OnTopOf(Set.Active.Assignment);
        if (!StoreActive(_storage, Set.Active with { Assignment = written }, olderAssignment: written))
        {
            return status.Fail($"Assignment could not be saved: {_storage.Preferences.SaveError}");
        }

        assignment.MarkSaved(written);
        return status.Succeed($"Assignment saved in profile {Set.ActiveName}.");
    }

    public bool SaveCalibration()
    {
        if (!IsOpen)
        {
            return status.Fail("No gamepad detected. Calibration was not saved.");
        }

        if (RefuseWhileUnread("Calibration was not saved."))
        {
            return false;
        }

        var written = calibration.OnTopOf(Set.Active.Calibration);
        if (!StoreActive(_storage, Set.Active with { Calibration = written }, olderCalibration: written))
        {
            return status.Fail($"Calibration could not be saved: {_storage.Preferences.SaveError}");
        }

        calibration.MarkSaved(written);
        return status.Succeed($"Calibration saved in profile {Set.ActiveName}.");
    }

    public bool SaveActive()
    {
        if (!IsOpen)
        {
            return status.Fail("No gamepad detected. Profile was not saved.");
        }

        if (RefuseWhileUnread("Profile was not saved."))
        {
            return false;
        }

        var assignmentWritten = assignment.OnTopOf(Set.Active.Assignment);
        var calibrationWritten = calibration.OnTopOf(Set.Active.Calibration);
        var edited = Set.Active with { Assignment = assignmentWritten, Calibration = calibrationWritten };
        if (!StoreActive(_storage, edited, assignmentWritten, calibrationWritten))
        {
            return status.Fail($"Profile {Set.ActiveName} could not be saved: {_storage.Preferences.SaveError}");
        }

        assignment.MarkSaved(assignmentWritten);
        calibration.MarkSaved(calibrationWritten);
        return status.Succeed($"Profile {Set.ActiveName} saved with assignment + calibration.");
    }

    public bool ReloadAssignment()
    {
        if (!IsOpen)
        {
            return status.Fail("No gamepad detected.");
        }

        assignment.Load(Set.Active.Assignment, isSaved: true);
        return status.Succeed($"Assignment reloaded from profile {Set.ActiveName}.".WithSaveWarning(_storage.Preferences));
    }

    public bool ReloadCalibration()
    {
        if (!IsOpen)
        {
            return status.Fail("No gamepad detected.");
        }

        calibration.Load(Set.Active.Calibration, isSaved: true);
        return status.Succeed($"Calibration reloaded from profile {Set.ActiveName}.".WithSaveWarning(_storage.Preferences));
    }

    public bool SetActive(int index)
    {
        if (!IsOpen || Set.At(index) is not { } profile)
        {
            return status.Fail("Select a valid profile.");
        }

        if (RefuseWhileUnread())
        {
            return false;
        }

        if (HasUnsavedEdits)
        {
            return status.Fail("Unsaved assignment/calibration changes exist. Save or reload them before switching profiles.");
        }

        Apply(profile);
        return Commit(_storage, $"Active Direct Gamepad profile: {profile.Name}.");
    }

    public int Create(string? requestedName)
    {
        if (!IsOpen)
        {
            status.Text = "No gamepad detected. A profile was not created.";
            return -1;
        }

        if (RefuseWhileUnread())
        {
            return -1;
        }

        var name = Set.MakeUniqueName(requestedName);
        Set.Profiles.Add(new StoredProfile(StoredProfile.NewId(), name, ControlAssignment.Default, AxisCalibration.Defaults));
        Commit(_storage, $"Profile {name} created. Select SET ACTIVE to use it.");
        return Set.Profiles.Count - 1;
    }

    public int Duplicate(int sourceIndex, string? requestedName)
    {
        if (!IsOpen || Set.At(sourceIndex) is not { } source)
        {
            status.Text = "Select a valid profile to duplicate.";
            return -1;
        }

        if (RefuseWhileUnread())
        {
            return -1;
        }

        var name = Set.MakeUniqueName(requestedName.IfBlank($"{source.Name} Copy"));
        Set.Profiles.Add(source with { Id = StoredProfile.NewId(), Name = name });
        Commit(_storage, $"Profile {source.Name} duplicated as {name}.");
        return Set.Profiles.Count - 1;
    }

    public bool Rename(int index, string? requestedName)
    {
        if (!IsOpen || Set.At(index) is not { } profile)
        {
            return status.Fail("Select a valid profile to rename.");
        }

        if (RefuseWhileUnread())
        {
            return false;
        }

        var name = StoredProfile.NormalizeName(requestedName);
        if (name.Length == 0)
        {
            return status.Fail("Profile name cannot be empty.");
        }

        if (Set.IsNameTaken(name, exceptAt: index))
        {
            return status.Fail($"A profile named {name} already exists.");
        }

        Set.Profiles[index] = profile with { Name = name };
        return Commit(_storage, $"Profile renamed to {name}.");
    }

    public bool Delete(int index)
    {
        if (!IsOpen || Set.At(index) is not { } profile)
        {
            return status.Fail("Select a valid profile to delete.");
        }

        if (RefuseWhileUnread())
        {
            return false;
        }

        if (Set.Profiles.Count < 2)
        {
            return status.Fail("At least one Direct Gamepad profile must remain.");
        }

        var wasActive = Set.IsActive(index);
        if (wasActive && HasUnsavedEdits)
        {
            return status.Fail("Save or reload unsaved assignment/calibration changes before deleting the active profile.");
        }

        Set.Profiles.RemoveAt(index);
        if (wasActive)
        {
            Apply(Set.At(index) ?? Set.Profiles[^1]);
        }

        return Commit(_storage, $"Profile {profile.Name} deleted. Active profile: {Set.ActiveName}.");
    }

    /// <summary>Makes the set, from storage or anew, and says which it was and whether it is stored.</summary>
    private (string Outcome, bool IsSaved) LoadOrCreateSet(DirectProfileStorage storage)
    {
        IsSetUnread = storage.IsUnread;
        if (!IsSetUnread && storage.LoadProfileSet() is { } stored)
        {
            Set = stored;
            return ($"Active profile: {Set.ActiveName}.", true);
        }

        var (olderAssignment, olderCalibration) = (storage.LoadAssignment(), storage.LoadCalibration());
        var profile = new StoredProfile(
            StoredProfile.NewId(),
            StoredProfile.DefaultName,
            olderAssignment ?? ControlAssignment.Default,
            olderCalibration ?? AxisCalibration.Defaults);
        Set = new StoredProfileSet { Profiles = [profile], ActiveProfileId = profile.Id };
        if (IsSetUnread)
        {
            return ($"{NotReadYet} Profile Default is kept in memory only.", false);
        }

        // Nobody asked for this save, so it holds the frame a moment at most and leaves a file that is held to the retries.
        var origin = olderAssignment is null && olderCalibration is null ? "defaults" : "saved settings";
        return ($"Created profile Default from {origin}.", storage.Save(Set, patience: SafeFile.BriefPatience));
    }

    // The list is one stored document: a change to the one in memory would be saved over the whole stored list.
    private bool RefuseWhileUnread(string outcome = "The profile list cannot change until they are.")
    {
        if (IsSetUnread)
        {
            status.Text = $"{NotReadYet} {outcome}";
        }

        return IsSetUnread;
    }

    private void Apply(StoredProfile profile, bool isSaved = true)
    {
        Set.ActiveProfileId = profile.Id;
        assignment.Load(profile.Assignment, isSaved);
        calibration.Load(profile.Calibration, isSaved);
    }

    /// <summary>
    /// Makes the edited profile the stored active one, unless the disk refuses it: then the profile stays as it was stored.
    /// </summary>
    private bool StoreActive(
        DirectProfileStorage storage,
        StoredProfile edited,
        ControlAssignment? olderAssignment = null,
        IReadOnlyList<AxisCalibration>? olderCalibration = null)
    {
        var stored = Set.Active;
        Set.Active = edited;
        if (storage.SaveOrTakeBack(Set, olderAssignment, olderCalibration))
        {
            return true;
        }

        // The edit stays in the editor, unsaved; reload must bring back what is really stored.
        Set.Active = stored;
        return false;
    }

    // A change to the list holds even when the disk refuses it: the store keeps trying, and the status says so.
    private bool Commit(DirectProfileStorage storage, string outcome)
    {
        storage.Save(Set);
        return status.Succeed(outcome.WithSaveWarning(storage.Preferences));
    }
}
