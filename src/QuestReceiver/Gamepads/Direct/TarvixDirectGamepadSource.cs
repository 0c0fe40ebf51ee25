using System.Diagnostics.CodeAnalysis;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Reads a gamepad that is paired with the headset, through the assignment and calibration of its active profile.</summary>
/// <remarks>
/// The <c>Build…</c> operations and <see cref="GetProfileDetail"/> return rich text. All other texts are plain and may hold
/// device and profile names, so they need <see cref="RichText.Literal"/> before they go into markup.
/// </remarks>
public sealed partial class TarvixDirectGamepadSource : Component
{
    private const string SelectedDeviceKey = "Tarvix.DirectGamepad.SelectedDevice.v1";
    private const float DeadzoneStep = 0.01f;

    private readonly GamepadStatus _status = new();
    private readonly AssignmentEditor _assignment;
    private readonly DirectCalibrationEditor _calibration;
    private readonly DirectProfileEditor _profiles;
    private GamepadDescription? _description;
    private string _deviceFingerprint = "";
    private string _preferredSelectionKey = "";

    public TarvixDirectGamepadSource()
    {
        _assignment = new AssignmentEditor(_status);
        _calibration = new DirectCalibrationEditor(_status);
        _profiles = new DirectProfileEditor(_status, _assignment, _calibration);
    }

    public string StatusMessage => _status.Text;

    /// <summary>
    /// How many outcomes <see cref="StatusMessage"/> has told so far, so that a page can tell whether it still tells the outcome
    /// of what was pressed there: a save's progress and its result count as outcomes of their own.
    /// </summary>
    public long StatusReportCount => _status.Reports;

    // Devices

    public Gamepad? ActiveGamepad { get; private set; }

    /// <summary>The key under which the active gamepad's data is stored, as it was when it became active; empty without one.</summary>
    public string ActivePersistentDeviceKey { get; private set; } = "";

    [MemberNotNullWhen(true, nameof(ActiveGamepad))]
    public bool HasGamepad => ActiveGamepad is not null;

    public int ConnectedGamepadCount => Gamepads.Connected.Count;

    public int ActiveGamepadIndex => Gamepads.IndexOf(ActiveGamepad);

    public string ActiveDeviceSlotLabel =>
        HasGamepad && Gamepads.IsConnected(ActiveGamepad) ? GamepadTexts.SlotLabel(Gamepads, ActiveGamepad) : "No active controller";

    public string DeviceDisplayName => HasGamepad ? GamepadTexts.DisplayName(ActiveGamepad) : "No gamepad";

    public string DeviceIdentitySummary => HasGamepad ? DirectDeviceTexts.Identity(ActiveGamepad) : "No Horizon/Ambrel gamepad detected";

    private IGamepads Gamepads => Host.Gamepads;

    public string GetConnectedGamepadDisplayName(int index) =>
        Gamepads.At(index) is { } gamepad ? GamepadTexts.DisplayName(gamepad) : GamepadTexts.NoValue;

    public string GetConnectedGamepadIdentitySummary(int index) =>
        Gamepads.At(index) is { } gamepad ? DirectDeviceTexts.IdentityWithSlot(Gamepads, gamepad) : GamepadTexts.NoControllerSelected;

    public bool IsConnectedGamepadActive(int index) => HasGamepad && Gamepads.At(index) == ActiveGamepad;

    public string BuildConnectedGamepadsSummary(int selectedIndex) =>
        DirectDeviceTexts.BuildSummary(Gamepads, ActiveGamepad, selectedIndex);

    public string BuildConnectedGamepadDetail(int index) =>
        Gamepads.At(index) is { } gamepad ? DirectDeviceTexts.BuildDetail(Gamepads, gamepad, this) : GamepadTexts.NoControllerSelected;

    /// <summary>Resolves the active gamepad now, as every frame does.</summary>
    public void RefreshDeviceNow()
    {
        var desired = ResolveDesiredGamepad();
        if (desired != ActiveGamepad || (desired is not null && HasNewFingerprint(desired)))
        {
            SwitchToGamepad(desired);
        }
    }

