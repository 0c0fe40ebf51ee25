using System.Runtime.ExceptionServices;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Loads, saves and deletes the current controller's two documents: its unified profile and its calibration override.</summary>
/// <remarks>
/// A document that is there but cannot be read, because another program holds it, is never taken for a missing one: the input
/// reads as it would without it meanwhile, and the load is tried again about every second. Once it can be read it applies, with
/// each field that the user changed meanwhile on top, unsaved. Every save does the same under its locks: it puts the user's
/// changes on top of what is stored then, so that it never writes over what another copy saved and this one's user did not touch.
/// A save's result says which load it was taken from and how far the record of changes went, so that applying it never has to
/// guess from values which of them the user made since.
/// </remarks>
internal sealed class ControllerDocuments(
    HostServices host, FrameClock clock, ControllerFeed feed, ProfileEditor profiles, CalibrationEditor calibration, InputChanges changes)
{
    private const double RetrySeconds = 1;

    private readonly TarvixQuestProfileStore _profileStore = new(host.DataFolder, host.Time);
    private readonly TarvixControllerOverrideStore _overrideStore = new(host.DataFolder, host.Time);
    private readonly Queue<UnderWay> _underWay = new();
    private readonly Queue<Command> _afterSaves = new();

    /// <summary>The controller whose latest save was refused, and why, until a save of it lands; an exit tries it once more.</summary>
    private (TarvixControllerIdentity Identity, string Reason)? _refused;
    private UnreadLoad? _unread;
    private RetryRead? _retry;
    private bool _editedOverReadable;
    private bool _useOverrideFile = true;

    // Which controller memory holds the documents of, which load of them, and how far the record of changes went at that load.
    private TarvixControllerIdentity _loadedFor = TarvixControllerIdentity.Unknown;
    private long _generation;
    private long _loadedAt;

    /// <summary>The save that was last loaded or made.</summary>
    public SaveStamp Stamp { get; private set; } = SaveStamp.None;

    public bool Exist => _profileStore.Exists(feed.Identity) || _overrideStore.Exists(feed.Identity);

    public string UnifiedProfilePath => feed.Identity is { IsKnown: true } identity ? _profileStore.GetPath(identity) : "";

    public string OverridePath => feed.Identity is { IsKnown: true } identity ? _overrideStore.GetPath(identity) : "";

    /// <summary>Whether a save is under way or waits its turn; its result applies in a later frame.</summary>
    public bool IsSaving => _underWay.Count > 0;

    /// <summary>
    /// What a page says while a save is under way and has run about half a second: "Saving…", and once it has waited longer
    /// than the brief budget for a lock or a read, for another program that holds the profile; null while none is, and for a
    /// save that ends before anyone would notice it.
    /// </summary>
    public string? SavingNotice => _underWay.TryPeek(out var save) && SaveNotices.IsDue(save.AskedAt, clock.UnscaledTime)
        ? !save.Write.IsDone && !save.IsWriting && save.Write.Running > SafeFile.BriefPatience
            ? SaveNotices.Waiting(save.Snapshot.ProfilePath)
            : SaveNotices.Saving
        : null;

    /// <summary>What stands between the stored documents and the ones in memory, or None.</summary>
    public StoredProfileState State =>
        _unread is not null ? StoredProfileState.Unreadable
        : _editedOverReadable ? StoredProfileState.ReadableBesideEdits
        : StoredProfileState.None;

    // The identity is handed in because the receiver's worker may have changed its own since the profile was selected. A load on
    // the frame, as a controller connects, gives a held file no patience at all: it tries once and leaves the rest to the retry.
    public bool Load(TarvixControllerIdentity identity, bool useOverrideFile, TimeSpan patience)
    {
        _useOverrideFile = useOverrideFile;
        _retry = null;
        var (overridePath, profilePath) = (_overrideStore.GetPath(identity), _profileStore.GetPath(identity));
        var stored = Read(overridePath, profilePath, identity, useOverrideFile, WaitBudget.From(patience, host.Time));
        NewLoad(identity);
        var loaded = Apply(identity, stored);
        if (stored.Failure is { } reason)
        {
            host.Log.Warning(
                $"The stored profile of {identity.Description} could not be read; until it can, the controller reads as without it. "
                + $"Trying again every second: {reason}");
            _unread = new(identity, useOverrideFile, reason, clock.RealTime + RetrySeconds);
        }

        return loaded;
    }

    /// <summary>
    /// Reads again, when it is due and on the profile file's writer, documents that were there but could not be read, and in a
    /// later frame applies them once read, with the user's changes of meanwhile on top. The frame never waits for the holder.
    /// </summary>
    public void RetryUnreadLoad()
    {
        // A later load, or a save that made memory what it wrote, leaves a read started before it nothing to do.
        if (_retry is { } started && !ReferenceEquals(started.For, _unread))
        {
            _retry = null;
        }

        // A save under way reads the stored pair itself, and its result makes memory what it wrote.
        if (_unread is not { } unread || IsSaving)
        {
            return;
        }

        if (_retry is null)
        {
            if (clock.RealTime >= unread.Due)
            {
                _retry = StartRead(unread);
            }

            return;
        }

        if (!_retry.Read.IsDone)
        {
            return;
        }

        var stored = _retry.Read.Result;
        _retry = null;
        if (stored.Failure is { } reason)
        {
            // Counted from the end of this attempt, which may have waited a moment.
            _unread = unread with { Reason = reason, Due = clock.RealTime + RetrySeconds };
            return;
        }

        // Bindings filled from live data are no change of the user's: a page does that as it shows them.
        NoticeDirectChanges();
        var edits = changes.Take(profiles.Profile, calibration.Override);
        var (heldProfile, heldCalibrations) = (profiles.Profile, calibration.Override);
        Apply(unread.Identity, stored);
        KeepHeldObjects(heldProfile, heldCalibrations);
        if (edits.IsEmpty)
        {
            changes.Rebase(profiles.Profile, calibration.Override);
            host.Log.Info($"The stored profile of {unread.Identity.Description} is read now and applies.");
            return;
        }

        if (calibration.EnsureControllerOverride() is { } calibrations)
        {
            profiles.Profile = edits.ApplyTo(profiles.Profile, calibrations);
        }

        changes.Rebase(profiles.Profile, calibration.Override);
        profiles.Dirty = calibration.Dirty = _editedOverReadable = true;
        host.Log.Info($"The stored profile of {unread.Identity.Description} can be read now and applies; the unsaved edits stay, "
            + "on top of it, until a save writes them or a reload drops them.");
    }

    /// <summary>Takes what a save needs from memory; null for an unknown controller, or one without calibrations to make.</summary>
    public ControllerSnapshot? TakeSnapshot()
    {
        var identity = feed.Identity;
        if (!identity.IsKnown)
        {
            return null;
        }

        profiles.EnsureEditableFromLiveData();
        if (calibration.EnsureControllerOverride() is not { } calibrations)
        {
            return null;
        }

        // What a game changed in the objects it holds is the user's too, recorded before the mark that this save covers.
        NoticeDirectChanges();
        return new(
            identity,
            _profileStore.GetPath(identity),
            _overrideStore.GetPath(identity),
            _useOverrideFile,
            profiles.RegistryKey,
            InputCopies.Of(profiles.Profile),
            InputCopies.Of(calibrations),
            Stamp,
            changes.Take(profiles.Profile, calibrations),
            changes.Mark,
            _generation);
    }

    /// <summary>Records what a game changed in the objects it holds since memory was last looked at, and marks it unsaved.</summary>
    public void NoticeDirectChanges()
    {
        var (bindings, calibrations) = changes.Notice(profiles.Profile, calibration.Override);
        profiles.Dirty |= bindings;
        calibration.Dirty |= calibrations;
    }

    /// <summary>The step of a save that touches nothing of the main thread; see <see cref="ControllerSave"/>.</summary>
    public (SavedInput? Saved, Exception? Failure) Write(ControllerSnapshot snapshot) =>
        ControllerSave.Run(snapshot, _profileStore, _overrideStore);

    /// <summary>
    /// Makes memory what a save wrote, with the changes recorded since its snapshot on top and unsaved. When the controller was
    /// loaded again meanwhile, what the save wrote is what memory shows, as saved, with the changes recorded since that load on
    /// top. A failure, or a save of a controller whose documents memory no longer holds, leaves memory as it is.
    /// </summary>
    public void TakeResult(ControllerSnapshot snapshot, SavedInput? saved)
    {
        // Without automatic selection memory may hold edits for a controller that was never loaded: then the load that the snapshot
        // was taken from decides, and which controller was loaded only once another load came in between.
        var sameLoad = snapshot.Generation == _generation;
        if (saved is null || !snapshot.Identity.SameAs(feed.Identity) || (!sameLoad && !snapshot.Identity.SameAs(_loadedFor)))
        {
            return;
        }

        // A change made before the look is one made after the snapshot, since the snapshot looked too.
        NoticeDirectChanges();

        // A load after the snapshot dropped every change recorded before it; none from before the load can come back here.
        var after = sameLoad ? snapshot.Mark : Math.Max(snapshot.Mark, _loadedAt);
        var later = changes.TakeAfter(profiles.Profile, calibration.Override, after);
        changes.ForgetUpTo(after);
        Stamp = saved.Stamp;
        var (heldProfile, heldCalibrations) = (profiles.Profile, calibration.Override);
        profiles.Profile = saved.Profile;
        calibration.Adopt(saved.Override);
        KeepHeldObjects(heldProfile, heldCalibrations);
        profiles.Profile = later.ApplyTo(profiles.Profile, calibration.Override ?? saved.Override);
        changes.Rebase(profiles.Profile, calibration.Override);
        profiles.Dirty = calibration.Dirty = !later.IsEmpty;
        (_unread, _editedOverReadable) = (null, false);
    }

    /// <summary>
    /// Takes the snapshot and hands the rest of the save to the profile file's writer, behind the saves asked before; the frame
    /// never waits for the disk or for another program. The result applies in a later frame, in <see cref="ApplyFinished"/>,
    /// which then calls back with the failure or null. False, starting nothing, when there is nothing that could be saved.
    /// </summary>
    public bool SaveSoon(Action<Exception?> ended)
    {
        if (TakeSnapshot() is not { } snapshot)
        {
            return false;
        }

        _underWay.Enqueue(Queue(snapshot, ended));
        return true;
    }

    /// <summary>
    /// Applies the results of the saves that have ended, in the order they were asked, then runs what waited for them all.
    /// Nothing here waits for the file. A fault of the program in a save's step ends that save as a failure, logged with the
    /// fault, so that whoever waits for it is told and the frame goes on.
    /// </summary>
    public void ApplyFinished()
    {
        while (_underWay.TryPeek(out var save) && save.Write.IsDone)
        {
            _underWay.Dequeue();
            var (saved, failure) = save.Write.Fault is { } fault ? (null, fault) : save.Write.Result;
            TakeResult(save.Snapshot, saved);
            if (save.Write.Fault is { } programFault)
            {
                var path = save.Snapshot.ProfilePath;
                host.Log.Error($"The controller profile {path} could not be saved: the save failed in the program.", programFault);
            }
            else if (failure is not null)
            {
                host.Log.Error($"The controller profile {save.Snapshot.ProfilePath} could not be saved: {failure.Message}");
            }

            _refused = failure is null ? null : (save.Snapshot.Identity, failure.Message);
            save.Ended(failure);
        }

        while (_underWay.Count == 0 && _afterSaves.TryDequeue(out var command))
        {
            // Only on the controller it was asked for: another one plugged in meanwhile has files and edits of its own.
            (command.For.SameAs(feed.Identity) ? command.Action : command.Gone)();
        }
    }

    /// <summary>
    /// Runs an action now, or once the saves under way have applied, so that what it reads is what they wrote; when the
    /// controller that is plugged in now is no longer there by then, it runs the other action instead.
    /// </summary>
    public void AfterSaves(Action action, Action controllerGone)
    {
        _afterSaves.Enqueue(new(feed.Identity, action, controllerGone));
        ApplyFinished();
    }

    /// <summary>
    /// Waits for the saves under way and applies their results; for a caller that waits knowingly and for an exit, whose one
    /// patience bounds them all. The reason the last of them failed, or null when they all wrote what they carried.
    /// </summary>
    public string? FinishSaves()
    {
        string? failed = null;
        while (_underWay.TryPeek(out var save))
        {
            save.Write.Wait(Timeout.InfiniteTimeSpan);
            failed = (save.Write.Fault ?? save.Write.Result.Failure)?.Message;
            ApplyFinished();
        }

        return failed;
    }

    /// <summary>
    /// For the end of the scene, within its one patience: lets the saves under way end, then tries once more to save the edits
    /// of a save that was refused and that are still unsaved. Why they are still unsaved, or null when nothing asked is lost.
    /// </summary>
    public string? SaveForTheLastTime()
    {
        FinishSaves();
        if (_refused is not var (identity, reason) || !identity.SameAs(feed.Identity) || !(profiles.Dirty || calibration.Dirty))
        {
            return null;
        }

        string? again = reason;
        if (SaveSoon(failure => again = failure?.Message))
        {
            FinishSaves();
        }

        return again;
    }

    /// <summary>The three steps of a save at once, as a game's call needs them, after the saves under way.</summary>
    /// <exception cref="IOException">A file could not be written or a stored document could not be read; nothing was written.</exception>
    /// <exception cref="UnauthorizedAccessException">
    /// A file or its <c>.tmp</c> may not be made or replaced; nothing was written.
    /// </exception>
    public bool Save()
    {
        // Those asked before have applied first, so that the snapshot starts from what they wrote.
        FinishSaves();
        if (TakeSnapshot() is not { } snapshot)
        {
            return false;
        }

        // On the file's writer all the same, behind whatever another part of the application asked of it.
        var write = host.Writers.For(snapshot.ProfilePath).Run(() => Write(snapshot));
        write.Wait(Timeout.InfiniteTimeSpan);
        var (saved, failure) = write.Result;
        TakeResult(snapshot, saved);
        if (failure is not null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }

        return true;
    }

    /// <summary>
    /// Deletes both documents as one, on the profile file's writer behind what was asked of it: under both locks, and after
    /// settling what a crash in a save of them left, so that no load and no save brings them back. Then memory forgets them.
    /// Whether one of them was there.
    /// </summary>
    /// <exception cref="IOException">
    /// A file could not be deleted, or another save did not end in time: both files, and memory, are left as they were.
    /// </exception>
    /// <exception cref="UnauthorizedAccessException">A file may not be deleted: both files, and memory, are left as they were.</exception>
    public bool Delete()
    {
        var identity = feed.Identity;
        var deleted = false;
        if (identity.IsKnown)
        {
            string[] paths = [_overrideStore.GetPath(identity), _profileStore.GetPath(identity)];
            var time = host.Time;
            var deleting = host.Writers.For(paths[1]).Run(() => SafeFile.Delete(paths, WaitBudget.From(SafeFile.Patience, time)));
            deleting.Wait(Timeout.InfiniteTimeSpan);
            deleted = deleting.Result;
        }

        NewLoad(identity);
        Forget();
        changes.Rebase(profiles.Profile, null);
        return deleted;
    }

    private UnderWay Queue(ControllerSnapshot snapshot, Action<Exception?> ended)
    {
        var (profileStore, overrideStore, closing) = (_profileStore, _overrideStore, host.Writers.Closing);
        var save = new UnderWay(snapshot, ended) { AskedAt = clock.UnscaledTime };
        save.Write = host.Writers.For(snapshot.ProfilePath)
            .Run(() => ControllerSave.Run(snapshot, profileStore, overrideStore, save.Writing, closing));
        return save;
    }

    // Apart from the frame's own method, so that a frame that starts no read allocates nothing for the step's closure.
    private RetryRead StartRead(UnreadLoad unread)
    {
        var (overridePath, profilePath) = (_overrideStore.GetPath(unread.Identity), _profileStore.GetPath(unread.Identity));
        var time = host.Time;
        return new(unread, host.Writers.For(profilePath).Run(() => Read(
            overridePath, profilePath, unread.Identity, unread.UseOverrideFile, WaitBudget.From(SafeFile.BriefPatience, time))));
    }

    // Memory starts afresh from what a controller has stored: no change recorded before stays, and no result of a save taken
    // before lands as if memory still held the documents that it was taken from.
    private void NewLoad(TarvixControllerIdentity identity)
    {
        changes.Clear();
        (_loadedFor, _generation, _loadedAt) = (identity, _generation + 1, changes.Mark);
    }

    private void Forget()
    {
        (_unread, _editedOverReadable) = (null, false);
        Stamp = SaveStamp.None;
        profiles.Dirty = false;
        calibration.Replace(null);
    }

    // A game that holds the profile or the calibrations goes on reading and editing what memory holds: the values of the new
    // ones are copied into the old objects. A profile of another name cannot take them, so it is replaced.
    private void KeepHeldObjects(TarvixInputProfile heldProfile, TarvixControllerOverride? heldCalibrations)
    {
        profiles.Profile = InputCopies.Into(heldProfile, profiles.Profile);
        if (heldCalibrations is not null && calibration.Override is { } calibrations)
        {
            calibration.Adopt(InputCopies.Into(heldCalibrations, calibrations));
        }
    }

    /// <summary>
    /// Both documents as the last whole save of them left them, read together, waiting within the budget for a program that
    /// holds one. The game reads them so too, so that neither sees one document of one save and one of another. Touches nothing of
    /// the main thread, so that a retry can run it on the file's writer.
    /// </summary>
    private static StoredDocuments Read(
        string overridePath, string profilePath, TarvixControllerIdentity identity, bool useOverrideFile, WaitBudget budget)
    {
        var read = SafeFile.ReadAllText([overridePath, profilePath], budget);
        var (overrideFile, profile) = (useOverrideFile ? read[0] : default, read[1]);
        return new(
            TarvixQuestProfileStore.Parse(identity, profile.Text),
            TarvixControllerOverrideStore.Parse(identity, overrideFile.Text),
            (overrideFile.Failure ?? profile.Failure)?.Message);
    }

    private bool Apply(TarvixControllerIdentity identity, StoredDocuments stored)
    {
        Forget();
        var input = StoredInput.From(identity, profiles.RegistryKey, profiles.Profile, stored);
        Stamp = input.Stamp;
        profiles.Profile = input.Profile;
        calibration.Replace(input.Override);

        // Adopted bindings are in neither file, so they count as unsaved; they are no change of the user's either.
        profiles.Dirty = calibration.Dirty = input.Adopted;
        changes.Rebase(input.Profile, input.Override);
        return stored.Profile is not null || stored.Override is not null;
    }

    /// <summary>A save handed to the writer, with its snapshot and whom to tell once its result has applied.</summary>
    private sealed class UnderWay(ControllerSnapshot snapshot, Action<Exception?> ended)
    {
        private volatile bool _isWriting;

        public ControllerSnapshot Snapshot => snapshot;

        public PendingWrite<(SavedInput? Saved, Exception? Failure)> Write { get; set; } = null!;

        public Action<Exception?> Ended => ended;

        /// <summary>The time of the frame that asked for it.</summary>
        public double AskedAt { get; init; }

        /// <summary>Whether it has its locks and has read the stored pair, so that only the disk holds it now.</summary>
        public bool IsWriting => _isWriting;

        public void Writing() => _isWriting = true;
    }

    /// <summary>A command put off behind the saves under way, with the controller it was asked for.</summary>
    private sealed record Command(TarvixControllerIdentity For, Action Action, Action Gone);

    /// <summary>A read of the stored documents again, under way on the profile file's writer, and the load it is for.</summary>
    private sealed record RetryRead(UnreadLoad For, PendingWrite<StoredDocuments> Read);

    /// <summary>A load that could not read a stored document, and when it is tried again.</summary>
    private sealed record UnreadLoad(TarvixControllerIdentity Identity, bool UseOverrideFile, string Reason, double Due);
}
