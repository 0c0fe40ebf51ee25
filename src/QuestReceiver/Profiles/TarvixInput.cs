using System.Diagnostics.CodeAnalysis;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>
/// The controller behind the S3 as a game reads it: add this and a <see cref="TarvixQuestReceiver"/> to an object, then call
/// <c>GetAxis("Throttle")</c> on the main thread. Without a connection, and for an unknown name or index, every read is neutral.
/// </summary>
public sealed class TarvixInput : Component
{
    private readonly ControllerFeed _feed = new();
    private readonly InputChanges _changes = new();
    private readonly ProfileEditor _profiles;
    private readonly CalibrationEditor _calibration;
    private TarvixControllerIdentity? _selectedFor;

    // Until then the settings are only being filled in, and there may be no host to load from.
    private bool _created;

    /// <summary>A component to add to an object beside a receiver; it reads nothing until the scene creates it.</summary>
    public TarvixInput()
    {
        _profiles = new ProfileEditor(_feed, _changes);
        _calibration = new CalibrationEditor(_feed, _profiles, _changes);
    }

    /// <summary>The receiver to read; the one on the same object unless set.</summary>
    public TarvixQuestReceiver? Receiver
    {
        get => _feed.Receiver;
        set
        {
            _feed.Receiver = value;
            RefreshAutomaticProfile(force: true);
        }
    }

    /// <summary>Whether the profile and the stored documents follow the controller that is plugged in. On by default.</summary>
    public bool AutomaticProfileSelection
    {
        get;
        set
        {
            field = value;
            RefreshAutomaticProfile(force: true);
        }
    } = true;

    /// <summary>Whether loading also reads the calibration override file. On by default; setting it reloads.</summary>
    public bool LoadSavedControllerOverrides
    {
        get;
        set
        {
            field = value;
            ReloadControllerOverride();
        }
    } = true;

    /// <summary>The current bindings. One given at the start, null for the generic map, lasts only without automatic selection.</summary>
    [AllowNull]
    public TarvixInputProfile Profile
    {
        get => _profiles.Profile;
        init
        {
            _profiles.Profile = value ?? TarvixInputProfile.CreateGeneric();
            _changes.ChooseProfile();
        }
    }

    /// <summary>The current profile's name, such as "Generic HOTAS Template" or "Live Controller Map".</summary>
    public string ProfileName => Profile.ProfileName;

    /// <summary>The kind of controller that automatic selection recognised.</summary>
    public TarvixControllerFamily ControllerFamily => _profiles.Family;

    /// <summary>How the profile was chosen.</summary>
    public TarvixProfileMatchKind ProfileMatchKind => _profiles.MatchKind;

    /// <summary>Where the profile came from, such as "family:hotas", "live:generic" or "manual".</summary>
    public string ProfileRegistryKey => _profiles.RegistryKey;

    /// <summary>Whether the controller was recognised by its vendor and product id.</summary>
    public bool AutoProfileExactMatch => ProfileMatchKind == TarvixProfileMatchKind.ExactUsb;

    /// <summary>How the profile was chosen, as a text to show.</summary>
    public string ProfileSelectionStatus => ProfileMatchKind switch
    {
        _ when !AutomaticProfileSelection => "MANUAL",
        TarvixProfileMatchKind.FamilyTemplate => "AUTO — FAMILY TEMPLATE",
        TarvixProfileMatchKind.ExactUsb => "AUTO — EXACT USB MATCH",
        _ => "AUTO — GENERIC FALLBACK",
    };

    /// <summary>The calibrations in memory, if there are any.</summary>
    public TarvixControllerOverride? ControllerOverride => _calibration.Override;

    /// <summary>Whether calibrations are held in memory, saved or not.</summary>
    public bool HasControllerOverride => ControllerOverride is not null;

