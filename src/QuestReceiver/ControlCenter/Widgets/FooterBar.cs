/*
 * Builds the strip along the bottom of the canvas and composes its single line of text. The line
 * stays empty until the first Refresh, which the shell calls along with the refresh of the visible
 * page; it reads the link and the gamepad source anew and keeps no state of its own between calls.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The line below every page that sums up the S3, the transport, the view and the controller.</summary>
internal sealed class FooterBar
{
    private const string Separator = "    |    ";
    private const string Controls = "Both controllers: rays visible • Trigger or A/X select • Grip move • B/Y recenter";

    private readonly S3Link _link;
    private readonly TarvixDirectGamepadSource _source;
    private readonly Text _text;

    public FooterBar(Area canvas, S3Link link, TarvixDirectGamepadSource source)
    {
        (_link, _source) = (link, source);
        var footer = canvas.CreateImage("Footer", new Color(0.965f, 0.98f, 1f), new(0f, 0f, 1f, 0.055f));
        footer.CreateImage("Footer Top Line", Divider, new(0f, 0.965f, 1f, 1f));
        _text = footer.CreateText("Footer Text", "", 16, Muted, Placement.Inset(24f, 0f), MiddleCenter);
    }

    /// <summary>
    /// TrimEnd removes the space left over when there is no address. Without a connection,
    /// CHECKING... stands until a status check has completed, so that an unanswered start does not
    /// read as NOT CONNECTED.
    /// </summary>
    private string S3Label => _link.IsConnected
        ? $"CONNECTED {_link.Coordinator.LastControllerAddress}".TrimEnd()
        : _link.Coordinator.HasCompletedStatusCheck ? "NOT CONNECTED" : "CHECKING...";

    public void Refresh(PageView view)
    {
        // Pages for a direct gamepad name that gamepad while there is one; otherwise the label
        // comes from the S3 link.
        var controller = view.Page.IsDirectGamepad && _source.HasGamepad
            ? Literal(_source.DeviceDisplayName)
            : _link.ControllerLabel(whilePending: "Live controller (identity pending)", whileAbsent: "No controller");
        _text.Content = string.Join(
            Separator,
            $"S3: {S3Label}",
            $"ACTIVE TRANSPORT: {_link.TransportLabel}",
            $"VIEW: {view.ViewLabel}",
            $"CONTROLLER: {controller}",
            Controls);
    }
}
