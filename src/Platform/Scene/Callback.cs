namespace Tarvix.Platform;

/// <summary>The moments at which the scene calls a component.</summary>
internal enum Callback
{
    Create,
    Enable,
    FirstFrame,
    Frame,
    LateFrame,
    Gui,
    Pause,
    Resume,
    FocusLost,
    FocusGained,
    Disable,
    Destroy,
}
