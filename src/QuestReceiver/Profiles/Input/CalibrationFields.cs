namespace Tarvix.Quest;

/// <summary>The parts of an axis's calibration that an edit can change, each on its own.</summary>
[Flags]
internal enum CalibrationFields
{
    None = 0,
    Min = 1,
    Center = 2,
    Max = 4,
    Invert = 8,
    Deadzone = 16,

    /// <summary>The response curve and its strength, which are set together.</summary>
    Curve = 32,
    Smoothing = 64,
    Range = Min | Center | Max,
    All = Range | Invert | Deadzone | Curve | Smoothing,
}
