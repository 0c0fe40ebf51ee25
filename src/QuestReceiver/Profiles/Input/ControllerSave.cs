using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>
/// The middle of a controller save, which touches nothing of the main thread: under both locks it reads the stored documents,
/// puts the user's changes on top of them, stamps and writes both.
/// </summary>
/// <remarks>
/// Reading what is stored now, rather than trusting what memory last read, keeps every field that another copy, such as a game,
/// saved meanwhile and that this copy's user did not touch. When nothing is stored, what is in memory is written as it is.
/// </remarks>
internal static class ControllerSave
{
    /// <summary>The documents as written, or the file error that refused the save; a refused save writes neither file.</summary>
    public static (SavedInput? Saved, Exception? Failure) Run(
        ControllerSnapshot snapshot, TarvixQuestProfileStore profileStore, TarvixControllerOverrideStore overrideStore)
    {
        try
        {
            return (Write(snapshot, profileStore, overrideStore), null);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            return (null, exception);
        }
    }

    private static SavedInput Write(
        ControllerSnapshot snapshot, TarvixQuestProfileStore profileStore, TarvixControllerOverrideStore overrideStore)
    {
        var (identity, budget) = (snapshot.Identity, WaitBudget.From(SafeFile.Patience));

        // Both documents or neither: both locks and the stored revision are had before either file is written, so that a
        // file that another program holds refuses the whole save.
        using (SafeFile.Lock([snapshot.OverridePath, snapshot.ProfilePath], budget))
        {
            var (profile, calibrations) = OnTopOfStored(snapshot, ReadStored(snapshot, profileStore, overrideStore, budget));
            calibrations.registryKey = snapshot.RegistryKey;
            calibrations.baseProfileName = profile.ProfileName;

            // Live axes need no case of their own: saving has bound them already.
            var axes = profile.Axes is [] ? StoredInput.BindCalibratedAxes(calibrations) : profile.Axes;
            var document = UnifiedProfileConverter.BuildUnifiedProfile(profile, axes, calibrations);
            document.revision = snapshot.Stamp.Revision;
            var stamped = profileStore.Stamp(identity, document, TarvixQuestProfileStore.HeadsetEditor, budget);
            var overrideContent = overrideStore.Prepare(identity, calibrations);
            SafeFile.Write([(snapshot.OverridePath, overrideContent), (stamped.Path, stamped.Content)], budget);
            return new(profile, calibrations, SaveStamp.Of(stamped.Profile));
        }
    }

    private static StoredDocuments ReadStored(
        ControllerSnapshot snapshot, TarvixQuestProfileStore profileStore, TarvixControllerOverrideStore overrideStore, WaitBudget budget)
    {
        try
        {
            var overrideFile = snapshot.UseOverrideFile ? overrideStore.Read(snapshot.Identity, budget) : null;
            return new(profileStore.Read(snapshot.Identity, budget), overrideFile, null);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            // What is in memory may stand in for a document that could not be read, and must not replace it.
            throw new IOException(
                $"The stored profile of {snapshot.Identity.Description} could not be read, so nothing was saved over it: "
                + exception.Message,
                exception);
        }
    }

    private static (TarvixInputProfile Profile, TarvixControllerOverride Calibrations) OnTopOfStored(
        ControllerSnapshot snapshot, StoredDocuments stored)
    {
        if (stored.AreNone)
        {
            return (snapshot.Profile, snapshot.Override);
        }

        var input = StoredInput.From(snapshot.Identity, snapshot.RegistryKey, snapshot.Profile, stored);
        var profile = input.Profile;

        // A list that the stored profile leaves empty was filled from live data in memory, as the save asks.
        if (profile.Axes is [] || profile.Buttons is [] || profile.Hats is [])
        {
            profile.ReplaceBindings(
                profile.Axes is [] ? snapshot.Profile.Axes : profile.Axes,
                profile.Buttons is [] ? snapshot.Profile.Buttons : profile.Buttons,
                profile.Hats is [] ? snapshot.Profile.Hats : profile.Hats);
        }

        var calibrations = input.Override ?? new TarvixControllerOverride();
        calibrations.SetIdentity(snapshot.Identity);
        return (snapshot.Changes.ApplyTo(profile, calibrations), calibrations);
    }
}
