namespace Tarvix.Quest;

/// <summary>Changes the S3's transport and opens a page only once the S3 has confirmed the change.</summary>
internal sealed class TransportFlows(IPageContext context, S3Link link, ProfileSync sync, S3MessageOverlay overlay)
{
    public const string BluetoothLabel = "Bluetooth Gamepad";
    public const string AnotherCommandPending = "Please wait — another S3 transport command is still pending.";

    /// <summary>The overlay shows a refusal in the coordinator's own words, which end without a full stop.</summary>
    private const string AnotherCommandPendingOverlay = "Please wait — another S3 transport command is still pending";

    private readonly TarvixQuestTransportCoordinator _coordinator = link.Coordinator;
    private int _lastObservedProfileSyncGeneration = link.Coordinator.GamepadProfileSyncGeneration;
    private (TransportMode Target, Page SuccessPage)? _pendingTransportNavigation;
    private Page? _pendingBluetoothAfterWiFiDisable;
    private Page? _pendingBluetoothAfterProfileSync;

    public bool IsPending =>
        _pendingTransportNavigation is not null
        || _pendingBluetoothAfterWiFiDisable is not null
        || _pendingBluetoothAfterProfileSync is not null;

    private bool IsBluetoothSettled => !_coordinator.CommandPending && link.IsConfirmedIn(TransportMode.BluetoothHid);

    /// <summary>
    /// Turns an action down while a flow still waits for the S3, in the overlay as well, since not every page shows the status line.
    /// </summary>
    /// <returns>Whether the action was turned down.</returns>
    public bool RefuseWhilePending()
    {
        if (IsPending)
        {
            context.ActionMessage = AnotherCommandPending;
            overlay.ShowTransportMessage(AnotherCommandPendingOverlay);
            context.RefreshUi();
        }

        return IsPending;
    }

    /// <returns>Whether the page is shown or will be when the S3 confirms; otherwise the overlay tells why not.</returns>
    public bool RequestTransportAndNavigate(TransportMode target, Page successPage, string actionLabel)
    {
        var accepted = target switch
        {
            TransportMode.BluetoothHid => _coordinator.SelectBluetoothHid(),
            TransportMode.WiFiNative => _coordinator.SelectWiFiNative(),
            _ => _coordinator.DisableTransport(),
        };
        if (accepted && _coordinator.CommandPending)
        {
            _pendingTransportNavigation = (target, successPage);
            context.Report($"Waiting for ESP32-S3 confirmation: {actionLabel}...");
            return true;
        }

        if (accepted && LastCommandReached(target))
        {
            context.ShowOnlyPage(successPage);
            return true;
        }

        overlay.ShowTransportMessage(_coordinator.LastControllerStatus);
        return false;
    }

    public void DisableTransportAndGoHome() => RequestTransportOff(Page.Home);

    public void RequestTransportOff(Page successPage) => RequestTransportAndNavigate(TransportMode.None, successPage, "transport OFF");

    /// <summary>Activates Bluetooth Gamepad. When Wi-Fi Native is on, the S3 must first confirm that it is off.</summary>
    public void BeginBluetoothSwitch(Page destination)
    {
        var wifiIsOn = link.Receiver.IsRunning || (_coordinator.TransportStateKnown && _coordinator.ActiveMode == TransportMode.WiFiNative);
        if (IsBluetoothSettled)
        {
            context.ShowOnlyPage(destination);
        }
        else if (!wifiIsOn)
        {
            RequestTransportAndNavigate(TransportMode.BluetoothHid, destination, BluetoothLabel);
        }
        else if (_coordinator.CommandPending)
        {
            context.Report(AnotherCommandPending);
        }
        else if (_coordinator.DisableTransport())
        {
            _pendingBluetoothAfterWiFiDisable = destination;
            context.Report("Switching Wi-Fi Native → Bluetooth: disabling Wi-Fi transport first...");
            ProcessPendingBluetoothAfterWiFiDisable();
        }
        else
        {
            overlay.ShowTransportMessage(_coordinator.LastControllerStatus);
        }
    }

