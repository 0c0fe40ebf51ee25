using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The line on which a section of the debug overlay tells how its latest action ended.</summary>
internal sealed class SectionStatus(string prefix)
{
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

    public void Draw(DebugGui gui)
    {
        if (Message.Length > 0)
        {
            gui.Label(prefix + Message);
        }
    }
}
