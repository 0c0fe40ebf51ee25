using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>The current profile, where it came from, and the edits to its bindings.</summary>
internal sealed class ProfileEditor(ControllerFeed feed, InputChanges changes)
{
    private const string LiveProfileName = "Live Controller Map";
    private const string LiveRegistryKey = "live:generic";
    private const int MaxLiveButtons = 64;

    public TarvixInputProfile Profile { get; set; } = TarvixInputProfile.CreateGeneric();

    public TarvixControllerFamily Family { get; private set; }

    public TarvixProfileMatchKind MatchKind { get; private set; }

    public string RegistryKey { get; private set; } = BuiltInProfileRegistry.GenericRegistryKey;

    /// <summary>Whether bindings changed since the last load or save, by an edit or by filling them from live data.</summary>
    public bool Dirty { get; set; }

    /// <summary>The name of a source axis that nobody has named.</summary>
    public static string DefaultAxisName(int axisIndex) => FormattableString.Invariant($"Axis{axisIndex}");

    /// <summary>What a profile is called once it has bindings: the generic index map stops being one.</summary>
    public static string NameWithBindings(string profileName) =>
        string.IsNullOrWhiteSpace(profileName) || profileName == BuiltInProfileRegistry.GenericProfileName ? LiveProfileName : profileName;

    public void Select(TarvixProfileSelection selection) =>
        (Profile, Family, MatchKind, RegistryKey) = (selection.Profile, selection.Family, selection.MatchKind, selection.RegistryKey);

    public bool SetBinding(BindingKind kind, int position, string? logicalName, int sourceIndex)
    {
        TarvixInputProfile.Binding?[] bindings = kind switch
        {
            BindingKind.Axis => Profile.Axes,
            BindingKind.Button => Profile.Buttons,
            _ => Profile.Hats,
        };
        var changed = TarvixInputProfile.TrySetBinding(bindings, position, logicalName, sourceIndex);
        if (changed)
        {
            Dirty = true;
            changes.TouchBinding(kind, position);
        }

        return changed;
    }

    public string GetLogicalAxisName(int axisIndex) => LogicalAxisName(Profile, axisIndex);

    /// <summary>The first logical name that a profile binds to a source axis, else the default name of the axis.</summary>
    public static string LogicalAxisName(TarvixInputProfile profile, int axisIndex)
    {
        foreach (var binding in profile.Axes)
        {
            // A profile that a game hands over may have gaps in its lists.
            if (binding is not null && binding.index == axisIndex && !string.IsNullOrWhiteSpace(binding.name))
            {
                return binding.name;
            }
        }

        return DefaultAxisName(axisIndex);
    }

    public bool EnsureEditableFromLiveData()
    {
        if (!feed.HasControls)
        {
            return false;
        }

        var needsAxes = Profile.Axes is [] && feed.AxisCount > 0;
        var needsButtons = Profile.Buttons is [] && feed.ButtonCount > 0;
        var needsHats = Profile.Hats is [] && feed.HatCount > 0;
        if (!needsAxes && !needsButtons && !needsHats)
        {
            return true;
        }

        var (name, axes, buttons, hats) = (
            NameWithBindings(Profile.ProfileName),
            needsAxes ? BindLiveAxes() : Profile.Axes,
            needsButtons ? BindLiveButtons() : Profile.Buttons,
            needsHats ? BindLiveHats() : Profile.Hats);

        // A game may hold the profile: it keeps it unless the name must change, which only a new profile can do.
        if (name == Profile.ProfileName)
        {
            Profile.ReplaceBindings(axes, buttons, hats);
        }
        else
        {
            Profile = TarvixInputProfile.CreateCustom(name, axes, buttons, hats);
        }

        changes.RebaseFilled(Profile, needsAxes, needsButtons, needsHats);
        MatchKind = TarvixProfileMatchKind.GenericFallback;
        RegistryKey = RegistryKey == BuiltInProfileRegistry.GenericRegistryKey ? LiveRegistryKey : RegistryKey;
        Dirty = true;
        return true;
    }

    private static string[] Numbered(string prefix, int count) => [.. Enumerable.Range(0, count).Select(index => $"{prefix}{index}")];

    private TarvixInputProfile.AxisBinding[] BindLiveAxes() => TarvixInputProfile.BuildAxes(Numbered("Axis", feed.AxisCount));

    private TarvixInputProfile.ButtonBinding[] BindLiveButtons() =>
    [
        .. Numbered("Button", Math.Min(feed.ButtonCount, MaxLiveButtons))
            .Select((name, index) => new TarvixInputProfile.ButtonBinding(name, index)),
    ];

    private TarvixInputProfile.HatBinding[] BindLiveHats() =>
        TarvixInputProfile.BuildHats(Numbered("Hat", Math.Min(feed.HatCount, TarvixQuestFrame.MaxHats)));
}