    /// <summary>
    /// The number of source axes that hold a calibration in memory, each counted once; 0 without any. Two bindings of one source,
    /// or a calibration left in the override file beside the profile's, are still one axis.
    /// </summary>
    public int CalibratedAxisCount => ControllerOverride?.Calibrations.Select(axis => axis.axisIndex).Distinct().Count() ?? 0;

    /// <summary>Whether the controller has a unified profile or an override on disk.</summary>
    public bool HasSavedControllerOverride => SavedDocuments?.Exist ?? false;

    /// <summary>Whether bindings or calibrations changed since the last load or save.</summary>
    public bool ControllerOverrideDirty
    {
        get
        {
            // A game may change the profile and calibrations it was handed without a setter.
            SavedDocuments?.NoticeDirectChanges();
            return _calibration.Dirty || _profiles.Dirty;
        }
    }

    /// <summary>Whether there are calibrations and whether they are saved, as a text to show.</summary>
    public string OverrideStatus => (HasControllerOverride, ControllerOverrideDirty) switch
    {
        (true, true) => "ACTIVE — UNSAVED CHANGES",
        // What stands in for a stored profile that cannot be read is in memory only.
        (true, false) => HasSavedControllerOverride && StoredProfileState != StoredProfileState.Unreadable
            ? "ACTIVE — SAVED"
            : "ACTIVE — NOT SAVED",
        (false, true) => "MAPPING — UNSAVED CHANGES",
        (false, false) => "NONE",
    };

    /// <summary>
    /// Whether a stored document of the controller is there but cannot be read yet, or can be read now while edits made
    /// meanwhile are unsaved.
    /// </summary>
    public StoredProfileState StoredProfileState => SavedDocuments?.State ?? StoredProfileState.None;

    /// <summary>The revision of the unified profile that was last loaded or saved; 0 without one.</summary>
    public long UnifiedProfileRevision => Stamp.Revision;

    /// <summary>When that revision was saved, in Unix milliseconds.</summary>
    public long UnifiedProfileSavedUnixMs => Stamp.SavedUnixMs;

    /// <summary>Who saved that revision, or "—".</summary>
    public string UnifiedProfileLastEditor => string.IsNullOrWhiteSpace(Stamp.LastEditor) ? "—" : Stamp.LastEditor;

    /// <summary>Where the controller's unified profile is saved; empty until the controller is known.</summary>
    public string UnifiedProfilePath => SavedDocuments?.UnifiedProfilePath ?? "";

    /// <summary>Where the controller's override is saved; empty until the controller is known.</summary>
    public string ControllerOverridePath => SavedDocuments?.OverridePath ?? "";

    /// <summary>Whether the controller is known, which saving needs.</summary>
    public bool CanPersistControllerProfile => _feed.Identity.IsKnown;

    /// <summary>Whether a capture of ranges is running.</summary>
    public bool CalibrationCaptureActive => _calibration.CaptureActive;

    /// <summary>Whether frames are arriving.</summary>
    public bool IsConnected => _feed.HasLiveReceiver;

    /// <summary>Whether frames are arriving that report at least one axis, button or hat.</summary>
    public bool HasLiveControllerData => _feed.HasControls;

    /// <summary>Whether frames are arriving that report at least one axis.</summary>
    public bool HasLiveAxisData => AxisCount > 0;

    /// <summary>The S3's number for the latest frame.</summary>
    public uint Sequence => _feed.Frame.Sequence;

    /// <summary>The S3's time of the latest frame, in microseconds.</summary>
    public uint TimestampUs => _feed.Frame.TimestampUs;

    /// <summary>The number of axes reported right now, at most 16.</summary>
    public int AxisCount => _feed.AxisCount;

    /// <summary>The number of buttons reported right now: a multiple of 8, at most 128.</summary>
    public int ButtonCount => _feed.ButtonCount;

    /// <summary>The number of hats reported right now, at most 4.</summary>
    public int HatCount => _feed.HatCount;

