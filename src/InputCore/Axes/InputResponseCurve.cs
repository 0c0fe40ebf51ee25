namespace Tarvix.InputCore;

/// <summary>How an axis answers to deflection. Stored documents hold these numbers.</summary>
public enum InputResponseCurve
{
    /// <summary>A straight line: the value after the deadzone passes unchanged, whatever the strength.</summary>
    Linear = 0,

    /// <summary>Gentle around the centre, steep towards the ends.</summary>
    Expo = 1,

    /// <summary>Gentle around the centre and at the ends.</summary>
    SCurve = 2,
}
