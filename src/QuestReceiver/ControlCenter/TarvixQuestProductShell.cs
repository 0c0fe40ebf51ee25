using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The control center: a panel in front of the user that shows one of its pages at a time and keeps it up to date.</summary>
public sealed class TarvixQuestProductShell : Component, IPageContext
{
    public const string Version = "1.0.0";
    public const string DefaultCompanionWebsiteUrl = "https://example.com/tarvix";

    private const int MinimumAntiAliasing = 4;
    private const float MinimumRelaxedRefreshSeconds = 0.2f;

    private double _nextRefresh;
    private double _nextPassiveSample;

    // A refused save is told at the end of its frame, once the page that asked for it has kept or forgotten what it carried.
    private string? _saveRefusal;
    private string? _retryPromise;

    /// <summary>The pages of the control center.</summary>
    public enum Page
    {
        Home,
        WiFi,
        ControllerSetup,
        Calibration,
        Mapping,
        GameGuide,
        Bluetooth,
        BluetoothTest,
        BluetoothDevices,
        DirectGamepad,
        DirectGamepadTest,
        DirectGamepadAssignment,
        DirectGamepadCalibration,
        DirectGamepadProfiles,
        DirectGamepadDevices,
        ConnectionHealth,
        CompanionGuide,
    }

    /// <summary>How the Bluetooth pages read both sticks of a Horizon gamepad.</summary>
    public enum RightStickReadMode
    {
        IndependentAxes,
        StandardVector2,
    }

    /// <summary>Taken from the shell's own object unless set, as are the input and the coordinator.</summary>
    public TarvixQuestReceiver? Receiver { get; set; }

    public TarvixInput? Input { get; set; }

    public TarvixQuestTransportCoordinator? TransportCoordinator { get; set; }

    /// <summary>Taken from the shell's own object unless set, and added to it when it has none, as is the finder.</summary>
    public TarvixDirectGamepadSource? DirectGamepadSource { get; set; }

    public TarvixControllerFinder? ControllerFinder { get; set; }

    /// <summary>The user's head; the main camera unless set.</summary>
    public Camera? XrCamera { get; set; }

    public float PanelDistanceMeters { get; init; } = 1.18f;

    public float LiveUiRefreshSeconds { get; set; } = 0.1f;

    /// <summary>The refresh interval of the quiet pages and the period of passive sampling.</summary>
    public float PassiveUiRefreshSeconds { get; set; } = 0.5f;

    public string CompanionWebsiteUrl { get; init; } = DefaultCompanionWebsiteUrl;

    public Page VisiblePage { get; private set; }

    /// <summary>The status line: the last outcome of an action or flow, as plain text.</summary>
    public string ActionMessage { get; set; } = "";

    /// <summary>Null until the start-up has succeeded.</summary>
    internal ControlCenterParts? Parts { get; private set; }

    /// <summary>Whether any flow still waits for the S3, for live data or for its time.</summary>
    internal bool HasPendingFlow =>
        Parts is { } parts && (parts.Transport.IsPending || parts.RangeCapture.IsStartPending || parts.Resume.IsPending);

    public void ShowOnlyPage(Page page)
    {
        if (Parts is not { } parts)
        {
            return;
        }

        VisiblePage = page;
        if (page != Page.Calibration)
        {
            parts.RangeCapture.CancelPendingStart();
        }

        foreach (var view in parts.Pages.Values)
        {
            view.SetPageActive(view.Page == page);
        }

        if (page.NeedsControllerIdentity && parts.Link.RequestMissingIdentity())
        {
            ActionMessage = "Detecting USB controller identity from the S3…";
        }

        parts.Targets.ClearHover();
        RefreshUi();
    }

    /// <summary>Rewrites the footer and the live texts of the visible page.</summary>
    public void RefreshUi()
    {
        if (Parts is { } parts)
        {
            var view = parts.Pages[VisiblePage];
            parts.Footer.Refresh(view);
            view.Refresh();
        }
    }

    /// <summary>Places the panel in front of the user.</summary>
    public void RecenterUi() => Parts?.Mover.RecenterUi();

    public float GetUiRefreshInterval() => Parts?.Pages[VisiblePage].Pace switch
    {
        RefreshPace.Live => LiveUiRefreshSeconds,
        RefreshPace.Relaxed => Math.Max(2f * LiveUiRefreshSeconds, MinimumRelaxedRefreshSeconds),
        _ => PassiveUiRefreshSeconds,
    };

    protected override void OnCreate() => TryStartUp();

    // Companions added to the object after the shell are found here; only one that is still missing stops the shell.
    protected override void OnFirstFrame()
    {
        if (Parts is null && !TryStartUp())
        {
            Log.Error("[Tarvix Quest] Product shell requires Receiver, Input, TransportCoordinator and MainCamera.");
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (Parts is not { } parts)
        {
            return;
        }

        parts.Transport.ProcessPendingTransportNavigation();
        parts.Transport.ProcessPendingBluetoothAfterWiFiDisable();
        parts.RangeCapture.ProcessPendingCalibrationStart();
        parts.Sync.ShowProgress();
        parts.Transport.ProcessGamepadProfileSyncStatus();
        parts.Resume.ProcessPendingSessionResumeRefresh();

        var now = Clock.UnscaledTime;
        if (now >= _nextPassiveSample)
        {
            _nextPassiveSample = now + PassiveUiRefreshSeconds;
            parts.Passive.SamplePassiveSystemState();
        }

        if (VisiblePage is Page.ConnectionHealth or Page.WiFi)
        {
            parts.PacketRate.UpdatePacketRate();
        }

        parts.S3Message.HideWhenDue();
        parts.NameEditor.CancelIfGamepadChanged();
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + GetUiRefreshInterval();
            RefreshUi();
        }
    }

