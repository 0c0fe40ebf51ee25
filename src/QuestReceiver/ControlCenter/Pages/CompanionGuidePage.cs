/*
 * Builds a fixed page of two cards that tell what runs on the headset alone and what the optional
 * hardware adds, with a button that opens the companion site. The constructor does the whole
 * layout and the texts do not change afterwards, so the page overrides no Refresh. The url has two
 * uses: a shortened form is printed on the page, and the full form is kept for
 * OpenTarvixCompanionWebsite, which shows its outcome through the context's action message.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>What works on the headset alone, what needs the companion hardware, and where to read more.</summary>
internal sealed class CompanionGuidePage : PageView
{
    private const string Standalone = """
        <b>Direct Gamepad works standalone.</b>

        • Pair a supported Bluetooth gamepad in Horizon OS
        • Test, assign and calibrate inside Padmora
        • Per-controller profiles and multi-controller selection
        • Controller Finder / saved location
        """;

    private const string Companion = """
        Use the Tarvix ecosystem when you want to connect compatible <b>USB controllers</b> through an ESP32-S3.

        • <b>Wi-Fi Native</b> — S3 → Quest low-latency network path
        • <b>Bluetooth Bridge</b> — S3 presents the controller as BLE HID
        • Tarvix PC provides the Windows runtime and setup/firmware tools

        <color=#5F7185>The companion is optional; Direct Gamepad remains standalone.</color>
        """;

    private const string Note = """
        <b>Need the ESP32-S3 setup, Tarvix PC information or compatibility guide?</b>
        Open the Quenlowe Tarvix page in the Quest browser. The link is informational/setup only.
        """;

    private readonly string _url;
    private readonly IOperatingSystem _system;
    private readonly Log _log;

    public CompanionGuidePage(PageSite site, string url, IOperatingSystem system, Log log)
        : base(site, Page.CompanionGuide, "TARVIX COMPANION", RefreshPace.Passive, viewLabel: "HOME")
    {
        (_url, _system, _log) = (url, system, log);

        Body.Title("TARVIX COMPANION", right: 0.72f);
        Body.Subtitle("What works standalone on Quest, and when the optional Tarvix ecosystem is used", right: 0.79f);
        BackAndRecenter(Context.ShowHome);

        BuildCard("Quest Free Card", "QUEST PADMORA — FREE", 27, Standalone, new(0.04f, 0.37f, 0.48f, 0.77f));
        BuildCard("Optional Companion Card", "OPTIONAL TARVIX COMPANION", 25, Companion, new(0.52f, 0.37f, 0.96f, 0.77f));

        Body.NoteStrip(Note, 17, Navy, new(0.04f, 0.2f, 0.96f, 0.33f), Placement.Inset(24f, 10f));
        Body.WideButton("LEARN MORE & SETUP", new(0.6f, 0.085f, 0.8f, 0.16f), OpenTarvixCompanionWebsite);
        Body.SecondaryButton("HOME", new(0.815f, 0.085f, 0.96f, 0.16f), Context.ShowHome);
        Body.CreateText("Companion URL", Literal(url.Split("://", 2)[^1]), 14, Muted, new(0.04f, 0.085f, 0.57f, 0.16f));
    }

    /// <summary>
    /// Placement values are fractions of the parent in the order left, bottom, right, top. Header
    /// and body meet at 0.79 of the card's height, so move both edges together.
    /// </summary>
    private void BuildCard(string name, string header, int headerSize, string body, Placement placement)
    {
        var card = Body.FramedCard(name, placement);
        card.CardHeader(header, headerSize, new(0.06f, 0.79f, 0.94f, 0.96f));
        card.CreateText("Body", body, 18, Navy, new(0.06f, 0.08f, 0.94f, 0.79f), UpperLeft);
    }

    private void OpenTarvixCompanionWebsite()
    {
        try
        {
            // Set before the call so that the catch block can replace it; set afterwards, it would
            // hide the error text.
            Context.ActionMessage = "Opening Tarvix companion setup information in the Quest browser…";
            _system.OpenUrl(_url);
        }
        catch (Exception exception)
        {
            Context.ActionMessage = $"Could not open the companion website: {exception.Message}";
            _log.Warning($"[Tarvix Padmora] Companion website open failed: {exception.Message}");
        }

        // Reached after success and failure alike, because the catch block does not rethrow.
        Context.RefreshUi();
    }
}
