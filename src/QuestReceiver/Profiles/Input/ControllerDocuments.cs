using System.Diagnostics;
using Tarvix.InputCore;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Loads, saves and deletes the current controller's two documents: its unified profile and its calibration override.</summary>
/// <remarks>
/// A document that is there but cannot be read, because another program holds it, is never taken for a missing one: the input
/// reads as it would without it meanwhile, the load is tried again about every second, and nothing is saved over it.
/// </remarks>
internal sealed class ControllerDocuments(
    HostServices host, FrameClock clock, ControllerFeed feed, ProfileEditor profiles, CalibrationEditor calibration)
{
    private const double RetrySeconds = 1;

    private readonly TarvixQuestProfileStore _profileStore = new(host.DataFolder, host.Time);
    private readonly TarvixControllerOverrideStore _overrideStore = new(host.DataFolder);
    private UnreadLoad? _unread;

    /// <summary>The save that was last loaded or made.</summary>
    public SaveStamp Stamp { get; private set; } = SaveStamp.None;

    public bool Exist => _profileStore.Exists(feed.Identity) || _overrideStore.Exists(feed.Identity);

    public string UnifiedProfilePath => feed.Identity is { IsKnown: true } identity ? _profileStore.GetPath(identity) : "";

    public string OverridePath => feed.Identity is { IsKnown: true } identity ? _overrideStore.GetPath(identity) : "";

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
        _unread = null;
        Stamp = SaveStamp.None;
        profiles.Dirty = false;
        calibration.Replace(null);
    }

    /// <summary>Both documents as they are stored, read together without holding the frame for more than a moment.</summary>
    private StoredDocuments Read(TarvixControllerIdentity identity, bool useOverrideFile)
    {
        string? failure = null;
        var started = Stopwatch.GetTimestamp();
        var overrideFile = useOverrideFile ? Attempt(() => _overrideStore.Read(identity, PatienceLeft())) : null;
        var profile = Attempt(() => _profileStore.Read(identity, PatienceLeft()));
        return new(profile, overrideFile, failure);

        TimeSpan PatienceLeft() => TimeSpan.FromTicks(Math.Max(0, (SafeFile.BriefPatience - Stopwatch.GetElapsedTime(started)).Ticks));

        T? Attempt<T>(Func<T?> read)
            where T : class
        {
            try
            {
                return read();
            }
            catch (Exception exception) when (SafeFile.IsFileError(exception))
            {
                failure ??= exception.Message;
                return null;
            }
        }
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
