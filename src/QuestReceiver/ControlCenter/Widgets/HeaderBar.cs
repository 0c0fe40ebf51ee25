/*
 * Builds the fixed header across the top tenth of the canvas: logo, brand, grip hint and version.
 * Nothing is kept for later updates, since none of its texts change.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The bar above every page.</summary>
internal static class HeaderBar
{
    public static void BuildHeader(Area canvas)
    {
        // Both anchors are the middle of the left edge, so the offsets alone make a square of 72
        // by 72. The brand starts at 112, 12 beyond the logo's right edge, and stays there if the
        // picture is missing.
        var logo = new Placement(0f, 0.5f, 0f, 0.5f) { OffsetMin = new(28f, -36f), OffsetMax = new(100f, 36f) };
        var brand = new Placement(0f, 0f, 0.42f, 1f) { OffsetMin = new(112f, 10f), OffsetMax = new(-10f, -10f) };
        var version = new Placement(0.7f, 0f, 1f, 1f) { OffsetMax = new(-35f, 0f) };

        var header = canvas.CreateImage("Header", Color.White, new(0f, 0.9f, 1f, 1f));
        header.CreatePicture("Logo", "TarvixQuestUI/TarvixLogo", logo);
        header.CreateText("Brand", "<b>Tarvix</b>\n<size=20>Padmora</size>", 34, Navy, brand);
        header.CreateText("Grab Hint", "EITHER GRIP  •  MOVE", 18, Muted, new(0.43f, 0f, 0.67f, 1f), MiddleCenter);
        header.CreateText("Version", $"QUEST  •  v{TarvixQuestProductShell.Version}", 23, Blue, version, MiddleRight);
        header.CreateImage("Header Divider", Divider, new(0f, 0f, 1f, 0.018f));
    }
}
