/*
 * Turns calibration records into text with invariant-culture numbers: DirectCalibrationEditor
 * calls the small formatters for its status messages, and the detail line and the summary are put
 * together from the same kind of pieces.
 */
using System.Globalization;

namespace Tarvix.Quest;

/// <summary>How the Direct Gamepad pages show a calibration.</summary>
internal static class DirectCalibrationTexts
{
    /// <summary>
    /// A value that rounds to zero takes the third section, so 0.25 gives +0.250 while −0.0002
    /// gives 0.000 without a sign.
    /// </summary>
    public static string Signed(float value) => value.ToString("+0.000;-0.000;0.000", CultureInfo.InvariantCulture);

    public static string Unsigned(float value) => value.ToString("0.000", CultureInfo.InvariantCulture);

    public static string Percent(float fraction) => (fraction * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    public static string OnOff(bool value) => value ? "ON" : "OFF";

    /// <summary>
    /// The label names the band that the exponent falls in, so 1.1 reads LINEAR.
    /// </summary>
    public static string Curve(AxisCalibration record) => ExponentCurve.Of(record.CurveExponent).Label;

    public static string Range(AxisCalibration record) => $"{Signed(record.Min)} … {Signed(record.Max)}";

    public static string Detail(int axis, AxisCalibration record) =>
        $"Range {Range(record)}   {(AxisCalibration.IsCenteredAxis(axis) ? "Center" : "Rest")} {Signed(record.Center)}   "
        + $"Deadzone {Percent(record.Deadzone)}   Invert {OnOff(record.Invert)}   Curve {Curve(record)}";

    public static string BuildSummary(IReadOnlyList<AxisCalibration> records) =>
        "<b>AXIS CALIBRATION</b>\n" + string.Concat(records.Select(SummaryEntry));

    /// <summary>
    /// Select passes the position in the list as the axis, so the records must be in logical axis
    /// order.
    /// </summary>
    private static string SummaryEntry(AxisCalibration record, int axis) =>
        $"{ControlLabels.Axis(axis)}\n  {Short(record.Min)} … {Short(record.Max)}"
        + $"   DZ {Percent(record.Deadzone)}   {(record.Invert ? "INV" : "NORMAL")}   {Curve(record)}\n";

    private static string Short(float value) => value.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);
}
