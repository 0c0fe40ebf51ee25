using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The line on which a section of the debug overlay tells how its latest action ended.</summary>
internal sealed class SectionStatus(string prefix)
{
    private int _savesUnderWay;

    public string Message { get; set; } = "";

    /// <summary>Runs an action that touches files and shows the outcome it returns, or else what the file system said.</summary>
    public void Attempt(string failure, Func<string> action)
    {
        try
        {
            Message = action();
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            Message = $"{failure}: {exception.Message}";
        }
    }

    /// <summary>
    /// Starts a save of the controller's documents off the frame thread and shows how far it has come, then what became of it.
    /// </summary>
    public void SaveSoon(TarvixInput input, string failure, string saved, string nothing) => SaveSoon(input, failure, () => saved, nothing);

    /// <inheritdoc cref="SaveSoon(TarvixInput, string, string, string)"/>
    public void SaveSoon(TarvixInput input, string failure, Func<string> saved, string nothing)
    {
        if (!input.SaveControllerOverrideSoon(exception =>
        {
            // A save asked again meanwhile carries these edits too, and its outcome is the one to show.
            if (--_savesUnderWay == 0)
            {
                Message = exception is null ? saved() : $"{failure}: {exception.Message}";
            }
        }))
        {
            Message = nothing;
            return;
        }

        // The line keeps what it said until the save has run a moment, so that a quick one goes straight to its result.
        _savesUnderWay++;
        Message = input.ControllerSavingNotice ?? Message;
    }

    public void Draw(DebugGui gui) => Draw(gui, null);

    /// <summary>Draws the line, saying meanwhile how far a save that this section started has come.</summary>
    public void Draw(DebugGui gui, TarvixInput? input)
    {
        if (_savesUnderWay > 0 && input?.ControllerSavingNotice is { } notice)
        {
            Message = notice;
        }

        if (Message.Length > 0)
        {
            gui.Label(prefix + Message);
        }
    }
}
