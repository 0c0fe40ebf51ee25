using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>
/// Notices, once a frame, that what the pages say of the saves has changed: a save's result has applied, or a save under way
/// has begun to be told. The visible page then shows it in that frame, rather than at its next refresh.
/// </summary>
internal sealed class SaveWatch(PreferenceStore preferences, TarvixInput input)
{
    private (bool, bool, string?, bool, string?) _seen;

    /// <summary>Whether anything changed since the last call.</summary>
    public bool TakeChange()
    {
        // A notice is read only while a save is under way, so that a frame at rest allocates nothing.
        var (preferencesSaving, controllerSaving) = (preferences.IsSaving, input.IsSavingControllerOverride);
        var now = (
            preferencesSaving,
            preferences.IsWaitingForHolder,
            preferencesSaving && !preferences.IsWaitingForHolder ? preferences.SavingNotice : null,
            controllerSaving,
            controllerSaving ? input.ControllerSavingNotice : null);
        if (now == _seen)
        {
            return false;
        }

        _seen = now;
        return true;
    }
}
