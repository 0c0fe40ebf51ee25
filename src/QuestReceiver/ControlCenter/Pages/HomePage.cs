/*
 * Offers three large cards, one for each way to connect, above a status line and a row of smaller
 * buttons. The Wi-Fi and Bluetooth cards go through the transport flows, which are given the page
 * to show, while the direct gamepad card goes straight to its navigation and asks for no
 * transport. Refresh rebuilds the status line from the S3 link and its coordinator, and gives up
 * that line's second row to a warning while the preference store reports a read error.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The choice between the three ways of connecting a controller.</summary>
internal sealed class HomePage : PageView
{
    /// <summary>What Home says for as long as the stored settings cannot be read.</summary>
    public const string UnreadSettings = "Could not read the settings on this Quest, and will keep trying";

    private readonly S3Link _link;
    private readonly PreferenceStore _preferences;
    private readonly TransportFlows _transport;
    private readonly LiveText _statusText;

    public HomePage(
        PageSite site,
        S3Link link,
        TransportFlows transport,
        DirectGamepadNavigation direct,
        ExitConfirmation exit,
        PreferenceStore preferences)
        : base(site, Page.Home, "HOME", RefreshPace.Passive)
    {
        (_link, _transport, _preferences) = (link, transport, preferences);

        const string subtitle = "Choose Wi-Fi Native, Bluetooth Gamepad Bridge, or Direct Gamepad.";
        Body.CreateText("Title", "<b>Choose how you want to connect Meta Quest</b>", 40, Navy, new(0f, 0.885f, 1f, 0.995f), MiddleCenter);
        Body.CreateText("Subtitle", subtitle, 20, Muted, new(0f, 0.83f, 1f, 0.89f), MiddleCenter);

        BuildTransportCard(
            "WI-FI", "Tarvix Native", "Optional Tarvix companion  •  ESP32-S3  •  Wi-Fi / LAN  •  Meta Quest",
            "TarvixQuestUI/QuestWiFiHero", "USE WI-FI", new(0.02f, 0.14f, 0.33f, 0.79f), ShowWiFi);
        BuildTransportCard(
            "BLUETOOTH", "Standard Gamepad Mode", "Optional Tarvix companion  •  ESP32-S3  •  Bluetooth LE HID  •  Horizon OS",
            "TarvixQuestUI/QuestBluetoothHero", "USE BLUETOOTH", new(0.345f, 0.14f, 0.655f, 0.79f), ShowBluetooth);
        BuildTransportCard(
            "DIRECT GAMEPAD", "Quest Native Bluetooth", "Standalone  •  Bluetooth controller  •  Meta Quest",
            "TarvixQuestUI/QuestDirectGamepadHero", "USE DIRECT GAMEPAD", new(0.67f, 0.14f, 0.98f, 0.79f), direct.ShowDirectGamepad);

        _statusText = Body.CreateImage("Home Device Status", PaleFill, new(0.02f, 0.025f, 0.57f, 0.115f))
            .CreateLiveText("Home S3 Transport Status", 18, Muted, Placement.Inset(24f, 0f), MiddleLeft);
        Body.WideButton("COMPANION", new(0.585f, 0.035f, 0.72f, 0.105f), ShowCompanionGuide);
        Body.WideButton("CONNECTION HEALTH", new(0.735f, 0.035f, 0.86f, 0.105f), ShowConnectionHealth);
        Body.DestructiveButton("EXIT", new(0.875f, 0.035f, 0.98f, 0.105f), exit.ShowExitConfirmation);
    }

    // The card has room for two lines: while the settings cannot be read, that takes the second.
    public override void Refresh() => _statusText.Content = _preferences.ReadError is null
        ? BuildStatus()
        : $"{BuildStatus().Split('\n')[0]}\n{Warning(UnreadSettings)}";

    /// <summary>
    /// The checks run from least to most settled, and the first that applies decides the text.
    /// Refresh may keep only what stands before the first line break, so the main state belongs on
    /// the first line.
    /// </summary>
    private string BuildStatus()
    {
        var coordinator = _link.Coordinator;
        // Tested first, so that a transport which is about to change is not presented as the
        // current one.
        if (coordinator.CommandPending)
        {
            return Warning("● WAITING FOR S3 TRANSPORT CONFIRMATION...");
        }

        // Until a first check has completed, a missing connection means only that the answer is
        // not in yet, so this must come before the "not found" text.
        if (!coordinator.HasCompletedStatusCheck)
        {
            return $"{Warning("● CHECKING FOR ESP32-S3...")}   •   TRANSPORT: UNKNOWN";
        }

        // Either condition alone leads here, so the code below can rely on both a connection and a
        // known transport. The diagnostic on the second line is what gives way when the settings
        // cannot be read.
        if (!_link.IsConnected || !_link.IsTransportKnown)
        {
            return $"{Failure("● S3 NOT FOUND ON CURRENT LAN")}   •   TRANSPORT: UNKNOWN\n"
                + $"<color=#5E6B78>{Literal(coordinator.NetworkDiagnosticMessage)}</color>";
        }

        var connected = $"● S3 CONNECTED   •   {_link.TransportLabel}";
        // The arms are tried in order. A connected receiver shows success whatever the mode is;
        // after that, Wi-Fi without a running UDP side shows the same words as a warning.
        // Bluetooth with BleConnected false falls past its guarded arm to the next one, which adds
        // that Horizon has yet to reconnect. Other modes are shown as disabled.
        return coordinator.ActiveMode switch
        {
            _ when _link.Receiver.IsConnected => Success(connected),
            TransportMode.WiFiNative => coordinator.UdpRuntimeActive ? Success(connected) : Warning(connected),
            TransportMode.BluetoothHid when coordinator.BleConnected => Success(connected),
            TransportMode.BluetoothHid => $"{Success(connected)} — waiting for Horizon reconnect",
            _ => $"{Success("● S3 CONNECTED")}   •   TRANSPORT: DISABLED",
        };
    }

    /// <summary>
    /// Gives the three cards one layout, with only texts, picture, position and action differing.
    /// </summary>
    private void BuildTransportCard(
        string title, string subtitle, string route, string picture, string action, Placement placement, Action open)
    {
        // The whole card takes the press; the action bar at its foot is given a text but no action
        // of its own.
        var card = Body.ClickableCard($"{title} Card", placement, open);
        card.CreatePicture("Hero", picture, new(0.1f, 0.19f, 0.9f, 0.69f));
        card.CreateText("Title", Bold(title), 38, Blue, new(0f, 0.86f, 1f, 0.98f), MiddleCenter);
        card.CreateText("Subtitle", Bold(subtitle), 27, Navy, new(0.04f, 0.78f, 0.96f, 0.87f), MiddleCenter);
        card.CreateText("Route", route, 18, Muted, new(0.04f, 0.7f, 0.96f, 0.79f), MiddleCenter);
        card.ActionBar(action, 22, new(0.04f, 0.035f, 0.96f, 0.145f));
    }

    /// <summary>
    /// The page is handed to the flow along with the mode, and is not opened here.
    /// </summary>
    private void ShowWiFi() => _transport.RequestTransportAndNavigate(TransportMode.WiFiNative, Page.WiFi, "Wi-Fi Native");

    /// <summary>
    /// Bluetooth has a starting method of its own in the transport flows, which likewise receives
    /// the target page.
    /// </summary>
    private void ShowBluetooth() => _transport.BeginBluetoothSwitch(Page.Bluetooth);

    private void ShowCompanionGuide() => Context.ShowOnlyPage(Page.CompanionGuide);

    private void ShowConnectionHealth() => Context.ShowOnlyPage(Page.ConnectionHealth);
}
