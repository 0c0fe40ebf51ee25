namespace Tarvix.InputCore;

/// <summary>The registry's answer: a profile and how it was found.</summary>
public sealed class ProfileSelection(
    InputProfileDefinition? profile, ControllerFamily family, ProfileMatchKind matchKind, string? registryKey)
{
    /// <summary>The chosen profile; a missing one becomes a new generic index map.</summary>
    public InputProfileDefinition Profile { get; set; } = profile ?? BuiltInProfileRegistry.GenericProfile();

    /// <summary>The family the profile is made for; <see cref="ControllerFamily.Unknown"/> for the generic fallback.</summary>
    public ControllerFamily Family { get; set; } = family;

    /// <summary>Whether the ids, a key word or nothing picked the profile.</summary>
    public ProfileMatchKind MatchKind { get; set; } = matchKind;

    /// <summary>Names the choice, such as "usb:2CA3:1020" or "family:hotas"; a missing one becomes empty.</summary>
    public string RegistryKey { get; set; } = registryKey ?? "";
}