    private ControllerDocuments Documents => field ??= new ControllerDocuments(Host, Clock, _feed, _profiles, _calibration, _changes);

    // Before the component is on an object there is no data folder to look in, and nothing has been loaded from one.
    internal ControllerDocuments? SavedDocuments => _created ? Documents : null;

    private SaveStamp Stamp => SavedDocuments?.Stamp ?? SaveStamp.None;

    /// <summary>The calibrated, curved and smoothed value in −1..1; 0 when neutral.</summary>
    public float GetAxis(int axisIndex) => _feed.ReadSmoothed(axisIndex, ControllerOverride);

    /// <inheritdoc cref="GetAxis(int)"/>
    public float GetAxis(string? controlName) => GetAxis(AxisOf(controlName));

    /// <summary>The calibrated, curved and smoothed value in 0..1, for throttles and pedals; 0.5 when neutral.</summary>
    public float GetAxis01(int axisIndex) => (GetAxis(axisIndex) + 1) * 0.5f;

    /// <inheritdoc cref="GetAxis01(int)"/>
    public float GetAxis01(string? controlName) => GetAxis01(AxisOf(controlName));

    /// <summary>The value as the controller sent it; 32768 when neutral.</summary>
    public ushort GetAxisRaw(int axisIndex) => _feed.Frame.GetAxisRaw(axisIndex);

    /// <inheritdoc cref="GetAxisRaw(int)"/>
    public ushort GetAxisRaw(string? controlName) => GetAxisRaw(AxisOf(controlName));

    /// <summary>The value in −1..1 after range, centre, deadzone and invert; 0 when neutral.</summary>
    public float GetAxisBeforeCurve(int axisIndex) =>
        _feed.ReadRaw(axisIndex) is { } raw ? TarvixAxisCalibrationMath.ApplyLinear(raw, GetAxisCalibration(axisIndex)) : 0;

    /// <inheritdoc cref="GetAxisBeforeCurve(int)"/>
    public float GetAxisBeforeCurve(string? controlName) => GetAxisBeforeCurve(AxisOf(controlName));

    /// <summary>The calibrated and curved value in −1..1; 0 when neutral.</summary>
    public float GetAxisBeforeSmoothing(int axisIndex) =>
        _feed.ReadRaw(axisIndex) is { } raw ? TarvixAxisCalibrationMath.Apply(raw, GetAxisCalibration(axisIndex)) : 0;

    /// <inheritdoc cref="GetAxisBeforeSmoothing(int)"/>
    public float GetAxisBeforeSmoothing(string? controlName) => GetAxisBeforeSmoothing(AxisOf(controlName));

    /// <summary>Whether the button is held.</summary>
    public bool GetButton(int buttonIndex) => _feed.Frame.GetButton(buttonIndex);

    /// <inheritdoc cref="GetButton(int)"/>
    public bool GetButton(string? controlName) => Profile.TryResolveButton(controlName, out var index) && GetButton(index);

    /// <summary>The hat's direction; 8 when centred or neutral.</summary>
    public byte GetHat(int hatIndex) => _feed.Frame.GetHat(hatIndex);

    /// <inheritdoc cref="GetHat(int)"/>
    public byte GetHat(string? controlName) =>
        GetHat(Profile.TryResolveHat(controlName, out var index) ? index : TarvixInputProfile.Unresolved);

    /// <summary>Whether the name is bound to an axis that the controller reports right now.</summary>
    public bool HasAxis(string? controlName) => Profile.TryResolveAxis(controlName, out var index) && index >= 0 && index < AxisCount;

    /// <summary>Whether the name is bound to a button that the controller reports right now.</summary>
    public bool HasButton(string? controlName) => Profile.TryResolveButton(controlName, out var index) && index >= 0 && index < ButtonCount;

    /// <summary>Whether the name is bound to a hat that the controller reports right now.</summary>
    public bool HasHat(string? controlName) => Profile.TryResolveHat(controlName, out var index) && index >= 0 && index < HatCount;

