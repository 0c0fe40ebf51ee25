using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>
/// What a controller's stored documents make of the bindings and calibrations, worked out from them alone, so that a save off the
/// main thread can do it as a load does. The results are new objects that nobody else holds.
/// </summary>
/// <param name="Adopted">Whether the bindings were taken from the override file's axes, and so are in neither file.</param>
internal sealed record StoredInput(TarvixInputProfile Profile, TarvixControllerOverride? Override, SaveStamp Stamp, bool Adopted)
{
    /// <param name="selected">The profile to calibrate when no unified profile is stored; it is used as it is.</param>
    public static StoredInput From(
        TarvixControllerIdentity identity, string registryKey, TarvixInputProfile selected, StoredDocuments stored)
    {
        if (stored.Profile is not { } document)
        {
            return new(selected, stored.Override, SaveStamp.None, Adopted: false);
        }

        var profile = UnifiedProfileConverter.ToProfile(document, selected.ProfileName);
        if (profile.Axes is [] && stored.Override is { } overrideFile && overrideFile.Calibrations.Any())
        {
            var name = ProfileEditor.NameWithBindings(document.baseProfileName);
            var adopted = TarvixInputProfile.CreateCustom(name, BindCalibratedAxes(overrideFile), profile.Buttons, profile.Hats);
            return new(adopted, overrideFile, SaveStamp.Of(document), Adopted: true);
        }

        var merged = MergeCalibrations(identity, document, stored.Override, registryKey, profile.ProfileName);
        return new(profile, merged, SaveStamp.Of(document), Adopted: false);
    }

    // A gap in a file from elsewhere still holds its position, so it binds the axis of that number, as an unnamed one would.
    public static TarvixInputProfile.AxisBinding[] BindCalibratedAxes(TarvixControllerOverride calibrations) =>
    [
        .. (calibrations.axes ?? [])
            .Select((axis, position) => axis ?? new TarvixAxisCalibration("", position))
            .Select(axis => new TarvixInputProfile.AxisBinding(
                string.IsNullOrWhiteSpace(axis.controlName) ? ProfileEditor.DefaultAxisName(axis.axisIndex) : axis.controlName,
                Math.Max(0, axis.axisIndex))),
    ];

    // The unified profile wins, but it holds bound axes only: the calibrations of all others live in the override file alone.
    private static TarvixControllerOverride MergeCalibrations(
        TarvixControllerIdentity identity, QuestUnifiedProfile document, TarvixControllerOverride? overrideFile, string registryKey,
        string profileName)
    {
        var merged = UnifiedProfileConverter.ToOverride(document, registryKey, profileName);
        merged.SetIdentity(identity);
        foreach (var axis in overrideFile?.Calibrations ?? [])
        {
            if (merged.FindAxis(axis.axisIndex) is null)
            {
                merged.Add(axis);
            }
        }

        return merged;
    }
}
