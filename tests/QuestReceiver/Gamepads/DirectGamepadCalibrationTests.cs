/*
 * Checks how a raw axis reading becomes a calibrated one, and how the calibration of an axis is
 * captured, edited and reset. The first theory calls AxisCalibration.Apply directly with plain
 * numbers. The facts go through Source instead: they plug in a scripted pad, move it, call a
 * command and compare the returned result together with its status message. Readings reach a
 * running capture through Host.Step, so a move without a step is not recorded.
 */
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class DirectGamepadCalibrationTests : GamepadTestBase
{
    /// <summary>
    /// Each side of the centre is scaled by its own length: with -0.8 … 0.9 around 0.1, raw -0.35
    /// gives -0.45 / 0.9 = -0.5. The deadzone is then cut off and the rest stretched, so 0.54 gives
    /// (0.54 - 0.08) / 0.92 = 0.5. An exponent of 2 makes that 0.25 and inversion -0.25. An
    /// inverted trigger stays within 0 … 1, so raw 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(LeftX, -1f, 1f, 0f, 0.08f, false, 1f, 0.05f, 0f)]
    [InlineData(LeftX, -1f, 1f, 0f, 0.08f, false, 1f, 0.54f, 0.5f)]
    [InlineData(LeftX, -1f, 1f, 0f, 0.08f, false, 1f, -1f, -1f)]
    [InlineData(LeftX, -1f, 1f, 0f, 0.08f, true, 2f, 0.54f, -0.25f)]
    [InlineData(LeftX, -1f, 1f, 0f, 0.08f, true, 2f, -0.54f, 0.25f)]
    [InlineData(LeftX, -1f, 1f, 0f, 0.08f, true, 1f, 0f, 0f)]
    [InlineData(LeftX, -0.8f, 0.9f, 0.1f, 0.08f, false, 1f, 0.9f, 1f)]
    [InlineData(LeftX, -0.8f, 0.9f, 0.1f, 0.08f, false, 1f, -0.8f, -1f)]
    [InlineData(LeftX, -0.8f, 0.9f, 0.1f, 0f, false, 1f, -0.35f, -0.5f)]
    [InlineData(LeftTrigger, 0f, 1f, 0f, 0.03f, false, 1f, 0.03f, 0f)]
    [InlineData(LeftTrigger, 0f, 1f, 0f, 0.03f, false, 1f, 1f, 1f)]
    [InlineData(LeftTrigger, 0f, 1f, 0f, 0.03f, true, 1f, 0f, 1f)]
    [InlineData(LeftTrigger, 0.2f, 0.8f, 0f, 0f, false, 0.65f, 0.5f, 0.63728f)]
    public void A_value_passes_through_range_deadzone_invert_and_curve(
        int axis, float min, float max, float center, float deadzone, bool invert, float exponent, float raw, float expected)
    {
        var output = new AxisCalibration(min, max, center, deadzone, invert, exponent).Apply(axis, raw);

        Assert.Equal(expected, output, 1e-5f);
        // Equality within a tolerance accepts -0, so the sign bit is checked separately: an
        // inverted stick at rest must give +0.
        Assert.Equal(expected < 0f, float.IsNegative(output));
    }

    [Fact]
    public void A_range_capture_takes_the_extremes_unless_they_are_too_close()
    {
        var pad = Plug();
        AssertRefused(Source.FinishCalibrationCapture(), "No Direct Gamepad range capture is active.");
        // A span of 0.09 is refused, and the refusal leaves neither unsaved changes nor a running
        // capture.
        AssertRefused(Capture(0.2f, 0.29f), "Range capture for Left Trigger was too small. Existing calibration was kept.");
        Assert.False(Source.CalibrationDirty || Source.CalibrationCapturing);

        // The extremes count, not the order: 0.3, 0.8, 0.2, 0.8 gives 0.2 … 0.8, and the rest
        // value of a trigger follows the minimum.
        AssertSucceeded(Capture(0.3f, 0.8f, 0.2f, 0.8f), "Captured Left Trigger range +0.200 … +0.800. Save calibration when finished.");

        Assert.Equal((0.8f, 1f), (Source.ReadRawMappedAxis(LeftTrigger), Source.ReadMappedAxis(LeftTrigger)));
        Assert.Equal(
            "Range +0.200 … +0.800   Rest +0.200   Deadzone 3%   Invert OFF   Curve LINEAR",
            Source.GetCalibrationDetail(LeftTrigger));

        bool Capture(params float[] values)
        {
            // The trigger takes its first value before the capture begins, so that the position
            // left by an earlier call does not count towards the range.
            pad.Move(GamepadAxis.LeftTrigger, values[0]);
            Source.BeginCalibrationCapture(LeftTrigger);
            foreach (var value in values)
            {
                pad.Move(GamepadAxis.LeftTrigger, value);
                Host.Step();
            }

            return Source.FinishCalibrationCapture();
        }
    }

    [Fact]
    public void The_rest_value_stays_inside_the_range()
    {
        var pad = Plug();
        pad.Move(GamepadAxis.LeftStickX, -1f);
        pad.Move(GamepadAxis.LeftTrigger, 1f);

        // A centre at the very end would leave one side without length to scale by. The stick is
        // therefore held 0.001 inside its range and the trigger 0.01 below its maximum.
        AssertSucceeded(Source.SetCalibrationCenterFromCurrent(LeftX), "Left Stick X center set to -0.999.");
        AssertSucceeded(Source.SetCalibrationCenterFromCurrent(LeftTrigger), "Left Trigger rest/min set to 0.990.");
    }

    [Fact]
    public void Edits_show_in_the_summary_until_they_are_reset()
    {
        Plug();
        var defaults = Source.BuildCalibrationSummary();
        // Four presses go once round the curves and the fifth leaves EXPO 1.5, which the summary
        // below expects.
        foreach (var curve in new[] { "EXPO 1.5", "EXPO 2.0", "SOFT 0.65", "LINEAR", "EXPO 1.5" })
        {
            AssertSucceeded(Source.CycleCurve(LeftX), $"Left Stick X response curve: {curve}.");
        }

        AssertSucceeded(Source.ToggleInvert(LeftX), "Left Stick X invert: ON.");
        // Adding 100 points to the default 8% stops at the 40% limit.
        AssertSucceeded(Source.AdjustDeadzone(LeftX, 1f), "Left Stick X deadzone: 40%.");
        AssertSucceeded(Source.DecreaseDeadzone(LeftX), "Left Stick X deadzone: 39%.");
        Assert.StartsWith(
            "<b>AXIS CALIBRATION</b>\nLeft Stick X\n  -1.00 … +1.00   DZ 39%   INV   EXPO 1.5\n",
            Source.BuildCalibrationSummary());

        Source.ResetAxisCalibration(LeftX);
        // A reset is itself an edit: the values equal the defaults again, yet they still count as
        // not saved.
        Assert.Equal((defaults, "Modified — not saved • Default"), (Source.BuildCalibrationSummary(), Source.CalibrationStorageLabel));
    }
}
