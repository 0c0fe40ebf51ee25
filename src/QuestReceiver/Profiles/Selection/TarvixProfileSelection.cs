namespace Tarvix.Quest;

/// <summary>A profile and how it was chosen.</summary>
public readonly struct TarvixProfileSelection(
    TarvixInputProfile? profile, TarvixControllerFamily family, TarvixProfileMatchKind matchKind, string? registryKey)
{
    /// <summary>The chosen bindings; the generic index map when none were given.</summary>
    public TarvixInputProfile Profile { get; } = profile ?? TarvixInputProfile.CreateGeneric();

    /// <summary>The kind of controller recognised; <see cref="TarvixControllerFamily.Unknown"/> for the generic index map.</summary>
    public TarvixControllerFamily Family { get; } = family;

    /// <summary>Whether the ids, a key word in the names, or nothing matched.</summary>
    public TarvixProfileMatchKind MatchKind { get; } = matchKind;

    /// <summary>Where the profile comes from, such as "usb:2CA3:1020", "family:hotas" or "fallback:generic"; never null.</summary>
    public string RegistryKey { get; } = registryKey ?? "";
}