    /// <summary>Makes the gamepad at a position of the list the active one, and remembers the choice.</summary>
    public bool SelectConnectedGamepad(int index)
    {
        if (Gamepads.At(index) is not { } gamepad)
        {
            return _status.Fail("Select a valid connected controller.");
        }

        if (_profiles.HasUnsavedEdits)
        {
            return _status.Fail("Unsaved assignment/calibration changes exist. Save or reload them before switching controllers.");
        }

        if (gamepad == ActiveGamepad)
        {
            return _status.Succeed($"Controller already active: {DeviceDisplayName}.");
        }

        _preferredSelectionKey = DirectDeviceKeys.BuildSelectionKey(Gamepads, gamepad);
        Host.Preferences.SetString(SelectedDeviceKey, _preferredSelectionKey);
        Host.Preferences.SaveSoon(SaveKind.Unattended);
        SwitchToGamepad(gamepad);
        return true;
    }

    // Reading

    public float ReadRawMappedAxis(int axisIndex) =>
        HasGamepad && IsAxisTarget(axisIndex) ? _assignment.Current.ReadAxis(ActiveGamepad, axisIndex) : 0f;

    public float ReadCalibratedAxis(int axisIndex) =>
        HasGamepad && _calibration.At(axisIndex) is { } record ? record.Apply(axisIndex, ReadRawMappedAxis(axisIndex)) : 0f;

    public float ReadMappedAxis(int axis) => ReadCalibratedAxis(axis);

    public bool ReadMappedButton(int button) =>
        HasGamepad && ControlAssignment.IsButton(button) && _assignment.Current.ReadButton(ActiveGamepad, button);

    public float ReadMappedTargetValue(int targetIndex) =>
        IsAxisTarget(targetIndex) ? ReadCalibratedAxis(targetIndex) : ReadMappedButton(targetIndex - AxisTargetCount) ? 1f : 0f;

    // Assignment

    public bool MappingDirty => _assignment.IsDirty;

    public bool Listening => _assignment.IsListening;

    public int ListeningTargetIndex => _assignment.ListeningTarget;

    public float ListeningSecondsRemaining => _assignment.SecondsRemaining(Clock.UnscaledTime);

    public bool IsAxisTarget(int targetIndex) => ControlAssignment.IsAxis(targetIndex);

    public bool IsButtonTarget(int targetIndex) => ControlAssignment.IsButton(targetIndex - AxisTargetCount);

    public string GetTargetLabel(int targetIndex) => ControlLabels.Target(targetIndex);

    public string GetAxisLabel(int axisIndex) => ControlLabels.Axis(axisIndex);

    public string GetAssignedSourceLabel(int targetIndex) => ControlLabels.Source(_assignment.Current, targetIndex);

    public string BuildAssignmentSummary() => ControlLabels.BuildSummary(_assignment.Current);

    /// <summary>Assigns the next control that the user moves or presses to a target.</summary>
    public bool BeginListening(int targetIndex)
    {
        if (!RequireGamepad() || !_assignment.BeginListening(ActiveGamepad, targetIndex, Clock.UnscaledTime))
        {
            return false;
        }

        _calibration.CancelCapture();
        return true;
    }

    /// <param name="reason">Becomes the status, unless it is blank.</param>
    public void CancelListening(string? reason) => _assignment.CancelListening(reason);

    public void ResetDefaults() => _assignment.ResetDefaults(ActiveProfileName);

    // Calibration

    public bool CalibrationDirty => _calibration.IsDirty;

    public bool CalibrationCapturing => _calibration.IsCapturing;

    public int CalibrationCaptureAxis => _calibration.CaptureAxis;

    public float CaptureMin => _calibration.CaptureMin;

    public float CaptureMax => _calibration.CaptureMax;

    public bool IsCalibrationAxisCentered(int axisIndex) => AxisCalibration.IsCenteredAxis(axisIndex);

    public float GetCalibrationDeadzone(int axisIndex) => _calibration.At(axisIndex)?.Deadzone ?? 0f;

    public bool GetCalibrationInvert(int axisIndex) => _calibration.At(axisIndex)?.Invert ?? false;

    public string GetCalibrationCurveLabel(int axisIndex) =>
        _calibration.At(axisIndex) is { } record ? DirectCalibrationTexts.Curve(record) : GamepadTexts.NoValue;

    public string GetCalibrationDetail(int axisIndex) =>
        _calibration.At(axisIndex) is { } record ? DirectCalibrationTexts.Detail(axisIndex, record) : GamepadTexts.NoValue;

    public string BuildCalibrationSummary() => DirectCalibrationTexts.BuildSummary(_calibration.Current);

    public bool SetCalibrationCenterFromCurrent(int axisIndex) =>
        CanEditCalibration(axisIndex) && _calibration.SetRest(axisIndex, ReadRawMappedAxis(axisIndex));

