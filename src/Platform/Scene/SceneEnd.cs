namespace Tarvix.Platform;

/// <summary>
/// What the end of a scene hands each component: by then every save of the scene's writers waits no longer than the one
/// patience of the end, all together, and what a component could not save is named here.
/// </summary>
public sealed class SceneEnd
{
    private readonly Log _log;

    internal SceneEnd(Log log) => _log = log;

    /// <summary>Whether nothing was named as lost.</summary>
    public bool SavedEverything { get; private set; } = true;

    /// <summary>Names, in the log, something that was not saved and why; nothing tries again after the scene.</summary>
    public void Lost(string message)
    {
        SavedEverything = false;
        _log.Error(message);
    }

    /// <summary>A fault of the program while a component ended: it is logged, and what the component kept may be lost.</summary>
    internal void Failed(string message, Exception exception)
    {
        SavedEverything = false;
        _log.Error(message, exception);
    }

    /// <summary>
    /// Lets the preferences' saves under way end, saves what is left once more, and names what is lost when that fails.
    /// </summary>
    internal void SaveForTheLastTime(PreferenceStore preferences)
    {
        if (!preferences.FinishSaves() && !preferences.Save())
        {
            Lost($"These settings were not saved at exit: {string.Join(", ", preferences.KeysLostAtEnd)}. {preferences.SaveError}");
        }
    }
}
