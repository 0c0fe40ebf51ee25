using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Takes the tuning of the controller behind the S3 to its files on the headset and to the S3 itself.</summary>
internal sealed class ProfileSync(S3Link link, S3MessageOverlay overlay, Log log)
{
    /// <summary>Saves where the controller is known, then pushes whatever became of the save.</summary>
    /// <returns>The text for the status line.</returns>
    public string SaveAndPush(SaveMessages messages)
    {
        bool saved;
        try
        {
            saved = link.Input.CanPersistControllerProfile && link.Input.SaveControllerOverride();
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            var failure = $"Could not save the controller profile on this Quest: {exception.Message}";
            log.Error($"[Tarvix Quest] {failure}");
            overlay.ShowTransportMessage(failure);
            PushCompleteGamepadProfileToS3();
            return failure;
        }

        return (saved, PushCompleteGamepadProfileToS3()) switch
        {
            (true, true) => messages.SavedAndSyncing,
            (true, false) => messages.SavedOnly,
            (false, true) => messages.SyncingOnly,
            (false, false) => messages.Neither,
        };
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
}
