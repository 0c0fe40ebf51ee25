/*
 * Checks the mode in which the user assigns a control by moving or pressing it. BeginListening
 * names the target, and Host.Step then compares the pad with its state when listening began, until
 * a control is assigned, the time runs out or the mode is cancelled. Listening shares the status
 * message with range capture, and starting one of the two ends the other. Target indices run from
 * 0 to 19, the six axes first and the fourteen buttons after them.
 */
namespace Tarvix.Tests;

public sealed class DirectGamepadListeningTests : GamepadTestBase
{
    private readonly ScriptedGamepad _pad;

    public DirectGamepadListeningTests() => _pad = Plug();

    /// <summary>
    /// Strength is the size of the movement, whatever its sign: -0.8 on the stick beats 0.6 on the
    /// trigger. Between equal movements of 0.9 the axis that comes first wins, here the left
    /// trigger.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f, 0f, "Left Trigger")]
    [InlineData(-0.8f, 0.6f, 0f, "Right Stick X")]
    [InlineData(-0.8f, 0.6f, 0.9f, "Right Trigger")]
    [InlineData(0f, 0.9f, 0.9f, "Left Trigger")]
    public void The_strongest_movement_wins_and_a_held_stick_does_not_count(float stick, float left, float right, string winner)
    {
        // The stick is already at its end when listening starts. Measured by position it would
        // beat the other axes; measured by movement it counts as zero.
        _pad.Move(GamepadAxis.LeftStickY, 1f);
        AssertSucceeded(Source.BeginListening(LeftX), "Listening for an axis for Left Stick X… move one stick/trigger strongly.");
        // A movement of 0.54 is too weak, while 0.6 in the first case is enough. The distance
        // counts from the start of listening: from the previous frame it would be just 0.06.
        _pad.Move(GamepadAxis.LeftTrigger, 0.54f);
        Host.Step();
        Assert.True(Source.Listening);

        _pad.Move(GamepadAxis.RightStickX, stick);
        _pad.Move(GamepadAxis.LeftTrigger, left);
        _pad.Move(GamepadAxis.RightTrigger, right);
        Host.Step();

        Assert.Equal($"Assigned Left Stick X ← {winner}. Save when finished.", Source.StatusMessage);
        Assert.Equal((false, -1, true), (Source.Listening, Source.ListeningTargetIndex, Source.MappingDirty));
    }

    [Fact]
    public void Only_a_new_press_is_assigned_and_then_drives_the_logical_button()
    {
        // East is held before listening begins, so the step afterwards must not take it for an
        // answer.
        _pad.Press(GamepadButton.East);
        Host.Step();
        Source.BeginListening(SouthTarget);
        Host.Step();
        Assert.True(Source.Listening);

        _pad.Press(GamepadButton.Start);
        Host.Step();

        Assert.Contains("\nA / Cross / South  ←  Start / Options\n", Source.BuildAssignmentSummary());
        // The new assignment works in the very step that made it, since Start is still held down.
        Assert.Equal((true, 1f), (Source.ReadMappedButton(South), Source.ReadMappedTargetValue(SouthTarget)));
        AssertSucceeded(Source.ReloadSavedAssignment(), "Assignment reloaded from profile Default.");
        // Start is still pressed here, but after the reload it no longer drives the South button.
        Assert.False(Source.ReadMappedButton(South) || Source.MappingDirty);
    }

    [Fact]
    public void Listening_times_out_after_seven_seconds()
    {
        Source.BeginListening(LeftX);
        Host.Step(6.5);
        Assert.Equal(0.5f, Source.ListeningSecondsRemaining, 0.001f);

        // The movement arrives in the frame that passes the limit, 6.5 + 0.501 = 7.001 seconds.
        // The timeout goes first, so the movement is not assigned.
        _pad.Move(GamepadAxis.RightTrigger, 1f);
        Host.Step(0.501);

        Assert.Equal("Assignment timed out. Choose LISTEN & ASSIGN and try again.", Source.StatusMessage);
        Assert.Equal((false, false, "Left Stick X"), (Source.Listening, Source.MappingDirty, Source.GetAssignedSourceLabel(LeftX)));
    }

    [Fact]
    public void Listening_and_capturing_exclude_each_other_and_only_a_real_cancel_speaks()
    {
        Source.BeginListening(LeftX);
        Source.BeginCalibrationCapture(LeftX);
        // A refused target changes only the message: the capture that is running goes on.
        AssertRefused(Source.BeginListening(20), "Invalid assignment target.");
        // With nothing to cancel, the text is ignored and the earlier message stays.
        Source.CancelListening("Not listening");
        Assert.Equal((false, true, "Invalid assignment target."), (Source.Listening, Source.CalibrationCapturing, Source.StatusMessage));

        Source.BeginListening(LeftX);
        Assert.False(Source.CalibrationCapturing);
        Source.CancelListening("Cancelled");
        Assert.Equal((false, "Cancelled"), (Source.Listening, Source.StatusMessage));
    }

    /// <summary>
    /// 20 is the first index past the last target. The readers answer with zero, false or a dash
    /// instead of throwing, while an edit is refused with a message.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    [InlineData(int.MinValue)]
    public void An_index_out_of_range_reads_neutral(int index)
    {
        Assert.Equal((0f, 0f), (Source.ReadMappedTargetValue(index), Source.ReadRawMappedAxis(index)));
        Assert.False(Source.ReadMappedButton(index));
        Assert.Equal(("Unknown target", "Unknown axis"), (Source.GetTargetLabel(index), Source.GetAxisLabel(index)));
        Assert.Equal(("—", "—"), (Source.GetAssignedSourceLabel(index), Source.GetCalibrationDetail(index)));
        AssertRefused(Source.ToggleInvert(index), "Invalid calibration axis.");
    }
}
