namespace Tarvix.Quest;

/// <summary>A profile and how it was chosen.</summary>
public readonly struct TarvixProfileSelection(
    TarvixInputProfile? profile, TarvixControllerFamily family, TarvixProfileMatchKind matchKind, string? registryKey)
{
    public TarvixInputProfile Profile { get; } = profile ?? TarvixInputProfile.CreateGeneric();

    public TarvixControllerFamily Family { get; } = family;

    public TarvixProfileMatchKind MatchKind { get; } = matchKind;

    public string RegistryKey { get; } = registryKey ?? "";
}
