namespace Tarvix.Platform;

/// <summary>Everything the application asks of the machine it runs on.</summary>
public sealed class HostServices
{
    public required Log Log { get; init; }

    /// <summary>The folder whose contents survive a restart.</summary>
    public required string DataFolder { get; init; }

    public required PreferenceStore Preferences { get; init; }

    public required INetwork Network { get; init; }

    public required IGamepads Gamepads { get; init; }

    public required ITracking Tracking { get; init; }

    public required IAnchorStore Anchors { get; init; }

    public required IResources Resources { get; init; }

    public required IOperatingSystem OperatingSystem { get; init; }

    public required IFont Font { get; init; }

    /// <summary>The UTC clock and stopwatch of background work and of save times.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>What drives the scene's <see cref="FrameClock"/>.</summary>
    public TimeProvider FrameTime { get; init; } = TimeProvider.System;
}