    /// <summary>Activates Bluetooth Gamepad once the S3 has verified the current profile, or at once if no push can start.</summary>
    public void SyncProfileThenActivateBluetooth(Page destination)
    {
        if (IsBluetoothSettled)
        {
            context.ShowOnlyPage(destination);
        }
        else if (!link.Identity.IsKnown)
        {
            if (link.Input.HasLiveControllerData)
            {
                context.ActionMessage =
                    "USB controller identity is not available yet. Keeping the current S3 profile and switching transport...";
            }

            BeginBluetoothSwitch(destination);
        }
        else if (_coordinator.GamepadProfileSyncPending)
        {
            _pendingBluetoothAfterProfileSync = destination;
            context.Report("Waiting for S3 calibration/profile readback verification before Bluetooth activation...");
        }
        else if (sync.PushCompleteGamepadProfileToS3())
        {
            _pendingBluetoothAfterProfileSync = destination;
            context.Report("Verifying calibration/profile on S3 before Bluetooth activation...");
        }
        else
        {
            _pendingBluetoothAfterProfileSync = null;
            context.ActionMessage =
                "S3 profile verification could not start. Keeping the current stored profile and switching transport...";
            BeginBluetoothSwitch(destination);
        }
    }

    public void ProcessPendingTransportNavigation()
    {
        if (_pendingTransportNavigation is not var (target, successPage) || _coordinator.CommandPending)
        {
            return;
        }

        _pendingTransportNavigation = null;
        context.ActionMessage = _coordinator.LastControllerStatus;
        if (!LastCommandReached(target))
        {
            overlay.ShowTransportMessage(context.ActionMessage);
            return;
        }

        overlay.Hide();
        context.ShowOnlyPage(successPage);
        if (successPage.NeedsControllerIdentity && !link.Identity.IsKnown)
        {
            link.Receiver.RequestControllerIdentityRefresh();
        }
    }

    public void ProcessPendingBluetoothAfterWiFiDisable()
    {
        if (_pendingBluetoothAfterWiFiDisable is not { } destination || _coordinator.CommandPending)
        {
            return;
        }

        _pendingBluetoothAfterWiFiDisable = null;
        if (_coordinator.LastCommandTarget == TransportMode.None && LastCommandReached(TransportMode.None))
        {
            context.Report("Wi-Fi disabled. Activating Bluetooth Gamepad...");
            RequestTransportAndNavigate(TransportMode.BluetoothHid, destination, BluetoothLabel);
        }
        else
        {
            context.ActionMessage = "Wi-Fi could not be disabled automatically. Bluetooth was not activated.";
            overlay.ShowTransportMessage(_coordinator.LastControllerStatus);
        }
    }

    /// <summary>Reports the end of every push, whoever started it.</summary>
    public void ProcessGamepadProfileSyncStatus()
    {
        // A push can start in the frame in which the previous one ended; its "not verified yet" must not be taken for that outcome.
        if (_coordinator.GamepadProfileSyncPending || _coordinator.GamepadProfileSyncGeneration == _lastObservedProfileSyncGeneration)
        {
            return;
        }

        _lastObservedProfileSyncGeneration = _coordinator.GamepadProfileSyncGeneration;
        context.ActionMessage = _coordinator.LastGamepadProfileSyncStatus;
        if (_pendingBluetoothAfterProfileSync is { } destination)
        {
            _pendingBluetoothAfterProfileSync = null;
            if (_coordinator.LastGamepadProfileSyncSucceeded)
            {
                BeginBluetoothSwitch(destination);
                return;
            }

            context.ActionMessage += " — Bluetooth was not activated with an unverified calibration profile.";
        }

        context.RefreshUi();
    }

    private bool LastCommandReached(TransportMode target) => _coordinator.LastCommandSucceeded && link.IsConfirmedIn(target);
}
