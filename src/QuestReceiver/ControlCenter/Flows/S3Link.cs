using static Tarvix.Quest.Markup;

namespace Tarvix.Quest;

/// <summary>The three components behind the S3, and the one picture of it that they give together.</summary>
internal sealed record S3Link(TarvixQuestReceiver Receiver, TarvixQuestTransportCoordinator Coordinator, TarvixInput Input)
{
    public TarvixControllerIdentity Identity => Receiver.ControllerIdentity;

    /// <summary>Live input proves the connection, whatever the last status probe said.</summary>
    public bool IsConnected => Receiver.IsConnected || Coordinator.S3Connected;

    public bool IsTransportKnown => Receiver.IsConnected || Coordinator.TransportStateKnown;

    public string ConnectionLabel => IsConnected ? Success("CONNECTED") : Failure("NOT CONNECTED");

    public string TransportLabel =>
        Coordinator.CommandPending ? ChangingLabel
        : Receiver.IsConnected ? "WI-FI NATIVE ACTIVE"
        : IsConnected && IsTransportKnown ? ConfirmedLabel
        : "UNKNOWN";

    private string ChangingLabel => Coordinator.LastCommandTarget switch
    {
        TransportMode.WiFiNative => "CHANGING → WI-FI NATIVE",
        TransportMode.BluetoothHid => "CHANGING → BLUETOOTH GAMEPAD",
        _ => "CHANGING → DISABLED",
    };

    private string ConfirmedLabel => Coordinator.ActiveMode switch
    {
        TransportMode.WiFiNative => Coordinator.UdpRuntimeActive ? "WI-FI NATIVE ACTIVE" : "WI-FI NATIVE SELECTED / STARTING REALTIME",
        TransportMode.BluetoothHid => Coordinator.BleConnected ? "BLUETOOTH GAMEPAD ACTIVE / CONNECTED" : "BLUETOOTH GAMEPAD ACTIVE",
        _ => "DISABLED",
    };

    public bool IsConfirmedIn(TransportMode mode) =>
        Coordinator.S3Connected && Coordinator.TransportStateKnown && Coordinator.ActiveMode == mode;

    /// <summary>The controller's name, ready for markup.</summary>
    /// <param name="whilePending">Stands in while frames arrive from a controller that has not been identified.</param>
    public string ControllerLabel(string whilePending, string whileAbsent = "—") =>
        Identity.IsKnown ? Literal(Identity.DisplayName) : Input.HasLiveControllerData ? whilePending : whileAbsent;

    /// <summary>Asks the S3 who the controller is, unless that is known or has been asked already.</summary>
    /// <returns>Whether an answer is awaited.</returns>
    public bool RequestMissingIdentity()
    {
        if (Identity.IsKnown)
        {
            return false;
        }

        if (!Receiver.ControllerIdentityRefreshPending)
        {
            Receiver.RequestControllerIdentityRefresh();
        }

        return Receiver.ControllerIdentityRefreshPending;
    }
}
