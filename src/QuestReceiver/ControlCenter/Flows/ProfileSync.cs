using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Takes the tuning of the controller behind the S3 to its files on the headset and to the S3 itself.</summary>
/// <remarks>
/// A save runs off the frame thread: the status line says "Saving…" once it has run a moment, and what became of it once its
/// result has applied, in a later frame. The push to the S3 follows the result, since it carries the revision that the save made.
/// </remarks>
internal sealed class ProfileSync(IPageContext context, S3Link link, S3MessageOverlay overlay, Log log)
{
    private int _underWay;
    private string? _shownNotice;

    /// <summary>Saves where the controller is known, then pushes whatever became of the save and reports it on the status line.</summary>
    public void SaveAndPush(SaveMessages messages)
    {
        if (!link.Input.CanPersistControllerProfile || !link.Input.SaveControllerOverrideSoon(failure => Ended(messages, failure)))
        {
            context.Report(Outcome(messages, saved: false));
            return;
        }

        // A quick save goes straight to its result: the line says how far it has come only once it has run a moment.
        _underWay++;
        _shownNotice = context.ActionMessage;
        ShowProgress();
    }

    /// <summary>
    /// Keeps the status line saying how far a save under way has come, each frame, as long as nothing else was reported over it.
    /// </summary>
    public void ShowProgress()
    {
        if (_underWay > 0 && _shownNotice is not null && context.ActionMessage == _shownNotice
            && link.Input.ControllerSavingNotice is { } notice && notice != _shownNotice)
        {
            Show(notice);
        }
    }

    /// <returns>Whether the push started; <see cref="TransportFlows"/> reports how it ends.</returns>
    public bool PushCompleteGamepadProfileToS3()
    {
        if (!link.Identity.IsKnown)
        {
            return false;
        }

        var input = link.Input;
        input.EnsureEditableProfileFromLiveData();
        var payload = GamepadProfilePayload.Build(link.Identity, input.UnifiedProfileRevision, input.Profile, input.GetAxisCalibration);
        return link.Coordinator.PushAndVerifyGamepadProfile(payload);
    }

    private void Show(string notice)
    {
        _shownNotice = notice;
        context.Report(notice);
    }

    private void Ended(SaveMessages messages, Exception? failure)
    {
        // A SAVE pressed again meanwhile carries these edits too, and its result is the one to tell and to push.
        if (--_underWay > 0)
        {
            return;
        }

        _shownNotice = null;
        if (failure is not null)
        {
            var text = $"Could not save the controller profile on this Quest: {failure.Message}";
            log.Error($"[Tarvix Quest] {text}");
            overlay.ShowTransportMessage(text);
            PushCompleteGamepadProfileToS3();
            context.Report(text);
            return;
        }

        context.Report(Outcome(messages, saved: true));
    }

    private string Outcome(SaveMessages messages, bool saved) => (saved, PushCompleteGamepadProfileToS3()) switch
    {
        (true, true) => messages.SavedAndSyncing,
        (true, false) => messages.SavedOnly,
        (false, true) => messages.SyncingOnly,
        (false, false) => messages.Neither,
    };
}
