using System.Runtime.CompilerServices;

namespace Tarvix.Platform;

/// <summary>
/// Everything the application asks of the machine it runs on. A game that only reads a controller needs just the
/// required members; asking for a device or the font that its host left out raises an error.
/// </summary>
public sealed class HostServices
{
    /// <summary>Where every component's messages go; the host decides whether a console, a file or a test reads them.</summary>
    public required Log Log { get; init; }

    /// <summary>The folder whose contents survive a restart.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The sockets: <see cref="LanNetwork"/> reaches a real board, <see cref="LoopbackNetwork"/> a simulated one.</summary>
    public required INetwork Network { get; init; }

    /// <summary>Small settings, kept in a file in <see cref="DataFolder"/> and made on first use.</summary>
    public PreferenceStore Preferences => PreferencesInUse ??= new PreferenceStore(DataFolder, Log, Writers, Time);

    /// <summary>The preferences if something has used them, so that the end of a scene that never did reads no file.</summary>
    internal PreferenceStore? PreferencesInUse { get; private set; }

    /// <summary>The one writer of each stored file, which runs its saves off the main thread in the order they were asked.</summary>
    public FileWriters Writers { get; } = new();

    /// <summary>The gamepads that the system exposes; reading it raises an error when the host provides none.</summary>
    public IGamepads Gamepads { get => Provided(field); init; }

    /// <summary>The poses of the head and the Touch controllers; reading it raises an error when the host provides none.</summary>
    public ITracking Tracking { get => Provided(field); init; }

    /// <summary>The places in the room kept across restarts; reading it raises an error when the host provides none.</summary>
    public IAnchorStore Anchors { get => Provided(field); init; }

    /// <summary>The images that ship with the application; reading it raises an error when the host provides none.</summary>
    public IResources Resources { get => Provided(field); init; }

    /// <summary>Settings, web pages and quitting; reading it raises an error when the host provides none.</summary>
    public IOperatingSystem OperatingSystem { get => Provided(field); init; }

    /// <summary>The typeface of all text, the debug GUI's included; reading it raises an error when the host provides none.</summary>
    public IFont Font { get => Provided(field); init; }

    /// <summary>The UTC clock and stopwatch of background work, of save times and of how long a save waits for another program.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>What drives the scene's <see cref="FrameClock"/>.</summary>
    public TimeProvider FrameTime { get; init; } = TimeProvider.System;

    private static T Provided<T>(T? service, [CallerMemberName] string name = "")
        where T : class => service ?? throw new InvalidOperationException($"This host provides no {name}.");
}