    /// <summary>Turns automatic selection off and uses a profile. A unified profile that the controller has stored still wins.</summary>
    public void SetProfile(TarvixInputProfile? newProfile) => UseManualProfile(newProfile, "manual");

    /// <summary>Turns automatic selection off and uses the five-axis profile for testing without a controller.</summary>
    public void UseNoHardwareTestProfile() => UseManualProfile(TarvixInputProfile.CreateNoHardwareTestProfile(), "manual:no-hardware");

    /// <summary>Turns automatic selection on and selects afresh.</summary>
    public void UseAutomaticProfileSelection() => AutomaticProfileSelection = true;

    /// <summary>Fills each empty binding list from what the controller reports ("Axis0", "Button0", …); false without live data.</summary>
    public bool EnsureEditableProfileFromLiveData() => FollowingController()._profiles.EnsureEditableFromLiveData();

    /// <summary>Changes the binding at a position of the profile's axes; false when there is none.</summary>
    public bool SetAxisBinding(int position, string? logicalName, int sourceIndex) =>
        FollowingController()._profiles.SetBinding(BindingKind.Axis, position, logicalName, sourceIndex);

    /// <summary>Changes the binding at a position of the profile's buttons; false when there is none.</summary>
    public bool SetButtonBinding(int position, string? logicalName, int sourceIndex) =>
        FollowingController()._profiles.SetBinding(BindingKind.Button, position, logicalName, sourceIndex);

    /// <summary>Changes the binding at a position of the profile's hats; false when there is none.</summary>
    public bool SetHatBinding(int position, string? logicalName, int sourceIndex) =>
        FollowingController()._profiles.SetBinding(BindingKind.Hat, position, logicalName, sourceIndex);

    /// <summary>The first logical name bound to a source axis, else "Axis" and its index.</summary>
    public string GetAxisControlName(int axisIndex) => _profiles.GetLogicalAxisName(axisIndex);

    /// <summary>The calibration of a source axis, if it has one.</summary>
    public TarvixAxisCalibration? GetAxisCalibration(int axisIndex) => ControllerOverride?.FindAxis(axisIndex);

    /// <summary>Sets an axis's whole calibration. Like every such edit, it is false outside 0..15 or without a controller.</summary>
    public bool SetAxisCalibration(
        int axisIndex, ushort minRaw, ushort centerRaw, ushort maxRaw, bool invert, float deadzone,
        TarvixResponseCurve responseCurve, float curveStrength, float smoothingStrength) =>
        FollowingController()._calibration.Set(
            axisIndex, new(minRaw, centerRaw, maxRaw), invert, deadzone, responseCurve, curveStrength, smoothingStrength);

    /// <summary>Sets an axis's calibration but keeps its smoothing.</summary>
    public bool SetAxisCalibration(
        int axisIndex, ushort minRaw, ushort centerRaw, ushort maxRaw, bool invert, float deadzone,
        TarvixResponseCurve responseCurve, float curveStrength)
    {
        var smoothing = FollowingController().GetAxisCalibration(axisIndex)?.smoothingStrength ?? 0;
        return _calibration.Set(
            axisIndex, new(minRaw, centerRaw, maxRaw), invert, deadzone, responseCurve, curveStrength, smoothing,
            CalibrationFields.All & ~CalibrationFields.Smoothing);
    }

    /// <summary>Sets an axis's calibration but keeps its curve and smoothing.</summary>
    public bool SetAxisCalibration(int axisIndex, ushort minRaw, ushort centerRaw, ushort maxRaw, bool invert, float deadzone)
    {
        var kept = FollowingController().GetAxisCalibration(axisIndex) ?? new TarvixAxisCalibration();
        return _calibration.Set(
            axisIndex, new(minRaw, centerRaw, maxRaw), invert, deadzone, kept.responseCurve, kept.curveStrength, kept.smoothingStrength,
            CalibrationFields.Range | CalibrationFields.Invert | CalibrationFields.Deadzone);
    }

