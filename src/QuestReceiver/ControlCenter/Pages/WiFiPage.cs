using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The state of Wi-Fi Native: the link, the stream and the controller's profile.</summary>
internal sealed class WiFiPage : PageView
{
    private readonly S3Link _link;
    private readonly PacketRateMeter _packetRate;
    private readonly LiveText _statusText;
    private readonly LiveText _inputText;

    public WiFiPage(PageSite site, S3Link link, TransportFlows transport, ControllerSetupFlow setup, PacketRateMeter packetRate)
        : base(site, Page.WiFi, "WI-FI", RefreshPace.Live)
    {
        (_link, _packetRate) = (link, packetRate);

        Body.Title("WI-FI — TARVIX NATIVE", right: 0.7f);
        Body.Subtitle("Low-latency native UDP path • shared controller profile • full Padmora tuning", right: 0.76f);
        Body.SmallButton("SETUP", new(0.735f, 0.885f, 0.81f, 0.955f), setup.ShowControllerSetup);
        Body.SecondaryButton("BACK", new(0.815f, 0.885f, 0.895f, 0.955f), Context.ShowHome);
        RecenterButton();

        _statusText = Body.FramedCard("WiFi Status", new(0.04f, 0.34f, 0.5f, 0.76f))
            .CreateLiveText("WiFi Status Text", 18, Navy, Placement.Inset(28f, 24f));
        _inputText = Body.FramedCard("WiFi Profile", new(0.52f, 0.34f, 0.96f, 0.76f))
            .CreateLiveText("WiFi Profile Text", 18, Navy, Placement.Inset(28f, 24f));

        Body.WideButton("TEST / CALIBRATE", new(0.04f, 0.235f, 0.27f, 0.31f), setup.ShowCalibration);
        Body.WideButton("INPUT MAPPING", new(0.285f, 0.235f, 0.5f, 0.31f), setup.ShowMapping);
        Body.WideButton("HOW TO USE IN GAMES", new(0.515f, 0.235f, 0.75f, 0.31f), ShowGameGuide);
        Body.WideButton("DONE — KEEP WI-FI ACTIVE", new(0.765f, 0.235f, 0.96f, 0.31f), Context.ShowHome);

        const string route = "<b>USB Controller → ESP32-S3 → UDP 5000 @ 125 Hz → Tarvix-compatible Quest app</b>";
        Body.CreateImage("WiFi Architecture", StripFill, new(0.04f, 0.12f, 0.75f, 0.2f))
            .CreateText("WiFi Architecture Text", route, 17, Navy, Placement.Inset(20f, 0f), MiddleCenter);
        Body.DestructiveButton("DISABLE WI-FI", new(0.765f, 0.12f, 0.96f, 0.2f), transport.DisableTransportAndGoHome);
    }

    public override void Refresh()
    {
        _statusText.Content = BuildStatus();
        _inputText.Content = BuildInputSummary();
    }

    private string BuildStatus()
    {
        var (receiver, coordinator, input) = _link;
        var realtime = receiver.IsConnected ? "<color=#15995A>CONNECTED</color>"
            : receiver.IsRunning ? "<color=#E28A10>SEARCHING / WAITING</color>"
            : "<color=#E28A10>STOPPED</color>";
        var address =
            string.IsNullOrWhiteSpace(receiver.ControllerAddress) ? coordinator.LastControllerAddress : receiver.ControllerAddress;
        return $"""
            <b>CONNECTION</b>
            S3 link: {(_link.IsConnected ? "<color=#15995A>CONNECTED</color>" : "<color=#C53B3B>NOT CONNECTED</color>")}
            Active transport: {_link.TransportLabel}
            Quest LAN: {Literal(coordinator.QuestNetworkSummary)}
            S3 last known: {LiteralOrDash(coordinator.LastControllerAddress)}
            Realtime input: {realtime}
            ESP32-S3: {LiteralOrDash(address)}
            Controller: {_link.ControllerLabel(whilePending: "LIVE STREAM ACTIVE (identity pending)")}
            USB: {(_link.Identity.IsKnown ? _link.Identity.UsbId : input.HasLiveControllerData ? "identity pending" : "—")}
            Profile: {Literal(input.ProfileName)}  ({input.ProfileMatchKind})
            Packets: {receiver.PacketsReceived}    Rate: {Number(_packetRate.PacketRateHz, "F1")} Hz
            Invalid packets: not instrumented (zero-impact mode)    Sequence gaps: {receiver.SequenceGaps}
            Generation: {receiver.ReceiverGeneration}    Input epoch: {receiver.InputEpoch}
            """;
    }

    private string BuildInputSummary()
    {
        var input = _link.Input;
        const string hint = "opens live progress bars, raw values, deadzone, reverse, curve and range/center calibration on one page.";
        var summary = $"""
            <b>CONTROLLER PROFILE</b>
            Controller: {_link.ControllerLabel(whilePending: "LIVE / identity pending")}
            Profile: {Literal(input.ProfileName)}   •   {input.ProfileMatchKind}
            Axes: {input.AxisCount}   Buttons: {input.ButtonCount}   Hats: {input.HatCount}
            Calibration: {input.CalibratedAxisCount} adjusted axis/axes
            Override: {input.OverrideStatus}

            {Accent("TEST / CALIBRATE")} {hint}
            """;
        return _link.Receiver.IsConnected
            ? summary
            : $"{summary}\n\n<color=#E28A10><b>FAIL-NEUTRAL ACTIVE</b> — waiting for a fresh valid packet.</color>";
    }

    private void ShowGameGuide() => Context.ShowOnlyPage(Page.GameGuide);
}
