namespace Tarvix.InputCore;

/// <summary>The one-pole filter of one axis. Feed it once per new sample.</summary>
public sealed class AxisSmoothingState
{
    private const float HeaviestDamping = 0.75f;

    /// <summary>Whether a sample has arrived since the last reset.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The value that <see cref="Apply"/> last returned.</summary>
    public float Current { get; private set; }

    /// <summary>The share of the way to the input that one step covers: 1 at strength 0, 0.25 at strength 1.</summary>
    public static float AlphaForStrength(float strength) => 1 - HeaviestDamping * AxisLimits.ClampStrength(strength);

    /// <summary>Moves towards a sample. The first sample, and every sample at strength 0, passes straight through.</summary>
    public float Apply(float input, float strength)
    {
        input = AxisLimits.ClampSigned(input);
        var smooths = Initialized && strength > 0;
        Current = smooths ? AxisLimits.ClampSigned(Current + AlphaForStrength(strength) * (input - Current)) : input;
        Initialized = true;
        return Current;
    }

    /// <summary>Forgets the past, for when the stream restarts or the calibration changes.</summary>
    public void Reset()
    {
        Initialized = false;
        Current = 0;
    }
}
