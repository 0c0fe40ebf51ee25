namespace Tarvix.Platform;

/// <summary>The keys that edit a text field of the <see cref="DebugGui"/>.</summary>
public enum GuiKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,

    /// <summary>Leaves the field: Enter or Escape.</summary>
    Leave,
}
