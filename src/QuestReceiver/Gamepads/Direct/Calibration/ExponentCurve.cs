namespace Tarvix.Quest;

/// <summary>One of the four response curves that the pages offer; any stored exponent counts as one of them.</summary>
internal readonly record struct ExponentCurve(string Label, float NextExponent)
{
    public static ExponentCurve Of(float exponent) => exponent switch
    {
        < 0.82f => new("SOFT 0.65", NextExponent: 1f),
        < 1.2f => new("LINEAR", NextExponent: 1.5f),
        < 1.75f => new("EXPO 1.5", NextExponent: 2f),
        _ => new("EXPO 2.0", NextExponent: 0.65f),
    };
}