    /// <inheritdoc cref="SetAxisCalibration(int, ushort, ushort, ushort, bool, float)"/>
    public bool SetAxisCalibration(string? controlName, ushort minRaw, ushort centerRaw, ushort maxRaw, bool invert, float deadzone) =>
        SetAxisCalibration(FollowingController().AxisOf(controlName), minRaw, centerRaw, maxRaw, invert, deadzone);

    /// <summary>Sets whether an axis is reversed.</summary>
    public bool SetAxisInvert(int axisIndex, bool invert) => FollowingController()._calibration.SetInvert(axisIndex, invert);

    /// <inheritdoc cref="SetAxisInvert(int, bool)"/>
    public bool SetAxisInvert(string? controlName, bool invert) =>
        FollowingController().Profile.TryResolveAxis(controlName, out var index) && SetAxisInvert(index, invert);

    /// <summary>Sets the fraction of each half-range that reads as 0, in 0..0.95.</summary>
    public bool SetAxisDeadzone(int axisIndex, float deadzone) => FollowingController()._calibration.SetDeadzone(axisIndex, deadzone);

    /// <inheritdoc cref="SetAxisDeadzone(int, float)"/>
    public bool SetAxisDeadzone(string? controlName, float deadzone) =>
        FollowingController().Profile.TryResolveAxis(controlName, out var index) && SetAxisDeadzone(index, deadzone);

    /// <summary>Sets an axis's response curve and its strength in 0..1.</summary>
    public bool SetAxisResponseCurve(int axisIndex, TarvixResponseCurve responseCurve, float curveStrength) =>
        FollowingController()._calibration.SetResponseCurve(axisIndex, responseCurve, curveStrength);

    /// <inheritdoc cref="SetAxisResponseCurve(int, TarvixResponseCurve, float)"/>
    public bool SetAxisResponseCurve(string? controlName, TarvixResponseCurve responseCurve, float curveStrength) =>
        FollowingController().Profile.TryResolveAxis(controlName, out var index)
        && SetAxisResponseCurve(index, responseCurve, curveStrength);

    /// <summary>Sets an axis's smoothing, from 0 (none) to 1.</summary>
    public bool SetAxisSmoothing(int axisIndex, float smoothingStrength) =>
        FollowingController()._calibration.SetSmoothing(axisIndex, smoothingStrength);

    /// <inheritdoc cref="SetAxisSmoothing(int, float)"/>
    public bool SetAxisSmoothing(string? controlName, float smoothingStrength) =>
        FollowingController().Profile.TryResolveAxis(controlName, out var index) && SetAxisSmoothing(index, smoothingStrength);

    /// <summary>Gives an axis the full range, a deadzone of 3 % and nothing else.</summary>
    public bool ResetAxisCalibration(int axisIndex) => FollowingController()._calibration.Reset(axisIndex);

    /// <summary>Resets every live axis and returns how many there were.</summary>
    public int ResetAllAxisCalibrations() => FollowingController()._calibration.ResetAll();

    /// <summary>Makes a live axis's present position its centre.</summary>
    public bool CaptureAxisCenterFromCurrent(int axisIndex) => FollowingController()._calibration.CaptureCenter(axisIndex);

    /// <summary>Makes every live axis's present position its centre.</summary>
    public bool CaptureCentersFromCurrent() => FollowingController()._calibration.CaptureCenters();

    /// <summary>Takes the present positions as centres and starts to record how far each axis travels; false without live axes.</summary>
    public bool BeginCalibrationCapture() => FollowingController()._calibration.BeginCapture();

