namespace Tarvix.InputCore;

/// <summary>The registry's answer: a profile and how it was found.</summary>
public sealed class ProfileSelection(
    InputProfileDefinition? profile, ControllerFamily family, ProfileMatchKind matchKind, string? registryKey)
{
    public InputProfileDefinition Profile { get; set; } = profile ?? BuiltInProfileRegistry.GenericProfile();

    public ControllerFamily Family { get; set; } = family;

    public ProfileMatchKind MatchKind { get; set; } = matchKind;

    public string RegistryKey { get; set; } = registryKey ?? "";
}
