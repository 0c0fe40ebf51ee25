using Tarvix.Quest;

namespace Tarvix.Desktop;

internal enum SceneKind
{
    ControlCenter,
    HardwareTest,
    Debug,
}

internal enum BoardKind
{
    /// <summary>A board in software, on the loopback network.</summary>
    Simulated,

    /// <summary>A real board on the local network.</summary>
    Lan,
}

/// <summary>What the command line asks for.</summary>
internal sealed record Options(
    SceneKind Scene,
    BoardKind Board,
    TarvixMockControllerPreset Preset,
    string? DataFolder,
    PixelSize? Size,
    string CompanionUrl,
    string? Screenshot,
    TimeSpan? ExitAfter);