    /// <summary>
    /// Stops recording and applies the ranges, then saves them if asked to, as <see cref="SaveControllerOverride"/> does. False
    /// when no capture ran, the stream is lost or, with a save, the controller is unknown.
    /// </summary>
    /// <exception cref="IOException">
    /// With a save, when a file could not be written or a stored document could not be read; the ranges stay applied, unsaved.
    /// </exception>
    /// <exception cref="UnauthorizedAccessException">
    /// With a save, when a file or the <c>.tmp</c> beside it may not be made or replaced; the ranges stay applied, unsaved.
    /// </exception>
    public bool EndCalibrationCapture(bool save) => FollowingController()._calibration.EndCapture() && (!save || SaveControllerOverride());

    /// <summary>
    /// Saves bindings and calibrations, in both documents or in neither; false, writing nothing, for an unknown controller or
    /// off an object.
    /// </summary>
    /// <exception cref="IOException">
    /// A file could not be written, another program held one too long, or a stored document that is there could not be read
    /// yet. Nothing was written then, and the edits stay unsaved.
    /// </exception>
    /// <exception cref="UnauthorizedAccessException">
    /// A file or the <c>.tmp</c> beside it may not be made or replaced. Nothing was written then, and the edits stay unsaved.
    /// </exception>
    public bool SaveControllerOverride() => FollowingController().SavedDocuments?.Save() ?? false;

    /// <summary>
    /// Starts a save as <see cref="SaveControllerOverride"/> does, without waiting for it: the disk and another program that holds
    /// a file are waited for off the main thread, behind the saves asked before, so that a frame never waits for them. A later
    /// frame applies the result and then calls back on the main thread with the file error that refused the save, or null; the
    /// edits stay unsaved after a refusal, and edits made meanwhile stay unsaved for the next save. False, starting nothing, for
    /// an unknown controller or off an object.
    /// </summary>
    internal bool SaveControllerOverrideSoon(Action<Exception?> ended) => FollowingController().SavedDocuments?.SaveSoon(ended) ?? false;

    /// <summary>Whether a save started by <see cref="SaveControllerOverrideSoon"/> is under way or waits its turn.</summary>
    internal bool IsSavingControllerOverride => SavedDocuments?.IsSaving ?? false;

    /// <summary>
    /// What to show while a save is under way: "Saving…", then, once it has waited a moment, for another program that holds the
    /// profile; null while none is.
    /// </summary>
    internal string? ControllerSavingNotice => SavedDocuments?.SavingNotice;

    /// <summary>
    /// Runs an action now, or in the frame in which the saves under way have applied, so that it reads what they wrote. It is
    /// for the controller plugged in now: when another one, or none, is there by then, the other action runs instead.
    /// </summary>
    internal void AfterControllerSaves(Action action, Action controllerGone)
    {
        if (SavedDocuments is { } documents)
        {
            documents.AfterSaves(action, controllerGone);
        }
        else
        {
            action();
        }
    }

    /// <summary>
    /// Waits for the saves under way, each at most its patience, and applies their results, as an exit needs: the reason the last
    /// of them failed, or null when none did.
    /// </summary>
    internal string? FinishControllerSaves() => SavedDocuments?.FinishSaves();

    /// <summary>
    /// Drops the calibrations in memory and loads what the controller has stored, after the saves under way; false when it has
    /// nothing.
    /// </summary>
    public bool ReloadControllerOverride()
    {
        SavedDocuments?.FinishSaves();
        // Called knowingly, so a program that holds a file is waited for a moment, as a game's save waits.
        return _created && Documents.Load(_feed.Identity, LoadSavedControllerOverrides, SafeFile.BriefPatience);
    }

    /// <summary>
    /// Deletes the controller's files, after the saves under way, and drops its calibrations; true when a file went. Both files
    /// go or neither, and nothing that a save cut short left beside them brings them back.
    /// </summary>
    /// <exception cref="IOException">
    /// A file could not be deleted, or another save of them did not end within about two seconds. Neither was deleted then, and
    /// memory is as it was.
    /// </exception>
    /// <exception cref="UnauthorizedAccessException">
    /// A file may not be deleted. Neither was deleted then, and memory is as it was.
    /// </exception>
    public bool DeleteControllerOverride()
    {
        if (SavedDocuments is { } documents)
        {
            documents.FinishSaves();
            return documents.Delete();
        }

        // Off an object there are no files, so only what is in memory goes.
        _changes.Clear();
        _profiles.Dirty = false;
        _calibration.Replace(null);
        return false;
    }

