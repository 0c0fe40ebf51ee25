/*
 * Builds a static guide in the constructor: a picture, a column of numbered steps made from a
 * table of texts, and a strip of advice for games without the SDK. There is no Refresh here and no
 * live text, so changing the guide means changing the constants or the table. Back leads to the
 * Wi-Fi page.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>How a game gets its input over Wi-Fi Native.</summary>
internal sealed class GameGuidePage : PageView
{
    private const string Subtitle = "Padmora configures the controller; the compatible game receives the stream directly from the S3.";

    private const string ThirdParty = "<b>Third-party game without Tarvix SDK?</b>\n"
        + "Use Bluetooth Gamepad mode instead. Horizon OS then exposes Tarvix Gamepad to games that support a standard gamepad.";

    /// <summary>
    /// The numbers on the page come from the position in this table, so reordering the entries
    /// renumbers them.
    /// </summary>
    private static readonly (string Head, string Body)[] Steps =
    [
        ("Configure", "Connect the USB controller to the ESP32-S3.\nUse Test / Calibrate and Input Mapping when needed."),
        ("Keep Wi-Fi active", "Return to the Wi-Fi page and leave the transport ACTIVE.\nClosing Tarvix does not disable it."),
        ("Launch a compatible game", "A game that includes the Tarvix Quest SDK receives UDP 5000 @ 125 Hz directly from the S3 "
            + "and uses the saved controller profile."),
    ];

    private static readonly Color Ghost = new(0.75f, 0.86f, 0.97f, 0.35f);

    public GameGuidePage(PageSite site)
        : base(site, Page.GameGuide, "GAME GUIDE", RefreshPace.Passive, viewLabel: "WI-FI GUIDE")
    {
        Body.Title("HOW TO USE WI-FI IN GAMES", right: 0.72f);
        Body.Subtitle(Subtitle, right: 0.76f, fontSize: 19);
        BackAndRecenter(ReturnFromGameGuide);

        var guide = Body.FramedCard("Guide", new(0.04f, 0.13f, 0.96f, 0.76f));
        guide.CreatePicture("Guide Hero", "TarvixQuestUI/QuestWiFiHero", new(0.025f, 0.18f, 0.44f, 0.92f));
        foreach (var (index, (head, body)) in Steps.Index())
        {
            // Steps are 0.2 high and 0.245 apart, so their tops lie at 0.93, 0.685 and 0.44, and
            // the third ends at 0.24, above the strip at 0.145. A fourth would span 0.195 to
            // -0.005 and cover the strip.
            var top = 0.93f - 0.245f * index;
            var step = guide.CreateImage($"Guide Step {index + 1}", Wash, new(0.47f, top - 0.2f, 0.985f, top));
            step.CreateText("Guide Number", $"<b>{index + 1}</b>", 31, Blue, new(0.025f, 0.18f, 0.13f, 0.82f), MiddleCenter);
            step.CreateText("Guide Head", Bold(head), 22, Blue, new(0.16f, 0.55f, 0.94f, 0.9f));
            step.CreateText("Guide Body", body, 17, Navy, new(0.16f, 0.08f, 0.94f, 0.58f), UpperLeft);
            // The zero is fixed text, which gives "01" to "03" for the present steps and would
            // suit numbers up to 9.
            step.CreateText("Guide Ghost", $"0{index + 1}", 38, Ghost, new(0.84f, 0.45f, 0.98f, 0.95f), MiddleCenter);
        }

        guide.CreateImage("Guide Third Party", StripFill, new(0.025f, 0.025f, 0.985f, 0.145f))
            .CreateText("Guide Third Party Text", ThirdParty, 17, Navy, new(0.05f, 0.05f, 0.97f, 0.95f));
    }

    private void ReturnFromGameGuide() => Context.ShowOnlyPage(Page.WiFi);
}