    public bool BeginCalibrationCapture(int axisIndex)
    {
        if (!CanEditCalibration(axisIndex))
        {
            return false;
        }

        _assignment.CancelListening();
        return _calibration.BeginCapture(axisIndex, ReadRawMappedAxis(axisIndex));
    }

    public bool FinishCalibrationCapture() => _calibration.FinishCapture();

    /// <param name="reason">Becomes the status, unless it is blank.</param>
    public void CancelCalibrationCapture(string? reason) => _calibration.CancelCapture(reason);

    public bool AdjustDeadzone(int axisIndex, float delta) =>
        CanEditCalibration(axisIndex) && _calibration.AdjustDeadzone(axisIndex, delta);

    public bool DecreaseDeadzone(int axisIndex) => AdjustDeadzone(axisIndex, -DeadzoneStep);

    public bool IncreaseDeadzone(int axisIndex) => AdjustDeadzone(axisIndex, DeadzoneStep);

    public bool ToggleInvert(int axisIndex) => CanEditCalibration(axisIndex) && _calibration.ToggleInvert(axisIndex);

    public bool CycleCurve(int axisIndex) => CanEditCalibration(axisIndex) && _calibration.CycleCurve(axisIndex);

    public void ResetAxisCalibration(int axisIndex)
    {
        if (IsAxisTarget(axisIndex))
        {
            _calibration.ResetAxis(axisIndex);
        }
    }

    public void ResetAllCalibration() => _calibration.ResetAll(ActiveProfileName);

    // Profiles

    public int ProfileCount => _profiles.Set.Profiles.Count;

    public int ActiveProfileIndex => _profiles.Set.ActiveIndex;

    public string ActiveProfileName => _profiles.Set.ActiveName;

    public bool HasSavedAssignment => _assignment.HasSaved;

    public bool HasSavedCalibration => _calibration.HasSaved;

    /// <summary>
    /// Whether the active gamepad's profiles were made while the stored settings could not be read: they are in memory only,
    /// and give way to the stored ones as soon as those can be read.
    /// </summary>
    public bool ProfilesUnread => HasGamepad && _profiles.IsSetUnread;

    public string ProfileStorageLabel => HasGamepad ? DirectProfileTexts.SetLabel(_profiles.Set) : "No gamepad profile";

    public string AssignmentStorageLabel =>
        HasGamepad ? DirectProfileTexts.StorageLabel(_profiles.Set, MappingDirty, ProfilesUnread) : "No device assignment";

    public string CalibrationStorageLabel =>
        HasGamepad ? DirectProfileTexts.StorageLabel(_profiles.Set, CalibrationDirty, ProfilesUnread) : "No device calibration";

    public string GetProfileName(int index) => _profiles.Set.At(index)?.Name ?? GamepadTexts.NoValue;

    public bool IsProfileActive(int index) => _profiles.Set.IsActive(index);

    public string SuggestNewProfileName() => _profiles.Set.SuggestNewName();

    public string BuildProfilesSummary(int selectedIndex) => DirectProfileTexts.BuildSummary(_profiles.Set, selectedIndex);

    public string GetProfileDetail(int index) => DirectProfileTexts.BuildDetail(_profiles.Set, index, DeviceDisplayName);

    /// <summary>
    /// Ends once the results of the profile saves started so far have applied and <see cref="StatusMessage"/> tells them; its
    /// continuations run on the main thread, in that frame.
    /// </summary>
    public Task WhenSaved => _profiles.WhenSaved;

    public Task<bool> SaveCurrentAssignment() => CurrentProfiles().SaveAssignment();

    public bool ReloadSavedAssignment() => CurrentProfiles().ReloadAssignment();

    public Task<bool> SaveCalibration() => CurrentProfiles().SaveCalibration();

    public bool ReloadSavedCalibration() => CurrentProfiles().ReloadCalibration();

    public Task<bool> SaveActiveProfile() => CurrentProfiles().SaveActive();

    public bool SetActiveProfile(int index) => CurrentProfiles().SetActive(index);

    /// <returns>The position of the new profile, or −1.</returns>
    public int CreateProfile(string? requestedName) => CurrentProfiles().Create(requestedName);

    /// <returns>The position of the copy, or −1.</returns>
    public int DuplicateProfile(int sourceIndex, string? requestedName) => CurrentProfiles().Duplicate(sourceIndex, requestedName);

    public bool RenameProfile(int index, string? requestedName) => _profiles.Rename(index, requestedName);

    public bool DeleteProfile(int index) => _profiles.Delete(index);

