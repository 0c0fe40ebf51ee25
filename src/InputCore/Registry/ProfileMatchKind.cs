namespace Tarvix.InputCore;

/// <summary>How the registry arrived at a profile.</summary>
public enum ProfileMatchKind
{
    /// <summary>Nothing matched.</summary>
    GenericFallback = 0,

    /// <summary>By a key word in the manufacturer or product name.</summary>
    FamilyTemplate = 1,

    /// <summary>By vendor and product id.</summary>
    ExactUsb = 2,
}