    /// <summary>Drops the calibrations in memory and, if asked to, the controller's files. The bindings stay.</summary>
    /// <exception cref="IOException">As <see cref="DeleteControllerOverride"/> raises it, when asked to delete.</exception>
    /// <exception cref="UnauthorizedAccessException">As <see cref="DeleteControllerOverride"/> raises it.</exception>
    public void ResetControllerOverride(bool deleteSavedFile)
    {
        if (deleteSavedFile)
        {
            DeleteControllerOverride();
        }
        else
        {
            _calibration.Drop();
        }
    }

    /// <summary>
    /// Lets the saves under way end as the scene ends, within its one patience, tries once more a refused save whose edits are
    /// still unsaved, and names the profile when they are lost.
    /// </summary>
    protected override void OnSceneEnd(SceneEnd end)
    {
        if (SavedDocuments?.SaveForTheLastTime() is { } reason)
        {
            end.Lost($"The controller profile {UnifiedProfilePath} was not saved at exit: {reason}");
        }
    }

    /// <summary>Takes the receiver from the same object unless one was set, then selects the profile for its controller.</summary>
    protected override void OnCreate()
    {
        Receiver ??= Object.Get<TarvixQuestReceiver>();
        _created = true;
        RefreshAutomaticProfile(force: true);
    }

    /// <summary>Takes a receiver added to the object after this component, so that the order of adding does not matter.</summary>
    protected override void OnFirstFrame()
    {
        if (Receiver is null && Object.Get<TarvixQuestReceiver>() is { } receiver)
        {
            Receiver = receiver;
        }
    }

    /// <summary>
    /// Applies the saves that have ended, follows a change of controller, reads stored documents that could not be read before,
    /// drops the smoothing of a restarted stream and samples a running capture.
    /// </summary>
    protected override void OnFrame()
    {
        SavedDocuments?.ApplyFinished();
        RefreshAutomaticProfile(force: false);
        SavedDocuments?.RetryUnreadLoad();
        _feed.SyncEpoch();
        _calibration.CaptureCalibrationSample();
    }

    // A game's frame may come before this component's in the frame in which the controller becomes known, and a game may edit
    // and save before the scene's first frame: edits and saves follow the controller first, so that they land on the profile
    // chosen for it rather than on the one of no controller, which the frame would replace.
    private TarvixInput FollowingController()
    {
        RefreshAutomaticProfile(force: false);
        return this;
    }

    private void RefreshAutomaticProfile(bool force)
    {
        var identity = _feed.Identity;
        if (_created && AutomaticProfileSelection && (force || !identity.SameAs(_selectedFor)))
        {
            _selectedFor = identity;
            _profiles.Select(TarvixControllerProfileRegistry.Select(identity));
            Documents.Load(identity, LoadSavedControllerOverrides, TimeSpan.Zero);
        }
    }

    private void UseManualProfile(TarvixInputProfile? profile, string registryKey)
    {
        AutomaticProfileSelection = false;
        _profiles.Select(new(profile, TarvixControllerFamily.Unknown, TarvixProfileMatchKind.GenericFallback, registryKey));
        var chosen = _profiles.Profile;
        ReloadControllerOverride();

        // A stored profile that the reload applied wins; one that could not be read yet gets the choice on top once it can.
        if (ReferenceEquals(_profiles.Profile, chosen))
        {
            _changes.ChooseProfile();
        }
    }

    private int AxisOf(string? controlName) => Profile.TryResolveAxis(controlName, out var index) ? index : TarvixInputProfile.Unresolved;
}
