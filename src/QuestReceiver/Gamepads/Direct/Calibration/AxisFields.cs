namespace Tarvix.Quest;

/// <summary>The parts of an axis's calibration that a step of the editor sets.</summary>
[Flags]
internal enum AxisFields
{
    None = 0,
    Min = 1,
    Max = 2,
    Center = 4,
    Deadzone = 8,
    Invert = 16,
    CurveExponent = 32,
    All = Min | Max | Center | Deadzone | Invert | CurveExponent,
}
