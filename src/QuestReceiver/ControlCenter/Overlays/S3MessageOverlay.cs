/*
 * Puts a bordered card on the given canvas, hidden at first, which ShowTransportMessage fills,
 * shows and brings to the front. Hide takes it down at once. No timer runs here: HideWhenDue
 * compares the clock with a stored deadline, so something has to call it repeatedly for the card
 * to go away.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>A notice above the page that goes away by itself. The page below stays usable.</summary>
internal sealed class S3MessageOverlay
{
    private const double ShownSeconds = 5.5;

    private readonly FrameClock _clock;
    private readonly SceneObject _root;
    private readonly Text _text;
    private double _until;
    private string _message = "";

    public S3MessageOverlay(Area canvas, FrameClock clock)
    {
        var border = canvas.CreateImage("S3 Message Border", new Color(0.95f, 0.61f, 0.1f), new(0.18f, 0.38f, 0.82f, 0.62f)).AsHiddenRoot();
        var card = border.CreateImage("S3 Message", new Color(1f, 0.985f, 0.94f), Placement.Inset(5f, 5f));
        _text = card.CreateText("S3 Message Text", "", 24, Navy, Placement.Inset(34f, 24f), MiddleCenter);
        (_root, _clock) = (border.Root, clock);
    }

    /// <summary>The message shown, as it was given; null while the overlay is hidden.</summary>
    public string? Shown => _root.IsActive ? _message : null;

    public void ShowTransportMessage(string message)
    {
        _message = message;
        // A blank message still brings up the card with this default wording, while Shown keeps
        // returning the blank text as given.
        _text.Content = string.IsNullOrWhiteSpace(message) ? "ESP32-S3 transport command was not confirmed." : Literal(message);
        _root.IsActive = true;
        _root.Transform.MoveToLast();
        // Another message restarts the full time: shown at 100.0 it is due at 105.5, and a second
        // one at 103.0 moves that to 108.5.
        _until = _clock.UnscaledTime + ShownSeconds;
    }

    public void Hide() => _root.IsActive = false;

    public void HideWhenDue()
    {
        if (_root.IsActive && _clock.UnscaledTime >= _until)
        {
            Hide();
        }
    }
}
