using Tarvix.InputCore;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Loads, saves and deletes the current controller's two documents: its unified profile and its calibration override.</summary>
internal sealed class ControllerDocuments(HostServices host, ControllerFeed feed, ProfileEditor profiles, CalibrationEditor calibration)
{
    private readonly TarvixQuestProfileStore _profileStore = new(host.DataFolder, host.Time);
    private readonly TarvixControllerOverrideStore _overrideStore = new(host.DataFolder);

    /// <summary>The save that was last loaded or made.</summary>
    public SaveStamp Stamp { get; private set; } = SaveStamp.None;

    public bool Exist => _profileStore.Exists(feed.Identity) || _overrideStore.Exists(feed.Identity);

    public string UnifiedProfilePath => feed.Identity is { IsKnown: true } identity ? _profileStore.GetPath(identity) : "";

    public string OverridePath => feed.Identity is { IsKnown: true } identity ? _overrideStore.GetPath(identity) : "";

    // The identity is handed in because the receiver's worker may have changed its own since the profile was selected.
    public bool Load(TarvixControllerIdentity identity, bool useOverrideFile)
    {
        Forget();
        var overrideFile = useOverrideFile && _overrideStore.TryLoad(identity, out var stored) ? stored : null;
        if (!_profileStore.TryLoad(identity, out var document))
        {
            calibration.Replace(overrideFile);
            return overrideFile is not null;
        }

        ApplyUnifiedProfile(identity, document, overrideFile);
        return true;
    }

    public bool Save()
    {
        var identity = feed.Identity;
        if (!identity.IsKnown)
        {
            return false;
        }

        profiles.EnsureEditableFromLiveData();
        if (calibration.EnsureControllerOverride() is not { } calibrations)
        {
            return false;
        }

        calibrations.registryKey = profiles.RegistryKey;
        calibrations.baseProfileName = profiles.Profile.ProfileName;
        _overrideStore.Save(identity, calibrations);

        var axes = GetEffectiveAxisBindingsForPersistence(calibrations);
        var document = UnifiedProfileConverter.BuildUnifiedProfile(profiles.Profile, axes, calibrations);
        document.revision = Stamp.Revision;
        Stamp = SaveStamp.Of(_profileStore.Save(identity, document, TarvixQuestProfileStore.HeadsetEditor));
        profiles.Dirty = calibration.Dirty = false;
        return true;
    }

    public bool Delete()
    {
        var identity = feed.Identity;
        var deletedOverride = _overrideStore.Delete(identity);
        var deletedProfile = _profileStore.Delete(identity);
        Forget();
        return deletedOverride || deletedProfile;
    }

    // A gap in a file from elsewhere still holds its position, so it binds the axis of that number, as an unnamed one would.
    private static TarvixInputProfile.AxisBinding[] BindCalibratedAxes(TarvixControllerOverride calibrations) =>
    [
        .. (calibrations.axes ?? [])
            .Select((axis, position) => axis ?? new TarvixAxisCalibration("", position))
            .Select(axis => new TarvixInputProfile.AxisBinding(
                string.IsNullOrWhiteSpace(axis.controlName) ? ProfileEditor.DefaultAxisName(axis.axisIndex) : axis.controlName,
                Math.Max(0, axis.axisIndex))),
    ];

    private void Forget()
    {
        Stamp = SaveStamp.None;
        profiles.Dirty = false;
        calibration.Replace(null);
    }

    private void ApplyUnifiedProfile(
        TarvixControllerIdentity identity, QuestUnifiedProfile document, TarvixControllerOverride? overrideFile)
    {
        Stamp = SaveStamp.Of(document);
        profiles.Profile = UnifiedProfileConverter.ToProfile(document, profiles.Profile.ProfileName);
        if (profiles.Profile.Axes is [] && overrideFile is not null && overrideFile.Calibrations.Any())
        {
            AdoptAxes(overrideFile, document);
        }
        else
        {
            calibration.Replace(MergeCalibrations(identity, document, overrideFile));
        }
    }

    // The unified profile wins, but it holds bound axes only: the calibrations of all others live in the override file alone.
    private TarvixControllerOverride MergeCalibrations(
        TarvixControllerIdentity identity, QuestUnifiedProfile document, TarvixControllerOverride? overrideFile)
    {
        var merged = UnifiedProfileConverter.ToOverride(document, profiles.RegistryKey, profiles.Profile.ProfileName);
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

    // The result is in neither file, so it counts as unsaved.
    private void AdoptAxes(TarvixControllerOverride overrideFile, QuestUnifiedProfile document)
    {
        var name = ProfileEditor.NameWithBindings(document.baseProfileName);
        var applied = profiles.Profile;
        profiles.Profile = TarvixInputProfile.CreateCustom(name, BindCalibratedAxes(overrideFile), applied.Buttons, applied.Hats);
        calibration.Replace(overrideFile);
        profiles.Dirty = calibration.Dirty = true;
    }

    // Live axes need no case of their own: saving has bound them already.
    private TarvixInputProfile.AxisBinding?[] GetEffectiveAxisBindingsForPersistence(TarvixControllerOverride calibrations) =>
        profiles.Profile.Axes is [] ? BindCalibratedAxes(calibrations) : profiles.Profile.Axes;
}
