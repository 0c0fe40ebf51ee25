namespace Tarvix.Platform;

/// <summary>What a gamepad says about itself. These are outside texts: any may be missing or hold anything.</summary>
public sealed record GamepadDescription(
    string? DisplayName,
    string? Manufacturer = null,
    string? Product = null,
    string? InterfaceName = null,
    string? Serial = null,
    string? Layout = "Gamepad");
