using static Tarvix.Quest.DirectCalibrationTexts;

namespace Tarvix.Quest;

/// <summary>The calibration in use, with the steps that change it. An edit is given an axis that exists.</summary>
internal sealed class DirectCalibrationEditor(GamepadStatus status)
{
    private const float MinimumRangeSpan = 0.1f;

    public IReadOnlyList<AxisCalibration> Current { get; private set; } = AxisCalibration.Defaults;

    public bool IsDirty { get; private set; }

    /// <summary>Whether the values came from storage or went there, edits since then aside.</summary>
    public bool HasSaved { get; private set; }

    public bool IsCapturing => CaptureAxis >= 0;

    public int CaptureAxis { get; private set; } = -1;

    public float CaptureMin { get; private set; }

    public float CaptureMax { get; private set; }

    public AxisCalibration? At(int axis) => ControlAssignment.IsAxis(axis) ? Current[axis] : null;

    /// <summary>Drops the edits and a running capture for other values.</summary>
    public void Load(IReadOnlyList<AxisCalibration> records, bool isSaved)
    {
        CancelCapture();
        (Current, IsDirty, HasSaved) = (records, false, isSaved);
    }

    public void MarkSaved() => (IsDirty, HasSaved) = (false, true);

    public bool SetRest(int axis, float raw)
    {
        var record = Change(axis, Current[axis].WithRest(axis, raw));
        return status.Succeed(AxisCalibration.IsCenteredAxis(axis)
            ? $"{ControlLabels.Axis(axis)} center set to {Signed(record.Center)}."
            : $"{ControlLabels.Axis(axis)} rest/min set to {Unsigned(record.Min)}.");
    }

    public bool AdjustDeadzone(int axis, float delta)
    {
        var deadzone = Math.Clamp(Current[axis].Deadzone + delta, 0f, AxisCalibration.MaximumDeadzone);
        var record = Change(axis, Current[axis] with { Deadzone = deadzone });
        return status.Succeed($"{ControlLabels.Axis(axis)} deadzone: {Percent(record.Deadzone)}.");
    }

    public bool ToggleInvert(int axis)
    {
        var record = Change(axis, Current[axis] with { Invert = !Current[axis].Invert });
        return status.Succeed($"{ControlLabels.Axis(axis)} invert: {OnOff(record.Invert)}.");
    }

    public bool CycleCurve(int axis)
    {
        var record = Change(axis, Current[axis] with { CurveExponent = ExponentCurve.Of(Current[axis].CurveExponent).NextExponent });
        return status.Succeed($"{ControlLabels.Axis(axis)} response curve: {Curve(record)}.");
    }

    public void ResetAxis(int axis)
    {
        Change(axis, AxisCalibration.Defaults[axis]);
        status.Text = $"Default calibration restored for {ControlLabels.Axis(axis)}. Save calibration when finished.";
    }

    public void ResetAll(string profileName)
    {
        CancelCapture();
        (Current, IsDirty) = (AxisCalibration.Defaults, true);
        status.Text =
            $"Default Direct Gamepad calibration restored in memory for profile {profileName}. Choose SAVE CALIBRATION to keep it.";
    }

    public bool BeginCapture(int axis, float raw)
    {
        (CaptureAxis, CaptureMin, CaptureMax) = (axis, raw, raw);
        return status.Succeed(
            $"Capturing {ControlLabels.Axis(axis)} range… move it through its full physical travel, then choose FINISH RANGE.");
    }

    public void ExtendCapture(float raw) => (CaptureMin, CaptureMax) = (MathF.Min(CaptureMin, raw), MathF.Max(CaptureMax, raw));

    public bool FinishCapture()
    {
        if (!IsCapturing)
        {
            return status.Fail("No Direct Gamepad range capture is active.");
        }

        var axis = CaptureAxis;
        CancelCapture();
        if (CaptureMax - CaptureMin < MinimumRangeSpan)
        {
            return status.Fail($"Range capture for {ControlLabels.Axis(axis)} was too small. Existing calibration was kept.");
        }

        var record = Change(axis, Current[axis].WithRange(axis, CaptureMin, CaptureMax));
        return status.Succeed($"Captured {ControlLabels.Axis(axis)} range {Range(record)}. Save calibration when finished.");
    }

    public void CancelCapture(string? reason = null)
    {
        if (IsCapturing)
        {
            CaptureAxis = -1;
            status.Text = reason.IfBlank(status.Text);
        }
    }

    /// <summary>Returns the record that the axis has afterwards.</summary>
    private AxisCalibration Change(int axis, AxisCalibration record)
    {
        // One invalid record would make the whole saved set unloadable. Only a NaN step or a degenerate stored range leads to one.
        if (record.IsValidFor(axis))
        {
            (Current, IsDirty) = (Current.Replacing(axis, record), true);
        }

        return Current[axis];
    }
}
