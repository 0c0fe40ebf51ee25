using Tarvix.InputCore;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Loads, saves and deletes the current controller's two documents: its unified profile and its calibration override.</summary>
/// <remarks>
/// A document that is there but cannot be read, because another program holds it, is never taken for a missing one: the input
/// reads as it would without it meanwhile, the load is tried again about every second, and nothing is saved over it. Once it
/// can be read it applies, unless the user has edited meanwhile: the edits are theirs, and stay until a save replaces the
/// stored documents with them or a reload takes the stored ones.
/// </remarks>
internal sealed class ControllerDocuments(
    HostServices host, FrameClock clock, ControllerFeed feed, ProfileEditor profiles, CalibrationEditor calibration)
{
    private const double RetrySeconds = 1;

    private readonly TarvixQuestProfileStore _profileStore = new(host.DataFolder, host.Time);
    private readonly TarvixControllerOverrideStore _overrideStore = new(host.DataFolder);
    private UnreadLoad? _unread;
    private bool _editedOverReadable;

    /// <summary>The save that was last loaded or made.</summary>
    public SaveStamp Stamp { get; private set; } = SaveStamp.None;

    public bool Exist => _profileStore.Exists(feed.Identity) || _overrideStore.Exists(feed.Identity);

    public string UnifiedProfilePath => feed.Identity is { IsKnown: true } identity ? _profileStore.GetPath(identity) : "";

    public string OverridePath => feed.Identity is { IsKnown: true } identity ? _overrideStore.GetPath(identity) : "";

    /// <summary>What stands between the stored documents and the ones in memory, or None.</summary>
    public StoredProfileState State =>
        _unread is not null ? StoredProfileState.Unreadable
        : _editedOverReadable ? StoredProfileState.ReadableBesideEdits
        : StoredProfileState.None;

    // The identity is handed in because the receiver's worker may have changed its own since the profile was selected.
    public bool Load(TarvixControllerIdentity identity, bool useOverrideFile)
    {
        var stored = Read(identity, useOverrideFile);
        var loaded = Apply(identity, stored);
        if (stored.Failure is { } reason)
        {
            host.Log.Warning(
                $"The stored profile of {identity.Description} could not be read; until it can, the controller reads as without it. "
                + $"Trying again every second: {reason}");
            _unread = new(identity, useOverrideFile, reason, clock.RealTime + RetrySeconds);
        }

        return loaded;
    }

    /// <summary>Tries again, when it is due, to read documents that were there but could not be read, and applies them once read.</summary>
    public void RetryUnreadLoad()
    {
        if (_unread is not { } unread || clock.RealTime < unread.Due)
        {
            return;
        }

        var stored = Read(unread.Identity, unread.UseOverrideFile);
        if (stored.Failure is { } reason)
        {
            // Counted from the end of this attempt, which may have waited a moment.
            _unread = unread with { Reason = reason, Due = clock.RealTime + RetrySeconds };
            return;
        }

        // Bindings filled from live data are no edit of the user's: a page does that as it shows them.
        if (profiles.HasEdits || calibration.Dirty)
        {
            // Applying would throw away what the user did while it could not be read.
            (_unread, _editedOverReadable) = (null, true);
            host.Log.Info($"The stored profile of {unread.Identity.Description} can be read now; the unsaved edits stay, "
                + "and a save replaces it with them.");
            return;
        }

        Apply(unread.Identity, stored);
        host.Log.Info($"The stored profile of {unread.Identity.Description} is read now and applies.");
    }

    /// <exception cref="IOException">Also when a stored document of the controller is there but could not be read yet.</exception>
    public bool Save()
    {
        var identity = feed.Identity;
        if (!identity.IsKnown)
        {
            return false;
        }

        // What is in memory stands in for a document that could not be read, and must not replace it.
        if (_unread is { } unread && unread.Identity.SameAs(identity))
        {
            throw new IOException(
                $"The stored profile of {identity.Description} could not be read, so nothing was saved over it: {unread.Reason}");
        }

        profiles.EnsureEditableFromLiveData();
        if (calibration.EnsureControllerOverride() is not { } calibrations)
        {
            return false;
        }

        calibrations.registryKey = profiles.RegistryKey;
        calibrations.baseProfileName = profiles.Profile.ProfileName;
        var axes = GetEffectiveAxisBindingsForPersistence(calibrations);
        var document = UnifiedProfileConverter.BuildUnifiedProfile(profiles.Profile, axes, calibrations);
        document.revision = Stamp.Revision;

        // Both documents or neither: both locks and the stored revision are had before either file is written, so that a
        // file that another program holds refuses the whole save, and a crash or a refused rename leaves one whole pair.
        var overrideFile = (_overrideStore.GetPath(identity), _overrideStore.Prepare(identity, calibrations));
        var saved = _profileStore.Save(
            identity, document, TarvixQuestProfileStore.HeadsetEditor, [overrideFile], WaitBudget.From(SafeFile.Patience));
        Stamp = SaveStamp.Of(saved);
        profiles.Dirty = calibration.Dirty = false;
        _editedOverReadable = false;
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
        (_unread, _editedOverReadable) = (null, false);
        Stamp = SaveStamp.None;
        profiles.Dirty = false;
        calibration.Replace(null);
    }

    /// <summary>
    /// Both documents as the last whole save of them left them, read together without holding the frame for more than a
    /// moment. The game reads them so too, so that neither sees one document of one save and one of another.
    /// </summary>
    private StoredDocuments Read(TarvixControllerIdentity identity, bool useOverrideFile)
    {
        var read = SafeFile.ReadAllText(
            [_overrideStore.GetPath(identity), _profileStore.GetPath(identity)], WaitBudget.From(SafeFile.BriefPatience));
        var (overrideFile, profile) = (useOverrideFile ? read[0] : default, read[1]);
        return new(
            TarvixQuestProfileStore.Parse(identity, profile.Text),
            TarvixControllerOverrideStore.Parse(identity, overrideFile.Text),
            (overrideFile.Failure ?? profile.Failure)?.Message);
    }

    private bool Apply(TarvixControllerIdentity identity, StoredDocuments stored)
    {
        Forget();
        if (stored.Profile is not { } document)
        {
            calibration.Replace(stored.Override);
            return stored.Override is not null;
        }

        ApplyUnifiedProfile(identity, document, stored.Override);
        return true;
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

    /// <summary>What a load found; a failure names the first document that was there but could not be read.</summary>
    private readonly record struct StoredDocuments(QuestUnifiedProfile? Profile, TarvixControllerOverride? Override, string? Failure);

    /// <summary>A load that could not read a stored document, and when it is tried again.</summary>
    private sealed record UnreadLoad(TarvixControllerIdentity Identity, bool UseOverrideFile, string Reason, double Due);
}
