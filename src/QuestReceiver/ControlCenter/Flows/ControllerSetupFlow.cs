namespace Tarvix.Quest;

/// <summary>Borrows Wi-Fi Native for calibration and mapping, which need live input, and gives the earlier transport back.</summary>
internal sealed class ControllerSetupFlow(IPageContext context, S3Link link, TransportFlows transport)
{
    private bool _controllerSetupActive;
    private Page _pageBeforeSetup = Page.Home;
    private Page _pageBeforeControllerHub = Page.WiFi;
    private TransportMode _transportBeforeSetup;

    /// <summary>While the S3 has not told, the page that the user came from is the best witness.</summary>
    private TransportMode TransportInForce => context.VisiblePage switch
    {
        _ when link.Coordinator.TransportStateKnown => link.Coordinator.ActiveMode,
        Page.Bluetooth or Page.BluetoothTest => TransportMode.BluetoothHid,
        Page.WiFi => TransportMode.WiFiNative,
        _ => TransportMode.None,
    };

    /// <summary>
    /// A return that failed leaves the user on a setup page, so setup goes on there: what it remembered is still to be
    /// restored, and BACK tries again.
    /// </summary>
    private bool IsInProgress => _controllerSetupActive || context.VisiblePage is Page.Calibration or Page.Mapping;

    public void ShowControllerSetup()
    {
        if (context.VisiblePage is Page.WiFi or Page.Bluetooth)
        {
            _pageBeforeControllerHub = context.VisiblePage;
        }

        context.ShowOnlyPage(Page.ControllerSetup);
    }

    public void ReturnFromControllerHub() => context.ShowOnlyPage(_pageBeforeControllerHub);

    // A flow that lands later would take the user off the page that setup opens, and leave setup behind it. So the setup
    // buttons wait for it.
    public void ShowCalibration()
    {
        if (!transport.RefuseWhilePending())
        {
            BeginControllerSetup(Page.Calibration);
        }
    }

    public void ShowMapping()
    {
        if (!transport.RefuseWhilePending())
        {
            link.Input.EnsureEditableProfileFromLiveData();
            BeginControllerSetup(Page.Mapping);
        }
    }

    public void ReturnFromControllerSetup()
    {
        if (transport.RefuseWhilePending())
        {
            return;
        }

        var wasInProgress = IsInProgress;
        _controllerSetupActive = false;
        if (!wasInProgress || _transportBeforeSetup == TransportMode.WiFiNative)
        {
            context.ShowOnlyPage(_pageBeforeSetup);
        }
        else if (_transportBeforeSetup == TransportMode.BluetoothHid)
        {
            transport.SyncProfileThenActivateBluetooth(_pageBeforeSetup);
        }
        else
        {
            transport.RequestTransportOff(_pageBeforeSetup);
        }
    }

    private void BeginControllerSetup(Page destination)
    {
        if (_controllerSetupActive)
        {
            context.ShowOnlyPage(destination);
            return;
        }

        // Going on after a failed return keeps what to restore: the Wi-Fi Native in force now is only the borrowed one.
        var isLive = link.Input.HasLiveControllerData;
        var inForce = isLive ? TransportMode.WiFiNative : TransportInForce;
        if (!IsInProgress)
        {
            (_pageBeforeSetup, _transportBeforeSetup) = (context.VisiblePage, inForce);
        }

        if (isLive || (inForce == TransportMode.WiFiNative && link.Receiver.IsRunning))
        {
            _controllerSetupActive = true;
            context.ShowOnlyPage(destination);
        }
        else
        {
            _controllerSetupActive =
                transport.RequestTransportAndNavigate(TransportMode.WiFiNative, destination, "Wi-Fi Native for controller setup");
        }
    }
}
