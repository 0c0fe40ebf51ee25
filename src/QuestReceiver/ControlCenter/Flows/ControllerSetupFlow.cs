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

    public void ShowControllerSetup()
    {
        if (context.VisiblePage is Page.WiFi or Page.Bluetooth)
        {
            _pageBeforeControllerHub = context.VisiblePage;
        }

        context.ShowOnlyPage(Page.ControllerSetup);
    }

    public void ReturnFromControllerHub() => context.ShowOnlyPage(_pageBeforeControllerHub);

    public void ShowCalibration() => BeginControllerSetup(Page.Calibration);

    public void ShowMapping()
    {
        link.Input.EnsureEditableProfileFromLiveData();
        BeginControllerSetup(Page.Mapping);
    }

    public void ReturnFromControllerSetup()
    {
        var wasActive = _controllerSetupActive;
        _controllerSetupActive = false;
        if (!wasActive || _transportBeforeSetup == TransportMode.WiFiNative)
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

        // A return that failed leaves the user on a setup page. Were that remembered, BACK would never lead anywhere else again.
        if (context.VisiblePage is not (Page.Calibration or Page.Mapping))
        {
            _pageBeforeSetup = context.VisiblePage;
        }

        var isLive = link.Input.HasLiveControllerData;
        _transportBeforeSetup = isLive ? TransportMode.WiFiNative : TransportInForce;
        if (isLive || (_transportBeforeSetup == TransportMode.WiFiNative && link.Receiver.IsRunning))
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
