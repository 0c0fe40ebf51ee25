namespace Tarvix.Platform;

/// <summary>The keys that edit a text field of the <see cref="DebugGui"/>.</summary>
public enum GuiKey
{
    /// <summary>Deletes the character before the caret.</summary>
    Backspace,

    /// <summary>Deletes the character after the caret.</summary>
    Delete,

    /// <summary>Moves the caret back by one character; a surrogate pair is one.</summary>
    Left,

    /// <summary>Moves the caret on by one character; a surrogate pair is one.</summary>
    Right,

    /// <summary>Moves the caret before the first character.</summary>
    Home,

    /// <summary>Moves the caret after the last character.</summary>
    End,

    /// <summary>Leaves the field: Enter or Escape.</summary>
    Leave,
}
