using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The saved location of the gamepad that the Finder serves: its marker, and the flows that save, load and clear it.</summary>
/// <remarks>
/// The gamepad can change at every await. A flow that began before the change is stale: it tidies up its own anchor and
/// preference, and leaves <see cref="Marker"/>, <see cref="IsBusy"/> and the status to the gamepad that is served now; only
/// a save still says how it ended, so that the user learns that the location was not saved.
/// </remarks>
/// <param name="followActiveGamepad">Calls <see cref="Serve"/> if the gamepad has changed since the Finder's last frame.</param>
internal sealed class SavedLocation(Scene scene, GamepadStatus status, Action followActiveGamepad)
{
    private const string AnchorPrefPrefix = "Tarvix.ControllerFinder.Anchor.v1.";
    private const string SaveCancelled = "Location save cancelled because active controller changed.";

    private static readonly TimeSpan LocalizeTimeout = TimeSpan.FromSeconds(5);

    private int _generation;

    public string DeviceKey { get; private set; } = "";

    public FinderMarker? Marker { get; private set; }

    public bool IsBusy { get; private set; }

    public bool HasPreference => DeviceKey.Length > 0 && Preferences.HasKey(PreferenceKey);

    private string PreferenceKey => AnchorPrefPrefix + DeviceKey;

    private PreferenceStore Preferences => scene.Host.Preferences;

    private IAnchorStore Anchors => scene.Host.Anchors;

    /// <summary>Turns to another gamepad, or with an empty key to none. Every running flow becomes stale.</summary>
    public void Serve(string deviceKey)
    {
        _generation++;
        (DeviceKey, IsBusy) = (deviceKey, false);
        DropMarker();
    }

    public async Task LoadSavedAnchorAsync()
    {
        if (ReadUuid(PreferenceKey) is not { } uuid)
        {
            status.Text = "Finder ready — no last saved location for this controller.";
            return;
        }

        status.Text = "Loading last saved controller location…";
        var flow = Begin();
        try
        {
            var (anchor, outcome) = await FindAnchorAsync(flow, uuid);

            // A clear from before the gamepad was last switched away may have erased the anchor meanwhile.
            if (IsCurrent(flow) && ReadUuid(flow.PreferenceKey) == uuid)
            {
                Marker = anchor is null ? null : new FinderMarker(scene, ReadPose(uuid), anchor);
                status.Text = outcome;
            }
        }
        catch (Exception exception)
        {
            if (IsCurrent(flow))
            {
                status.Text = $"Saved location load failed: {exception.Message}";
            }
        }
        finally
        {
            End(flow);
        }
    }

    public async Task SaveAnchorAtPoseAsync(Pose pose)
    {
        status.Text = "Saving persistent last-location anchor…";
        var flow = Begin();
        FinderMarker? marker = null;
        try
        {
            await RemoveExistingAnchorAsync(flow);
            marker = IsCurrent(flow) ? new FinderMarker(scene, pose) : null;
            status.Text = marker is null ? SaveCancelled : await StoreAnchorAsync(flow, marker);
        }
        catch (Exception exception)
        {
            status.Text = $"Location save failed: {exception.Message}";
        }
        finally
        {
            if (marker != Marker)
            {
                marker?.Destroy();
            }

            End(flow);
        }
    }

    public async Task ClearAsync()
    {
        var flow = Begin();
        try
        {
            var uuid = FindExistingAnchor(flow);
            if (uuid is not null && !(await Anchors.EraseAsync(uuid.Value)).Success)
            {
                ReportForOwnGamepad(flow, "Clear location failed in Meta anchor storage.");
                return;
            }

            Forget(flow, uuid);
            ReportForOwnGamepad(flow, "Last saved location cleared.".WithSaveWarning(Preferences));
        }
        catch (Exception exception)
        {
            ReportForOwnGamepad(flow, $"Clear location failed: {exception.Message}");
        }
        finally
        {
            End(flow);
        }
    }

