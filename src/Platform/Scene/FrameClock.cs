namespace Tarvix.Platform;

/// <summary>The main thread's clocks, in seconds since the scene was made.</summary>
public sealed class FrameClock(TimeProvider time)
{
    private readonly long _start = time.GetTimestamp();

    /// <summary>When the current frame began; it stands still during a frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>The time between the beginnings of the previous frame and this one.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The time at this very moment.</summary>
    public double RealTime => time.GetElapsedTime(_start).TotalSeconds;

    internal void BeginFrame()
    {
        var now = RealTime;
        UnscaledDeltaTime = (float)(now - UnscaledTime);
        UnscaledTime = now;
    }
}
