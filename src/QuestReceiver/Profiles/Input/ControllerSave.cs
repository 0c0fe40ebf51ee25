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
    /// <param name="writing">Told once the locks are had and the stored pair is read, when nothing but the disk is waited for.</param>
    /// <param name="closing">The patience of the scene's end, which the save's own gives way to once it begins.</param>
    public static (SavedInput? Saved, Exception? Failure) Run(
        ControllerSnapshot snapshot, TarvixQuestProfileStore profileStore, TarvixControllerOverrideStore overrideStore,
        Action? writing = null, ClosingPatience? closing = null)
    {
        try
        {
            var budget = WaitBudget.From(SafeFile.Patience, profileStore.Time, closing);
            return (Write(snapshot, profileStore, overrideStore, writing, budget), null);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            return (null, exception);
        }
    }

    private static SavedInput Write(
        ControllerSnapshot snapshot,
        TarvixQuestProfileStore profileStore,
        TarvixControllerOverrideStore overrideStore,
        Action? writing,
        WaitBudget budget)
    {
        var identity = snapshot.Identity;

        // Both documents or neither: both locks and the stored revision are had before either file is written, so that a
        // file that another program holds refuses the whole save, and a crash or a refused rename leaves one whole pair.
        using var saving = SafeFile.Lock([snapshot.OverridePath, snapshot.ProfilePath], budget);
        var (profile, calibrations) = OnTopOfStored(snapshot, ReadStored(snapshot, budget));
        writing?.Invoke();
        calibrations.registryKey = snapshot.RegistryKey;
        calibrations.baseProfileName = profile.ProfileName;

        var axes = GetEffectiveAxisBindingsForPersistence(profile, calibrations);
        var document = UnifiedProfileConverter.BuildUnifiedProfile(profile, axes, calibrations);
        document.revision = snapshot.Stamp.Revision;
        var overrideFile = (snapshot.OverridePath, overrideStore.Prepare(identity, calibrations));
        var saved = profileStore.Save(saving, identity, document, TarvixQuestProfileStore.HeadsetEditor, [overrideFile], budget);
        return new(profile, calibrations, SaveStamp.Of(saved));
    }

    // Live axes need no case of their own: saving has bound them already.
    private static TarvixInputProfile.AxisBinding?[] GetEffectiveAxisBindingsForPersistence(
        TarvixInputProfile profile, TarvixControllerOverride calibrations) =>
        profile.Axes is [] ? StoredInput.BindCalibratedAxes(calibrations) : profile.Axes;

    // The pair as the last whole save of it left it, as a load reads it.
    private static StoredDocuments ReadStored(ControllerSnapshot snapshot, WaitBudget budget)
    {
        var read = SafeFile.ReadAllText([snapshot.OverridePath, snapshot.ProfilePath], budget);
        var (overrideFile, profile) = (snapshot.UseOverrideFile ? read[0] : default, read[1]);
        if ((overrideFile.Failure ?? profile.Failure) is { } failure)
        {
            // What is in memory may stand in for a document that could not be read, and must not replace it.
            throw new IOException(
                $"The stored profile of {snapshot.Identity.Description} could not be read, so nothing was saved over it: "
                + failure.Message,
                failure);
        }

        return new(
            TarvixQuestProfileStore.Parse(snapshot.Identity, profile.Text),
            TarvixControllerOverrideStore.Parse(snapshot.Identity, overrideFile.Text),
            null);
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