    // After every component's frame, in which the results of the saves that ended have applied, each to its own.
    protected override void OnLateFrame()
    {
        if (Parts is not { } parts)
        {
            return;
        }

        TellSaveRefusal(parts.S3Message);
        if (parts.Saves.TakeChange())
        {
            RefreshUi();
        }
    }

    protected override void OnPause(bool paused)
    {
        Parts?.Resume.SetPaused(paused);
        if (paused)
        {
            QuiesceTransientQuestInteraction("Quest session paused. Temporary input actions were cancelled.");
        }
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            Parts?.Resume.HandleFocusGained();
        }
        else
        {
            QuiesceTransientQuestInteraction("Quest focus lost. Temporary input actions were cancelled.");
        }
    }

    protected override void OnDestroy()
    {
        Receiver?.ControllerIdentityChanged -= HandleControllerIdentityChanged;
        Host.Preferences.SaveFailed -= HandlePreferenceSaveFailed;
        Host.Preferences.StoredValuesArrived -= HandleStoredPreferencesArrived;
        Parts?.Panel.Root.Destroy();
        Parts?.Keyboard.Root.Destroy();
        Parts = null;
    }

    /// <summary>Fills the empty settings and starts the control center; false, with nothing built, while a companion is missing.</summary>
    private bool TryStartUp()
    {
        Receiver ??= Object.Get<TarvixQuestReceiver>();
        Input ??= Object.Get<TarvixInput>();
        TransportCoordinator ??= Object.Get<TarvixQuestTransportCoordinator>();
        DirectGamepadSource ??= Object.Get<TarvixDirectGamepadSource>() ?? Object.Add<TarvixDirectGamepadSource>();
        XrCamera ??= Scene.MainCamera;
        if (Receiver is null || Input is null || TransportCoordinator is null || XrCamera is null)
        {
            return false;
        }

        ControllerFinder ??= Object.Get<TarvixControllerFinder>() ?? Object.Add<TarvixControllerFinder>();
        ControllerFinder.Initialize(DirectGamepadSource, XrCamera);
        Receiver.ControllerIdentityChanged += HandleControllerIdentityChanged;
        Host.Preferences.SaveFailed += HandlePreferenceSaveFailed;
        Host.Preferences.StoredValuesArrived += HandleStoredPreferencesArrived;
        Scene.RenderSettings.AntiAliasing = Math.Max(Scene.RenderSettings.AntiAliasing, MinimumAntiAliasing);

        var link = new S3Link(Receiver, TransportCoordinator, Input);
        Parts = new ControlCenterParts(this, link, DirectGamepadSource, ControllerFinder, XrCamera);
        Parts.Passive.SamplePassiveSystemState();
        ShowOnlyPage(Page.Home);
        if (Host.Preferences.ReadError is { } reason)
        {
            ActionMessage = UnreadSettings(reason);
            Parts.S3Message.ShowTransportMessage(ActionMessage);
        }

        return true;
    }

    private void QuiesceTransientQuestInteraction(string reason)
    {
        Parts?.Mover.CancelPanelMove();
        Parts?.Pointer.ClearControllerPointer();
        DirectGamepadSource?.CancelListening("Assignment listening cancelled because Quest lost focus.");
        DirectGamepadSource?.CancelCalibrationCapture("Calibration range capture cancelled because Quest lost focus.");
        ControllerFinder?.SuspendTransientActivity();
        ActionMessage = reason;
    }

    private static string UnreadSettings(string reason) => $"{HomePage.UnreadSettings}: {reason}";

    private void HandlePreferenceSaveFailed(string reason)
    {
        // Unread settings are read again whatever became of the save.
        if (Host.Preferences.ReadError is { } unread)
        {
            Parts?.S3Message.ShowTransportMessage(UnreadSettings(unread));
        }
        else
        {
            _saveRefusal = reason;
        }
    }

    // Most pages have no status line, and on them a failed save would look like any other. A save fails while the stored
    // settings cannot be read, and that is what the user can do something about. A retry is promised only while something
    // is left for it to save, and the promise is taken down once it has.
    private void TellSaveRefusal(S3MessageOverlay overlay)
    {
        var preferences = Host.Preferences;
        if (_retryPromise is { } promise && preferences.SaveError is null)
        {
            _retryPromise = null;
            if (overlay.Shown == promise)
            {
                overlay.Hide();
            }
        }

        if (_saveRefusal is not { } reason)
        {
            return;
        }

        _saveRefusal = null;
        var isRetried = preferences.SaveError is not null && preferences.UnsavedKeys.Count > 0;
        var message = !isRetried ? $"Could not save settings on this Quest: {reason}"
            : preferences.HolderNotice is { } held ? $"Could not save settings on this Quest yet. {held}"
            : $"Could not save settings on this Quest, and will keep trying: {reason}";
        _retryPromise = isRetried ? message : null;
        overlay.ShowTransportMessage(message);
    }

    private void HandleStoredPreferencesArrived()
    {
        if (Parts is not { } parts)
        {
            return;
        }

        parts.TakeStoredPreferences();
        ActionMessage = "The settings on this Quest can be read now and apply.";
        parts.S3Message.ShowTransportMessage(ActionMessage);
        RefreshUi();
    }

    private void HandleControllerIdentityChanged(TarvixControllerIdentity identity)
    {
        if (!VisiblePage.NeedsControllerIdentity)
        {
            return;
        }

        if (identity.IsKnown)
        {
            ActionMessage = $"USB controller identity detected: {identity.DisplayName} ({identity.UsbId}).";
        }

        RefreshUi();
    }
}
