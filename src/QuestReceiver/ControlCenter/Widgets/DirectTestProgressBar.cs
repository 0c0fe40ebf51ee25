/*
 * Draws a value as a bar with two fills that meet at a fixed origin, and prints it beside the bar.
 * Update moves the outer edge of one fill away from the origin and collapses the other to zero
 * width, so a change of sign needs no special case.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>A horizontal bar with its value beside it. A signed one grows from its middle, an unsigned one from its left end.</summary>
internal sealed class DirectTestProgressBar
{
    private const float FillBottom = 0.16f;
    private const float FillTop = 0.84f;

    private static readonly Color TrackColor = new(0.86f, 0.9f, 0.95f);

    private readonly RectTransform _negativeFill;
    private readonly RectTransform _positiveFill;
    private readonly Text _valueText;
    private readonly bool _signed;

    public DirectTestProgressBar(Area parent, string name, bool signed, Placement track, Placement value, int valueSize)
    {
        // Set first, because Origin reads it when the fills below are placed.
        _signed = signed;
        var bar = parent.CreateImage($"{name} Track", TrackColor, track);
        _negativeFill = bar.CreateImage($"{name} Negative", Blue, Fill(Origin, Origin)).Rect;
        _positiveFill = bar.CreateImage($"{name} Positive", Blue, Fill(Origin, Origin)).Rect;
        if (signed)
        {
            // Created after the fills so that the middle mark is drawn above them.
            bar.CreateImage($"{name} Center", Navy, new(0.4985f, 0.08f, 0.5015f, 0.92f));
        }

        _valueText = parent.CreateText($"{name} Value", "0.000", valueSize, Navy, value, MiddleRight);
    }

    private float Origin => _signed ? 0.5f : 0f;

    public void Update(float value)
    {
        value = Math.Clamp(value, _signed ? -1f : 0f, 1f);
        // Scales the value to the room on one side of the origin. Signed, -0.5 gives -0.25, and
        // the negative fill covers 0.25 to 0.5; unsigned, 0.5 fills 0 to 0.5. The printed number
        // is the clamped one, so 1.2 reads as 1.
        var reach = value * (1f - Origin);
        Fill(Origin + Math.Min(reach, 0f), Origin).ApplyTo(_negativeFill);
        Fill(Origin, Origin + Math.Max(reach, 0f)).ApplyTo(_positiveFill);
        _valueText.Content = _signed ? Signed(value) : Unsigned(value);
    }

    private static Placement Fill(float left, float right) => new(left, FillBottom, right, FillTop);
}
