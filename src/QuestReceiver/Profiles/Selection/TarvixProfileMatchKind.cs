namespace Tarvix.Quest;

/// <summary>How a built-in profile was chosen; the values are the input core's.</summary>
public enum TarvixProfileMatchKind
{
    /// <summary>Nothing matched.</summary>
    GenericFallback = 0,

    /// <summary>By a key word in the manufacturer or product name.</summary>
    FamilyTemplate = 1,

    /// <summary>By vendor and product id.</summary>
    ExactUsb = 2,
}
