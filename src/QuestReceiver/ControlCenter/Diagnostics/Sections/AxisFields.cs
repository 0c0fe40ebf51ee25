/*
 * Holds one axis's calibration as editable text and converts it in both directions. Of writes a
 * calibration out in the invariant culture, and TryApply reads the text back the same way, checks
 * it and hands it to the input only when every check has passed. As an immutable record it is
 * changed by copying, and AxisEditor finds edits by comparing two copies.
 */
using System.Globalization;
using Tarvix.InputCore;
using static System.FormattableString;

namespace Tarvix.Quest;

/// <summary>An axis's calibration as it stands in an <see cref="AxisEditor"/>, not yet checked.</summary>
internal readonly record struct AxisFields(
    string Min, string Center, string Max, bool Invert, string Deadzone, TarvixResponseCurve Curve, string CurveStrength, string Smoothing)
{
    /// <summary>
    /// Fractions keep at most three decimals: 0.03 becomes "0.03" and 0.12345 becomes "0.123", and
    /// that text is what TryApply later parses.
    /// </summary>
    public static AxisFields Of(TarvixAxisCalibration calibration) => new(
        Invariant($"{calibration.minRaw}"),
        Invariant($"{calibration.centerRaw}"),
        Invariant($"{calibration.maxRaw}"),
        calibration.invert,
        Invariant($"{calibration.deadzone:0.###}"),
        calibration.responseCurve,
        Invariant($"{calibration.curveStrength:0.###}"),
        Invariant($"{calibration.smoothingStrength:0.###}"));

    /// <summary>Makes the fields an axis's calibration, or says what is wrong with the first that cannot be used.</summary>
    public bool TryApply(TarvixInput input, int axis, out string problem)
    {
        // The chain stops at the first failure, so one problem is reported at a time and nothing
        // reaches the input before the last check.
        if (!TryParseRaw(Min, out var min))
        {
            problem = "Min must be an integer from 0 to 65535.";
        }
        else if (!TryParseRaw(Center, out var center))
        {
            problem = "Center must be an integer from 0 to 65535.";
        }
        else if (!TryParseRaw(Max, out var max))
        {
            problem = "Max must be an integer from 0 to 65535.";
        }
        else if (min >= center || center >= max)
        {
            // Both comparisons are strict: 0, 0, 65535 is refused, while 0, 1, 65535 passes, so
            // there is always some travel on each side of the center.
            problem = "Values must satisfy Min < Center < Max.";
        }
        else if (!TryParseFraction(Deadzone, AxisLimits.MaxDeadzone, out var deadzone))
        {
            problem = "Deadzone must be from 0.00 to 0.95 (use a dot as decimal separator).";
        }
        else if (!TryParseFraction(CurveStrength, 1f, out var curveStrength))
        {
            problem = "Curve Strength must be from 0.00 to 1.00 (use a dot as decimal separator).";
        }
        else if (!TryParseFraction(Smoothing, 1f, out var smoothing))
        {
            problem = "Smoothing must be from 0.00 to 1.00 (0 = off).";
        }
        else
        {
            problem = "";
            // The input has the final say, since its answer is returned as the result.
            return input.SetAxisCalibration(axis, min, center, max, Invert, deadzone, Curve, curveStrength, smoothing);
        }

        return false;
    }

    /// <summary>
    /// The range check comes from ushort itself: " 120 " parses because surrounding blanks are
    /// allowed, while "-1", "65536", "1.5" and empty text fail.
    /// </summary>
    private static bool TryParseRaw(string text, out ushort raw) => ushort.TryParse(text, CultureInfo.InvariantCulture, out raw);

    // "NaN" parses, and then fails both comparisons.
    private static bool TryParseFraction(string text, float largest, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0f && value <= largest;
}
