/*
 * Offers two large cards, one leading to calibration and one to input mapping, above a note on the
 * shared settings. The page holds no state and overrides no Refresh: the constructor binds the
 * buttons and cards straight to methods of the setup flow, which decides where each of them leads.
 * FillCard gives both cards the same inner layout, so a change there affects both.
 */
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The way to the calibration and the mapping that Wi-Fi Native and Bluetooth Gamepad share.</summary>
internal sealed class ControllerSetupPage : PageView
{
    private const string Subtitle = "Shared controller settings used by both Wi-Fi Native and Bluetooth Gamepad.";

    private const string Note = "<b>Settings are shared</b>\nWhen Bluetooth was active, Tarvix may temporarily use Wi-Fi Native "
        + "for live setup data and restores Bluetooth when you leave Calibration/Mapping.";

    public ControllerSetupPage(PageSite site, ControllerSetupFlow setup)
        : base(site, Page.ControllerSetup, "CONTROLLER SETUP", RefreshPace.Passive)
    {
        Body.CreateImage("Controller Setup Accent", Blue, new(0.032f, 0.83f, 0.039f, 0.975f));
        Body.CreateText("Title", "<b>Controller Setup</b>", 42, Navy, new(0.055f, 0.86f, 0.76f, 0.98f));
        Body.CreateText("Subtitle", Subtitle, 20, Muted, new(0.055f, 0.8f, 0.8f, 0.87f));
        // Goes back through the setup flow rather than straight to the home page, so the flow
        // chooses the destination.
        Body.SecondaryButton("BACK", new(0.72f, 0.875f, 0.825f, 0.955f), setup.ReturnFromControllerHub);
        Body.SmallButton("RECENTER", new(0.835f, 0.875f, 0.965f, 0.955f), Context.RecenterUi);

        // The click handler belongs to the card itself. FillCard adds content only, and the action
        // bar is given no handler of its own.
        FillCard(
            Body.ClickableCard("Calibration Card", new(0.035f, 0.245f, 0.49f, 0.76f), setup.ShowCalibration),
            badge: ("◎", 54),
            title: "Calibration",
            body: "Capture axis range and center values.\nSaved to the controller profile and synchronized to the ESP32-S3.",
            picture: "TarvixQuestUI/ControllerSetupCalibrationHero",
            action: "OPEN TEST / CALIBRATE   →");
        FillCard(
            Body.ClickableCard("Mapping Card", new(0.51f, 0.245f, 0.965f, 0.76f), setup.ShowMapping),
            badge: ("↔", 50),
            title: "Input Mapping",
            body: "Assign physical axes/buttons to the shared logical profile.\nThe same profile is used by Wi-Fi and Bluetooth.",
            picture: "TarvixQuestUI/ControllerSetupMappingHero",
            action: "OPEN INPUT MAPPING   →");

        // Padding inside the strip: 36 on the left, 28 on the right, 10 above and below. The
        // maximum offsets are negative because they pull the right and top edges inwards; a strip
        // 1000 wide leaves 936 for the text.
        var inset = Placement.Fill with { OffsetMin = new(36f, 10f), OffsetMax = new(-28f, -10f) };
        Body.NoteStrip(Note, 17, Navy, new(0.035f, 0.105f, 0.965f, 0.205f), inset);
    }

    /// <summary>
    /// The badge brings its own font size because the two symbols are drawn at different sizes, 54
    /// and 50. Its column ends at 0.19 of the width and the title and body start at 0.22, so a
    /// wider badge needs those moved too.
    /// </summary>
    private static void FillCard(Area card, (string Symbol, int Size) badge, string title, string body, string picture, string action)
    {
        card.CreateText("Badge", Bold(badge.Symbol), badge.Size, Blue, new(0.035f, 0.68f, 0.19f, 0.94f), MiddleCenter);
        card.CreateText("Title", Bold(title), 31, Navy, new(0.22f, 0.79f, 0.94f, 0.94f));
        card.CreateText("Body", body, 20, Muted, new(0.22f, 0.61f, 0.94f, 0.8f), UpperLeft);
        card.CreatePicture("Hero", picture, new(0.12f, 0.245f, 0.88f, 0.5f));
        card.ActionBar(action, 19, new(0.04f, 0.045f, 0.96f, 0.18f));
    }
}
