/*
 * Builds one row of controls for an axis and rewrites its live values on request. The constructor
 * lays the row out once from an AxisRowLayout and ties the four buttons to the caller's
 * AxisRowActions, passing the axis number along. Clicks change nothing in the row itself: the new
 * deadzone, direction or selection appears when the caller next passes it to Show.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>One axis on a test page: its name, a bar, the raw value, the deadzone and the buttons that tune it.</summary>
internal sealed class AxisRow
{
    private const string NotReversed = "[ ] REVERSE";

    private readonly SceneObject _root;
    private readonly Image _selectionAccent;
    private readonly LiveText _nameText;
    private readonly DirectTestProgressBar _bar;
    private readonly Text _rawText;
    private readonly Text _deadzoneText;
    private readonly Text _reverseText;

    public AxisRow(Area parent, AxisRowLayout layout, int axis, string name, bool signed, Placement placement, AxisRowActions actions)
    {
        var (kind, sizes) = (layout.ObjectName, layout.FontSizes);
        var row = parent.CreateImage($"{kind} Row {axis}", Background, placement);
        _root = row.Rect.Object;
        _selectionAccent = row.CreateImage($"{kind} Accent {axis}", Color.Clear, layout.Accent).Image;
        row.SmallButton("EDIT", layout.Edit, () => actions.Select(axis));
        // The name is a LiveText because SetName may replace it later; it is given the root of the
        // page, not this row.
        _nameText = new LiveText(row.CreateText($"{kind} Name {axis}", name, sizes.Name, Navy, layout.Name), row.Root);
        _bar = new DirectTestProgressBar(row, $"{kind} {axis}", signed, layout.Track, layout.Value, sizes.Value);
        _rawText = row.CreateText($"{kind} Raw {axis}", "RAW —", sizes.Detail, Muted, layout.Raw, MiddleCenter);
        _deadzoneText = row.CreateText($"{kind} DZ {axis}", "DZ —", sizes.Detail, Muted, layout.Deadzone, MiddleCenter);
        row.SmallButton("−", layout.Minus, () => actions.DeadzoneDown(axis));
        row.SmallButton("+", layout.Plus, () => actions.DeadzoneUp(axis));
        _reverseText = row.SmallButton(NotReversed, layout.Reverse, () => actions.ToggleReverse(axis));
    }

    public void SetVisible(bool visible) => _root.IsActive = visible;

    /// <summary>
    /// Takes markup as it stands, so plain text from elsewhere has to be made literal by the
    /// caller.
    /// </summary>
    public void SetName(string markup) => _nameText.Content = markup;

    /// <param name="deadzone">Null for an axis that has nothing to tune.</param>
    public void Show(float output, string raw, float? deadzone, bool reversed, bool selected)
    {
        _bar.Update(output);
        _rawText.Content = $"RAW {raw}";
        _deadzoneText.Content = deadzone is { } fraction ? $"DZ {Percent(fraction)}" : "DZ —";
        // Content replaces the whole label, including the bold that the button put around it, so
        // the ticked text brings its own tags.
        _reverseText.Content = reversed ? "<b>[X] REVERSE</b>" : NotReversed;
        _selectionAccent.Color = selected ? Blue : Color.Clear;
    }

    public void ShowNoGamepad() => Show(0f, "—", deadzone: null, reversed: false, selected: false);
}
