using System.Diagnostics.CodeAnalysis;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The active controller's profiles, and the commands that move values between them, the two editors and storage.</summary>
internal sealed class DirectProfileEditor(GamepadStatus status, AssignmentEditor assignment, DirectCalibrationEditor calibration)
{
    private const string NotReadYet = "Stored profiles could not be read yet.";

    private readonly Queue<PendingSave> _saves = new();
    private readonly List<Action> _afterSaves = [];
    private DirectProfileStorage? _storage;
    private Task<bool>? _firstSave;
    private Task _lastSave = Task.CompletedTask;

    // The latest save of each half that the user asked for and that the disk refused, until a save of that half lands: an exit
    // tries it once more while the edits it carried are still on the page.
    private RefusedSave<ControlAssignment>? _refusedAssignment;
    private RefusedSave<IReadOnlyList<AxisCalibration>>? _refusedCalibration;

    /// <summary>Empty while no controller is open; otherwise it has an active profile, and every profile in it is valid.</summary>
    public StoredProfileSet Set { get; private set; } = new();

    /// <summary>Ends once the results of every save started so far have applied, in the frame in which the last one does.</summary>
    public Task WhenSaved => _lastSave;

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
        _afterSaves.Clear();
        assignment.Load(ControlAssignment.Default, isSaved: false);
        calibration.Load(AxisCalibration.Defaults, isSaved: false);
    }

    // Each save puts the user's changes on top of the active profile as the set was read, so a field that they did not touch
    // keeps its stored value. The task ends once the page shows the result.
    public Task<bool> SaveAssignment()
    {
        if (!IsOpen)
        {
            return Refused("No gamepad detected. Nothing was saved.");
        }

        if (AfterStoredSet(SaveAssignment, "Nothing was saved.") is { } waiting)
        {
            return waiting;
        }

        var (sent, name) = (assignment.Current, Set.ActiveName);
        var written = assignment.OnTopOf(Set.Active.Assignment);
        var asked = new RefusedSave<ControlAssignment>(_storage, assignment.Generation, written, sent);
        return StoreActive(
            _storage,
            Set.Active with { Assignment = written },
            (written, null),
            () => assignment.MarkSaved(written, sent),
            ($"Assignment saved in profile {name}.", "Assignment could not be saved"),
            isSaved => _refusedAssignment = isSaved ? null : asked);
    }

    public Task<bool> SaveCalibration()
    {
        if (!IsOpen)
        {
            return Refused("No gamepad detected. Calibration was not saved.");
        }

        if (AfterStoredSet(SaveCalibration, "Calibration was not saved.") is { } waiting)
        {
            return waiting;
        }

        var (sent, name) = (calibration.Current, Set.ActiveName);
        var written = calibration.OnTopOf(Set.Active.Calibration);
        var asked = new RefusedSave<IReadOnlyList<AxisCalibration>>(_storage, calibration.Generation, written, sent);
        return StoreActive(
            _storage,
            Set.Active with { Calibration = written },
            (null, written),
            () => calibration.MarkSaved(written, sent),
            ($"Calibration saved in profile {name}.", "Calibration could not be saved"),
            isSaved => _refusedCalibration = isSaved ? null : asked);
    }

    public Task<bool> SaveActive()
    {
        if (!IsOpen)
        {
            return Refused("No gamepad detected. Profile was not saved.");
        }

        if (AfterStoredSet(SaveActive, "Profile was not saved.") is { } waiting)
        {
            return waiting;
        }

        var (sentAssignment, sentCalibration, name) = (assignment.Current, calibration.Current, Set.ActiveName);
        var assignmentWritten = assignment.OnTopOf(Set.Active.Assignment);
        var calibrationWritten = calibration.OnTopOf(Set.Active.Calibration);
        var edited = Set.Active with { Assignment = assignmentWritten, Calibration = calibrationWritten };
        var askedAssignment = new RefusedSave<ControlAssignment>(_storage, assignment.Generation, assignmentWritten, sentAssignment);
        var askedCalibration = new RefusedSave<IReadOnlyList<AxisCalibration>>(
            _storage, calibration.Generation, calibrationWritten, sentCalibration);
        return StoreActive(
            _storage,
            edited,
            (assignmentWritten, calibrationWritten),
            () =>
            {
                assignment.MarkSaved(assignmentWritten, sentAssignment);
                calibration.MarkSaved(calibrationWritten, sentCalibration);
            },
            ($"Profile {name} saved with assignment + calibration.", $"Profile {name} could not be saved"),
            isSaved => (_refusedAssignment, _refusedCalibration) = isSaved ? (null, null) : (askedAssignment, askedCalibration));
    }

    /// <summary>
    /// Applies the results of the saves that have ended, in the order in which they were asked, and once none is left runs what
    /// waited for them; every frame. Only then do their tasks end, so that whoever waits for them reads the status of both.
    /// </summary>
    public void ApplyEndedSaves()
    {
        // Made only in a frame in which a save ends, so that the other frames allocate nothing.
        List<PendingSave>? ended = null;
        while (_saves.TryPeek(out var save) && save.Saved.IsCompleted)
        {
            _saves.Dequeue();
            save.Ended(save.Saved.Result);
            (ended ??= []).Add(save);
        }

        if (_saves.Count == 0 && _afterSaves.Count > 0)
        {
            var waiting = _afterSaves.ToList();
            _afterSaves.Clear();
            waiting.ForEach(action => action());
        }

        ended?.ForEach(save => save.Done.TrySetResult(save.Saved.Result));
    }

    /// <summary>
    /// For the end of the scene, within its one patience: lets the saves under way end, then tries once more a save that the
    /// user asked for and that was refused, while the edits it carried are still unsaved on the page. It writes what that save
    /// carried, and nothing edited after it, so that an edit never asked to be saved stays unsaved. Why it is still unsaved, or
    /// null when nothing asked is lost.
    /// </summary>
    public string? SaveForTheLastTime(PreferenceStore preferences)
    {
        FinishSaves(preferences);
        var refusedAssignment = StillUnsaved(_refusedAssignment, assignment.Generation, assignment.IsDirty);
        var refusedCalibration = StillUnsaved(_refusedCalibration, calibration.Generation, calibration.IsDirty);
        (_refusedAssignment, _refusedCalibration) = (null, null);
        if (!IsOpen || (refusedAssignment is null && refusedCalibration is null))
        {
            return null;
        }

        var (name, written) = (Set.ActiveName, (refusedAssignment?.Written, refusedCalibration?.Written));
        (string, string) texts = written switch
        {
            ({ }, { }) => ($"Profile {name} saved with assignment + calibration.", $"Profile {name} could not be saved"),
            ({ }, null) => ($"Assignment saved in profile {name}.", "Assignment could not be saved"),
            _ => ($"Calibration saved in profile {name}.", "Calibration could not be saved"),
        };
        var saved = StoreActive(
            _storage,
            Set.Active with
            {
                Assignment = written.Item1 ?? Set.Active.Assignment,
                Calibration = written.Item2 ?? Set.Active.Calibration,
            },
            written,
            () =>
            {
                refusedAssignment?.MarkSaved(assignment.MarkSaved);
                refusedCalibration?.MarkSaved(calibration.MarkSaved);
            },
            texts,
            _ => { });
        FinishSaves(preferences);
        return saved.IsCompletedSuccessfully && saved.Result ? null : status.Text;
    }

    // The active profile holds what a save under way is writing until its result applies, and what the file holds if it is
    // refused: a reload meanwhile would take unsaved values for saved ones, so it waits for that frame.
    private bool PutOffWhileSaving(Action reload)
    {
        if (_saves.Count == 0)
        {
            return false;
        }

        _afterSaves.Add(reload);
        return true;
    }

    /// <summary>Shows the outcome of opening a controller, and how the save of its first profile goes while it is under way.</summary>
    public void Report(string outcome, PreferenceStore preferences)
    {
        if (_firstSave is not { } save)
        {
            status.Text = outcome.WithSaveWarning(preferences);
            return;
        }

        _firstSave = null;
        var (set, sentAssignment, sentCalibration) = (Set, assignment.Current, calibration.Current);
        // Nobody asked for this save, so the page says nothing of it unless it fails.
        var shown = outcome.WithSaveWarning(preferences);
        Follow(save, () => shown, saved =>
        {
            if (saved && ReferenceEquals(Set, set))
            {
                // Edits made meanwhile stay unsaved; the profile that they change is stored now.
                assignment.MarkSaved(sentAssignment, sentAssignment);
                calibration.MarkSaved(sentCalibration, sentCalibration);
            }

            return outcome.WithSaveWarning(preferences);
        });
    }

    public bool ReloadAssignment()
    {
        if (!IsOpen)
        {
            return status.Fail("No gamepad detected.");
        }

        if (PutOffWhileSaving(() => ReloadAssignment()))
        {
            return true;
        }

        assignment.Load(Set.Active.Assignment, isSaved: true);
        return Reloaded(_storage, $"Assignment reloaded from profile {Set.ActiveName}.");
    }

    public bool ReloadCalibration()
    {
        if (!IsOpen)
        {
            return status.Fail("No gamepad detected.");
        }

        if (PutOffWhileSaving(() => ReloadCalibration()))
        {
            return true;
        }

        calibration.Load(Set.Active.Calibration, isSaved: true);
        return Reloaded(_storage, $"Calibration reloaded from profile {Set.ActiveName}.");
    }

    // What a reload shows is what the store holds: it waits to be written only while this controller's documents do, and the
    // warning goes once they are saved or forgotten.
    private bool Reloaded(DirectProfileStorage storage, string outcome)
    {
        status.Follow(() => storage.HasUnsavedDocuments ? outcome.WithSaveWarning(storage.Preferences) : outcome);
        return true;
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

        // Nobody asked for this save, so it waits a moment at most and leaves a file that is held to the retries; the profile
        // counts as saved once it has ended.
        var origin = olderAssignment is null && olderCalibration is null ? "defaults" : "saved settings";
        _firstSave = storage.Save(Set, SaveKind.Unattended);
        return ($"Created profile Default from {origin}.", false);
    }

    /// <summary>
    /// While the stored profiles cannot be read, waits for them as patiently as a save waits for the file, then saves on top of
    /// them: the edits go on top of the stored active profile as they arrive. Refused if they still cannot be read by then;
    /// null, waiting for nothing, once they are read.
    /// </summary>
    private Task<bool>? AfterStoredSet(Func<Task<bool>> save, string notSaved)
    {
        if (!IsOpen || !IsSetUnread)
        {
            return null;
        }

        var (storage, preferences) = (_storage, _storage.Preferences);
        var result = new TaskCompletionSource<bool>();

        // A save reads the file first, and with nothing to save it only reads it.
        var read = preferences.SaveAsync(SaveKind.Asked);
        status.Follow(() => preferences.SavingNotice ?? "Saving…");
        _saves.Enqueue(new(read, _ =>
        {
            if (!ReferenceEquals(_storage, storage))
            {
                // The stored choice of gamepad took over, and with it that gamepad's own profiles.
                result.SetResult(false);
            }
            else if (IsSetUnread)
            {
                status.Text = $"{NotReadYet} {notSaved}";
                result.SetResult(false);
            }
            else
            {
                save().ContinueWith(
                    saved => result.SetResult(saved.Result),
                    CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously,
                    TaskScheduler.Default);
            }
        }, new()));
        _lastSave = result.Task;
        ApplyEndedSaves();
        return result.Task;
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
    /// Makes the edited profile the stored active one, unless the disk refuses it: then the store forgets the refused documents,
    /// and the halves of the profile that the save carried read as the file holds them. The page says "Saving…" once it has
    /// run a moment, and the outcome once it has ended.
    /// </summary>
    private Task<bool> StoreActive(
        DirectProfileStorage storage,
        StoredProfile edited,
        (ControlAssignment? Assignment, IReadOnlyList<AxisCalibration>? Calibration) older,
        Action markSaved,
        (string Saved, string Refused) texts,
        Action<bool> noteOutcome)
    {
        var (set, before) = (Set, Set.Active);
        Set.Active = edited;
        var saved = storage.SaveOrForget(Set, SaveKind.Asked, older.Assignment, older.Calibration);
        var preferences = storage.Preferences;
        return Follow(
            saved,
            () => preferences.SavingNotice,
            isSaved =>
            {
                noteOutcome(isSaved);
                if (isSaved)
                {
                    // Another controller's set, or another load of this one, by now has editors of its own.
                    if (ReferenceEquals(Set, set) && Set.Active.Id == edited.Id)
                    {
                        markSaved();
                    }

                    return texts.Saved;
                }

                // The edit stays in the editor, unsaved; reload must bring back what is really stored.
                var error = preferences.SaveError;
                ForgetRefused(storage, before, isAssignment: older.Assignment is not null, isCalibration: older.Calibration is not null);
                return $"{texts.Refused}: {error}";
            },
            alwaysShown: true);
    }

    /// <summary>
    /// Takes the halves of a profile that a refused save carried as the store holds them now, in the set of that controller
    /// open now: as the file holds them, or as a change of the set made since holds them, which stands.
    /// </summary>
    /// <param name="before">The profile when the save began: what it holds when the store has no such profile yet.</param>
    private void ForgetRefused(DirectProfileStorage refused, StoredProfile before, bool isAssignment, bool isCalibration)
    {
        var index = Set.Profiles.FindIndex(profile => profile.Id == before.Id);
        if (_storage?.DeviceKey != refused.DeviceKey || index < 0)
        {
            return;
        }

        var (profile, stored) = (Set.Profiles[index], refused.StoredProfile(before.Id) ?? before);
        profile = profile with
        {
            Assignment = isAssignment ? stored.Assignment : profile.Assignment,
            Calibration = isCalibration ? stored.Calibration : profile.Calibration,
        };
        Set.Profiles[index] = profile;

        // What else the refused save carried, such as a rename that waits for its retry, goes with the next save.
        refused.PutIfChanged(Set);
        if (Set.IsActive(index))
        {
            // Another load of this controller shows what it found as saved: that is what the file holds now.
            if (isAssignment && !assignment.IsDirty)
            {
                assignment.Load(profile.Assignment, isSaved: true);
            }

            if (isCalibration && !calibration.IsDirty)
            {
                calibration.Load(profile.Calibration, isSaved: true);
            }
        }
    }

    // A change to the list holds even when the disk refuses it: the store keeps trying, and the status says so.
    private bool Commit(DirectProfileStorage storage, string outcome)
    {
        var preferences = storage.Preferences;
        Follow(storage.Save(Set, SaveKind.Asked), () => outcome.WithSaveNotice(preferences), _ => outcome.WithSaveWarning(preferences));
        return true;
    }

    private Task<bool> Refused(string reason)
    {
        status.Fail(reason);
        return Task.FromResult(false);
    }

    /// <summary>
    /// Lets the status follow a save under way, and gives it the outcome once the save has ended: a later report stands
    /// unless the outcome must always be shown.
    /// </summary>
    private Task<bool> Follow(Task<bool> saved, Func<string?> whileSaving, Func<bool, string> ended, bool alwaysShown = false)
    {
        var live = whileSaving;
        status.Follow(live);
        var done = new TaskCompletionSource<bool>();
        _lastSave = done.Task;
        _saves.Enqueue(new(saved, isSaved =>
        {
            var text = ended(isSaved);
            if (alwaysShown || status.IsFollowing(live))
            {
                status.Text = text;
            }
        }, done));
        ApplyEndedSaves();
        return done.Task;
    }

    /// <summary>
    /// Waits for the store's saves under way and applies their results here, until none of this editor's is left: a result can
    /// start another save, as one that waited for the stored profiles does.
    /// </summary>
    private void FinishSaves(PreferenceStore preferences)
    {
        while (_saves.Count > 0)
        {
            preferences.FinishSaves();
            if (!_saves.Peek().Saved.IsCompleted)
            {
                // Not a save of the store's, which has none left: nothing here can wait for it.
                return;
            }

            ApplyEndedSaves();
        }
    }

    // Another load of the controller, a reload or a save that landed since has put other edits, or none, on the page.
    private RefusedSave<T>? StillUnsaved<T>(RefusedSave<T>? refused, long generation, bool isDirty)
        where T : class =>
        refused is not null && ReferenceEquals(refused.Storage, _storage) && refused.Generation == generation && isDirty ? refused : null;

    /// <summary>A save handed to the store, what to do once it has ended, and the task that ends after that.</summary>
    private sealed record PendingSave(Task<bool> Saved, Action<bool> Ended, TaskCompletionSource<bool> Done);

    /// <summary>
    /// A save of one half that the user asked for: which load of which controller, the generation of that half's edits then,
    /// what it wrote on top of the stored profile, and the editor's values it was made of.
    /// </summary>
    private sealed record RefusedSave<T>(DirectProfileStorage Storage, long Generation, T Written, T Sent)
        where T : class
    {
        public void MarkSaved(Action<T, T> markSaved) => markSaved(Written, Sent);
    }
}