    private async Task<(UnboundAnchor? Anchor, string Outcome)> FindAnchorAsync(Flow flow, Guid uuid)
    {
        List<UnboundAnchor> found = [];
        var result = await Anchors.LoadUnboundAsync(uuid, found);
        if (!result.Success || found.Count == 0)
        {
            return (null, $"Saved location could not be loaded: {result.Status}.");
        }

        return IsCurrent(flow) && (Anchors.IsLocalized(uuid) || await Anchors.LocalizeAsync(uuid, LocalizeTimeout))
            ? (found[0], "Last saved location localized.")
            : (null, "Saved location exists but could not localize in this room.");
    }

    /// <summary>Makes a new marker the saved location, and returns the outcome.</summary>
    private async Task<string> StoreAnchorAsync(Flow flow, FinderMarker marker)
    {
        var anchor = marker.Anchor;
        var localized = await anchor.WhenLocalizedAsync();
        if (!IsCurrent(flow))
        {
            return SaveCancelled;
        }

        if (!localized || !anchor.IsLocalized)
        {
            return "Location save failed: spatial anchor did not localize.";
        }

        var result = await anchor.SaveAsync();
        if (!IsCurrent(flow))
        {
            if (result.Success)
            {
                // No preference will ever name this anchor, so nothing else could erase it.
                _ = EraseQuietlyAsync(anchor.Uuid);
            }

            return SaveCancelled;
        }

        if (!result.Success)
        {
            return $"Location save failed: {result.Status}.";
        }

        Marker = marker;
        Preferences.SetString(flow.PreferenceKey, anchor.Uuid.ToString("D"));
        // Awaited, so that the frames go on while it waits for the disk or another program.
        return await Preferences.SaveAsync(SaveKind.Asked)
            ? "Last saved location stored for the active controller."
            : "Location marked for the active controller.".WithSaveWarning(Preferences);
    }

    private async Task RemoveExistingAnchorAsync(Flow flow)
    {
        var uuid = FindExistingAnchor(flow);
        if (uuid is not null)
        {
            await EraseQuietlyAsync(uuid.Value);
        }

        Forget(flow, uuid);
    }

    private async Task EraseQuietlyAsync(Guid uuid)
    {
        try
        {
            await Anchors.EraseAsync(uuid);
        }
        catch (Exception)
        {
            // An anchor left behind in storage is no reason to fail what the user asked for.
        }
    }

    private Guid? FindExistingAnchor(Flow flow) => Marker?.Anchor.Uuid ?? ReadUuid(flow.PreferenceKey);

    /// <summary>Removes what refers to an erased anchor. It goes by the UUID, so a stale flow cannot remove a newer location.</summary>
    private void Forget(Flow flow, Guid? erased)
    {
        if (ReadUuid(flow.PreferenceKey) is not { } stored || stored == erased)
        {
            Preferences.DeleteKey(flow.PreferenceKey);
            Preferences.SaveSoon(SaveKind.Asked);
        }

        if (Marker?.Anchor.Uuid == erased)
        {
            DropMarker();
        }
    }

    /// <summary>
    /// The status speaks of the gamepad that is served now, so a flow for another one keeps quiet. Its own gamepad may be
    /// back by now: then what the flow did is news about it.
    /// </summary>
    private void ReportForOwnGamepad(Flow flow, string outcome)
    {
        followActiveGamepad();
        if (flow.PreferenceKey == PreferenceKey)
        {
            status.Text = outcome;
        }
    }

    private Guid? ReadUuid(string preferenceKey) => Guid.TryParse(Preferences.GetString(preferenceKey), out var uuid) ? uuid : null;

    private Pose ReadPose(Guid uuid) => Anchors.TryGetPose(uuid, out var pose) ? pose : Pose.Identity;

    private void DropMarker()
    {
        Marker?.Destroy();
        Marker = null;
    }

    private Flow Begin()
    {
        IsBusy = true;
        return new Flow(_generation, PreferenceKey);
    }

    private bool IsCurrent(Flow flow)
    {
        followActiveGamepad();
        return flow.Generation == _generation;
    }

    private void End(Flow flow)
    {
        if (flow.Generation == _generation)
        {
            IsBusy = false;
        }
    }

    private readonly record struct Flow(int Generation, string PreferenceKey);
}
