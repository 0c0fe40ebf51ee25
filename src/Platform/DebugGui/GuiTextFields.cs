/*
 * Runs the text fields of a pass and keeps at most one editor, which holds the focused field's
 * text and caret. BeginPass comes first, then Run for each field, then EndPass. The editor finds
 * its field again by caption, so captions must differ between fields. The caller passes the
 * current text to Run and takes back the edited one.
 */
namespace Tarvix.Platform;

/// <summary>Draws the text fields and gives the keyboard to the one that was pressed last.</summary>
internal sealed class GuiTextFields(GuiInput input, GuiPainter painter)
{
    private const float CaretInset = 4f;

    private GuiTextEditor? _editor;
    private bool _focusedFieldWasDrawn;

    public bool HasFocus => _editor is not null;

    public void BeginPass()
    {
        _focusedFieldWasDrawn = false;
        // A press anywhere drops the focus; Run gives it back if the press lies in a field.
        _editor = input.Press is null ? _editor : null;
    }

    /// <summary>
    /// A field that was not run in this pass loses the focus, so it cannot hold on to the keyboard
    /// unseen.
    /// </summary>
    public void EndPass() => _editor = _focusedFieldWasDrawn ? _editor : null;

    /// <summary>Returns the text as the field now shows it.</summary>
    public string Run(GuiControl field, string text)
    {
        var inside = field.Rect with { X = field.Rect.X + GuiSkin.FieldPadding, Width = field.Rect.Width - 2f * GuiSkin.FieldPadding };
        if (input.Press is { } press && field.Contains(press))
        {
            _editor = new GuiTextEditor(field.Caption, text);
            // Measured from the text's edge, so a press in the left padding gives a negative
            // distance and index 0.
            _editor.Caret = IndexNearest(_editor, press.X - inside.X);
        }

        if (_editor is { } editor && editor.FieldName == field.Caption)
        {
            _focusedFieldWasDrawn = true;
            // The owner's text must be taken over before the keys are applied, or it would
            // overwrite what they just typed.
            editor.Follow(text);
            Edit(editor);
            painter.Frame(field.Rect, GuiSkin.Accent, GuiSkin.Well);
            DrawWithCaret(editor, inside);
            return editor.Text;
        }

        // Only unfocused fields depend on this; the focused one handles its keys even when it is
        // not visible.
        if (field.IsVisible)
        {
            painter.Frame(field.Rect, GuiSkin.Outline, GuiSkin.Well);
            painter.Write(inside, Fitting(text, inside.Width));
        }

        return text;
    }

    private void Edit(GuiTextEditor editor)
    {
        // Leave clears the editor and so ends the loop; later keystrokes of the pass are dropped.
        for (var i = 0; i < input.Keystrokes.Count && _editor is not null; i++)
        {
            var (typed, key) = input.Keystrokes[i];
            if (typed is not null)
            {
                editor.Type(typed);
            }
            else if (key == GuiKey.Leave)
            {
                _editor = null;
            }
            else
            {
                editor.Press(key);
            }
        }
    }

    private void DrawWithCaret(GuiTextEditor editor, Rect inside)
    {
        // Text that fits starts at 0. Otherwise the old start stays, unless the caret has moved in
        // front of it.
        var first = painter.Measure(editor.Text) <= inside.Width ? 0 : Math.Min(editor.FirstVisible, editor.Caret);
        // Drops whole characters from the left until the caret fits inside.
        while (first < editor.Caret && painter.Measure(editor.Text.AsSpan(first..editor.Caret)) > inside.Width)
        {
            first = editor.After(first);
        }

        editor.FirstVisible = first;
        var toCaret = painter.Measure(editor.Text.AsSpan(first..editor.Caret));
        // Ends at the caret. While the text is selected the caret stands at its end, so the band
        // covers all that is in sight.
        var band = new Rect(inside.X, inside.Y + CaretInset, toCaret, inside.Height - 2f * CaretInset);
        if (editor.IsSelected)
        {
            painter.Fill(band, GuiSkin.Accent);
        }

        painter.Fill(band with { X = band.XMax, Width = 1f }, GuiSkin.Text);
        painter.Write(inside, Fitting(editor.Text[first..], inside.Width));
    }

    private int IndexNearest(GuiTextEditor editor, float x)
    {
        var index = 0;
        while (index < editor.Text.Length)
        {
            var width = painter.Measure(editor.Text.AsSpan(index..editor.After(index)));
            // The caret goes before a character pressed in its left half. With widths of 8, x = 11
            // passes the first, leaving 3, and stops at index 1.
            if (x < width / 2f)
            {
                break;
            }

            (x, index) = (x - width, editor.After(index));
        }

        return index;
    }

    /// <summary>As much of the text's beginning as fits into a width, on one line.</summary>
    private string Fitting(string text, float width)
    {
        var length = 0;
        foreach (var character in text.EnumerateRunes())
        {
            width -= painter.Measure(text.AsSpan(length, character.Utf16SequenceLength));
            if (width < 0f)
            {
                break;
            }

            length += character.Utf16SequenceLength;
        }

        return PlainText.SingleLine(text[..length]);
    }
}