    protected override void OnCreate()
    {
        _preferredSelectionKey = Host.Preferences.GetString(SelectedDeviceKey);
        Host.Preferences.StoredValuesArrived += TakeStoredValues;
        RefreshDeviceNow();
    }

    /// <summary>
    /// Lets the profile saves under way end as the scene ends, within its one patience, tries once more a refused save whose
    /// edits are still unsaved, and names the profile when they are lost.
    /// </summary>
    protected override void OnSceneEnd(SceneEnd end)
    {
        if (_profiles.SaveForTheLastTime(Host.Preferences) is { } reason)
        {
            end.Lost($"The Direct Gamepad profile {ActiveProfileName} of {DeviceDisplayName} was not saved at exit. {reason}");
        }
    }

    protected override void OnDestroy() => Host.Preferences.StoredValuesArrived -= TakeStoredValues;

    protected override void OnEnable() => RefreshDeviceNow();

    protected override void OnFrame()
    {
        _profiles.ApplyEndedSaves();
        RefreshDeviceNow();
        _assignment.PollListening(Clock.UnscaledTime);
        if (CalibrationCapturing)
        {
            _calibration.ExtendCapture(ReadRawMappedAxis(CalibrationCaptureAxis));
        }
    }

    private Gamepad? ResolveDesiredGamepad()
    {
        if (Gamepads.IsConnected(ActiveGamepad))
        {
            return ActiveGamepad;
        }

        return ConnectedGamepadCount == 0
            ? null
            : Gamepads.FindByKey(_preferredSelectionKey, DirectDeviceKeys.BuildSelectionKey)
                ?? (Gamepads.IsConnected(Gamepads.Current) ? Gamepads.Current : Gamepads.At(0));
    }

    private bool HasNewFingerprint(Gamepad gamepad)
    {
        // A description is immutable, so most frames need not build the text.
        var previous = _description;
        _description = gamepad.Description;
        return !ReferenceEquals(previous, _description) && DirectDeviceKeys.BuildFingerprint(gamepad) != _deviceFingerprint;
    }

    private void SwitchToGamepad(Gamepad? gamepad)
    {
        (ActiveGamepad, _description) = (gamepad, gamepad?.Description);
        if (gamepad is null)
        {
            _deviceFingerprint = ActivePersistentDeviceKey = "";
            _profiles.Close();
            _status.Text = "No standard Horizon gamepad detected.";
            return;
        }

        _deviceFingerprint = DirectDeviceKeys.BuildFingerprint(gamepad);
        ActivePersistentDeviceKey = DirectDeviceKeys.BuildStorageDeviceKey(Gamepads, gamepad);
        var outcome = _profiles.Open(new DirectProfileStorage(Host.Preferences, Log, ActivePersistentDeviceKey));
        _profiles.Report($"Direct Gamepad ready for {DeviceDisplayName} ({ActiveDeviceSlotLabel}). {outcome}", Host.Preferences);
    }

    /// <summary>
    /// Follows the remembered choice of gamepad, unless unsaved edits pin the active one, and shows the stored profiles in
    /// place of those made while the stored settings could not be read.
    /// </summary>
    private void TakeStoredValues()
    {
        // A choice that the user made meanwhile reads here too, on top of the stored one.
        _preferredSelectionKey = Host.Preferences.GetString(SelectedDeviceKey);
        var remembered = Gamepads.FindByKey(_preferredSelectionKey, DirectDeviceKeys.BuildSelectionKey);
        if (remembered is not null && remembered != ActiveGamepad && !_profiles.HasUnsavedEdits)
        {
            SwitchToGamepad(remembered);
        }
        else if (_profiles.TakeStoredSet() is { } outcome)
        {
            _profiles.Report(outcome, Host.Preferences);
        }
    }

    /// <summary>The profiles, after a gamepad that vanished since the last frame has been dropped.</summary>
    private DirectProfileEditor CurrentProfiles()
    {
        RefreshDeviceNow();
        return _profiles;
    }

    [MemberNotNullWhen(true, nameof(ActiveGamepad))]
    private bool RequireGamepad()
    {
        RefreshDeviceNow();
        if (!HasGamepad)
        {
            _status.Text = "No gamepad detected. Pair/connect a controller first.";
            return false;
        }

        return true;
    }

    private bool CanEditCalibration(int axisIndex) =>
        RequireGamepad() && (IsAxisTarget(axisIndex) || _status.Fail("Invalid calibration axis."));
}
