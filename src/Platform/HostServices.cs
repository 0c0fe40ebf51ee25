using System.Runtime.CompilerServices;

namespace Tarvix.Platform;

/// <summary>
/// Everything the application asks of the machine it runs on. A game that only reads a controller needs just the
/// required members; asking for a device or the font that its host left out raises an error.
/// </summary>
public sealed class HostServices
{
    public required Log Log { get; init; }

    /// <summary>The folder whose contents survive a restart.</summary>
    public required string DataFolder { get; init; }

    public required INetwork Network { get; init; }

    public PreferenceStore Preferences => field ??= new PreferenceStore(DataFolder, Log);

    public IGamepads Gamepads { get => Provided(field); init; }

    public ITracking Tracking { get => Provided(field); init; }

    public IAnchorStore Anchors { get => Provided(field); init; }

    public IResources Resources { get => Provided(field); init; }

    public IOperatingSystem OperatingSystem { get => Provided(field); init; }

    public IFont Font { get => Provided(field); init; }

    /// <summary>The UTC clock and stopwatch of background work and of save times.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>What drives the scene's <see cref="FrameClock"/>.</summary>
    public TimeProvider FrameTime { get; init; } = TimeProvider.System;

    private static T Provided<T>(T? service, [CallerMemberName] string name = "")
        where T : class => service ?? throw new InvalidOperationException($"This host provides no {name}.");
}
