/*
 * Shows a two-column status report on the S3 link and the direct gamepad. The constructor lays out
 * the card and keeps the two column texts, which stay without content until Refresh writes them.
 * Refresh rebuilds both columns from the current state of the link and the source, and the page
 * keeps no copy of that state. The REFRESH button asks the coordinator for a new transport status
 * and reports that the request was made.
 */
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>A read-only report on the S3 bridge and the direct gamepad.</summary>
internal sealed class ConnectionHealthPage : PageView
{
    private const string Note =
        "Health is read-only. It reports the state of the existing S3 bridge plus the independent Direct Gamepad source.";

    private readonly S3Link _link;
    private readonly TarvixDirectGamepadSource _source;
    private readonly LiveText _leftText;
    private readonly LiveText _rightText;

    public ConnectionHealthPage(PageSite site, S3Link link, TarvixDirectGamepadSource source)
        : base(site, Page.ConnectionHealth, "CONNECTION HEALTH", RefreshPace.Passive)
    {
        (_link, _source) = (link, source);

        Body.Title("CONNECTION HEALTH", right: 0.6f);
        Body.Subtitle("Live connectivity and transport diagnostics", right: 0.65f);
        Body.SmallButton("REFRESH", new(0.66f, 0.875f, 0.78f, 0.955f), RefreshConnectionHealth);
        Body.SecondaryButton("BACK", new(0.79f, 0.875f, 0.88f, 0.955f), Context.ShowHome);
        Body.SmallButton("RECENTER", new(0.89f, 0.875f, 0.98f, 0.955f), Context.RecenterUi);

        var card = Body.FramedCard("Connection Health Card", new(0.04f, 0.2f, 0.96f, 0.76f));
        card.CardHeader("SYSTEM HEALTH", 25, new(0.03f, 0.84f, 0.97f, 0.97f));
        card.CreateText("Subheader", "Real-time system status and transport connectivity", 18, Muted, new(0.1f, 0.78f, 0.97f, 0.86f));
        _leftText = card.CreateLiveText("Connection Health Left", 18, Navy, new(0.05f, 0.08f, 0.51f, 0.75f));
        _rightText = card.CreateLiveText("Connection Health Right", 18, Navy, new(0.55f, 0.08f, 0.95f, 0.75f));
        Body.NoteStrip(Note, 16, Muted, new(0.04f, 0.105f, 0.96f, 0.17f));
    }

    /// <summary>
    /// The order of the tests decides the label. A probe in flight hides the previous result, so a
    /// link that was READY reads CHECKING during the next probe. With no probe running, a failed
    /// last probe on a link that is still connected gives DEGRADED, and the same failure without a
    /// connection gives OFFLINE.
    /// </summary>
    private string ManagementLabel =>
        _link.Coordinator.StatusProbeInFlight ? Warning("CHECKING…")
        : _link.Coordinator.LastStatusProbeSucceeded ? Success("READY")
        : _link.IsConnected ? Warning("DEGRADED")
        : Failure("OFFLINE");

    public override void Refresh()
    {
        _leftText.Content = $"""
            <b>ESP32-S3</b>
            {_link.ConnectionLabel}

            <b>Management UDP 5001</b>
            {ManagementLabel}

            <b>Wi-Fi Native transport</b>
            {TransportLabel(TransportMode.WiFiNative)}

            <b>Bluetooth Bridge transport</b>
            {TransportLabel(TransportMode.BluetoothHid)}

            <b>Direct Gamepad</b>
            {(_source.HasGamepad ? Success($"CONNECTED — {Literal(_source.DeviceDisplayName)}") : Inactive("NOT CONNECTED"))}
            """;
        // LIVE means that a direct gamepad is present or the receiver is connected; it does not
        // measure whether input is arriving. UNSAVED appears as soon as either the mapping or the
        // calibration has pending changes, so OK needs both to be unchanged.
        _rightText.Content = $"""
            <b>Active Direct profile</b>
            {Accent(_source.HasGamepad ? Literal(_source.ActiveProfileName) : "—")}

            <b>Controller identity</b>
            {(_link.Identity.IsKnown ? Success("KNOWN") : Warning("UNKNOWN"))}

            <b>Input stream</b>
            {(_source.HasGamepad || _link.Receiver.IsConnected ? Success("LIVE") : Inactive("IDLE"))}

            <b>Profile storage</b>
            {(_source.MappingDirty || _source.CalibrationDirty ? Warning("UNSAVED") : Success("OK"))}

            <color=#73869A>S3: {LiteralOrDash(_link.Coordinator.LastControllerAddress)}
            Quest LAN: {Literal(_link.Coordinator.QuestNetworkSummary)}</color>
            """;
    }

    /// <summary>
    /// ActiveMode counts only once the transport state is known; until then both transports read
    /// DISABLED. Afterwards at most one of the two can be ACTIVE, since both are compared with the
    /// same value.
    /// </summary>
    private string TransportLabel(TransportMode mode) =>
        _link.Coordinator.TransportStateKnown && _link.Coordinator.ActiveMode == mode ? Success("ACTIVE") : Inactive("DISABLED");

    private void RefreshConnectionHealth()
    {
        // The message below speaks of a request and not of a result, so it holds whatever the
        // status turns out to be.
        _link.Coordinator.RefreshTransportStatus();
        Context.Report("Connection Health refresh requested. Live UDP telemetry continues independently.");
    }
}
