namespace Tarvix.Quest;

/// <summary>How an axis answers to deflection. Stored documents and the S3 hold these numbers.</summary>
public enum TarvixResponseCurve
{
    /// <summary>No curve: the value after the deadzone passes through unchanged.</summary>
    Linear = 0,

    /// <summary>Gentle around the centre, steep towards the ends.</summary>
    Expo = 1,

    /// <summary>Gentle around the centre and at the ends.</summary>
    SCurve = 2,
}
