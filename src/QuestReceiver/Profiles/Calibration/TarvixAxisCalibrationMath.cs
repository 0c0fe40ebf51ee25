using System.Diagnostics.CodeAnalysis;
using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>Evaluates stored calibrations with the input core's maths. Without a calibration a raw value maps evenly onto −1..1.</summary>
public static class TarvixAxisCalibrationMath
{
    /// <summary>The calibration as the input core's record; null only for none.</summary>
    [return: NotNullIfNotNull(nameof(calibration))]
    public static AxisTuning? ToShared(TarvixAxisCalibration? calibration) => calibration is null ? null : new AxisTuning
    {
        ControlName = calibration.controlName ?? "",
        AxisIndex = calibration.axisIndex,
        MinRaw = calibration.minRaw,
        CenterRaw = calibration.centerRaw,
        MaxRaw = calibration.maxRaw,
        Invert = calibration.invert,
        Deadzone = calibration.deadzone,
        ResponseCurve = (InputResponseCurve)calibration.responseCurve,
        CurveStrength = calibration.curveStrength,
        SmoothingStrength = calibration.smoothingStrength,
    };

    /// <summary>Applies range, centre, deadzone, invert and the response curve, without allocating.</summary>
    public static float Apply(ushort raw, TarvixAxisCalibration? calibration) => calibration is null
        ? RawToSigned(raw)
        : ApplyResponseCurve(ApplyLinear(raw, calibration), calibration.responseCurve, calibration.curveStrength);

    /// <summary>Applies range, centre, deadzone and invert, without allocating.</summary>
    public static float ApplyLinear(ushort raw, TarvixAxisCalibration? calibration) => calibration is null
        ? RawToSigned(raw)
        : AxisProcessor.ApplyLinear(raw, calibration.Range, TarvixAxisCalibration.ClampDeadzone(calibration.deadzone), calibration.invert);

    /// <inheritdoc cref="AxisProcessor.ApplyResponseCurve"/>
    public static float ApplyResponseCurve(float value, TarvixResponseCurve curve, float strength) =>
        AxisProcessor.ApplyResponseCurve(value, (InputResponseCurve)curve, strength);

    /// <inheritdoc cref="AxisProcessor.RawToSigned"/>
    public static float RawToSigned(ushort raw) => AxisProcessor.RawToSigned(raw);
}
