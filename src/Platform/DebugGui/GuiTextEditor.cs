using System.Text;

namespace Tarvix.Platform;

/// <summary>The text and the caret of the field that has the focus.</summary>
internal sealed class GuiTextEditor(string fieldName, string text)
{
    public string FieldName => fieldName;

    public string Text { get; private set; } = text;

    public int Caret { get; set; }

    /// <summary>The first character in sight, in a text that is longer than its field.</summary>
    public int FirstVisible { get; set; }

    /// <summary>Whether the next key replaces the whole text.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>Takes the text that the field's owner passes in, which may be its correction of what was typed.</summary>
    public void Follow(string text)
    {
        if (text == Text)
        {
            return;
        }

        // An owner that refuses an empty field puts something back, and that must not end up in front of the next key.
        IsSelected = string.IsNullOrWhiteSpace(Text);
        (Caret, FirstVisible, Text) = (IsSelected ? text.Length : Math.Min(Caret, text.Length), 0, text);
    }

    public void Type(string typed) => Replace(Caret, Caret, PlainText.SingleLine(typed));

    public void Press(GuiKey key)
    {
        switch (key)
        {
            case GuiKey.Backspace:
                Replace(Before(Caret), Caret, "");
                break;
            case GuiKey.Delete:
                Replace(Caret, After(Caret), "");
                break;
            default:
                IsSelected = false;
                Caret = key switch { GuiKey.Left => Before(Caret), GuiKey.Right => After(Caret), GuiKey.Home => 0, _ => Text.Length };
                break;
        }
    }

    /// <summary>The index one character further on; a surrogate pair is one character.</summary>
    public int After(int index)
    {
        Rune.DecodeFromUtf16(Text.AsSpan(index), out _, out var length);
        return index + length;
    }

    private int Before(int index)
    {
        Rune.DecodeLastFromUtf16(Text.AsSpan(0, index), out _, out var length);
        return index - length;
    }

    private void Replace(int start, int end, string replacement)
    {
        (start, end) = IsSelected ? (0, Text.Length) : (start, end);
        (Text, Caret, IsSelected) = (Text[..start] + replacement + Text[end..], start + replacement.Length, false);
    }
}
