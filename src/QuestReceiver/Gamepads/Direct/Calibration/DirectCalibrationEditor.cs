using static Tarvix.Quest.DirectCalibrationTexts;

namespace Tarvix.Quest;

/// <summary>The calibration in use, with the steps that change it. An edit is given an axis that exists.</summary>
internal sealed class DirectCalibrationEditor(GamepadStatus status)
{
    private const float MinimumRangeSpan = 0.1f;

    // What the user set on each axis since the last load or save, whatever its value was: setting it back is a change too.
    private readonly AxisFields[] _touched = new AxisFields[TarvixDirectGamepadSource.AxisTargetCount];

    public IReadOnlyList<AxisCalibration> Current { get; private set; } = AxisCalibration.Defaults;

    public bool IsDirty { get; private set; }

    /// <summary>
    /// Counts the times that the edits were dropped or saved, so that a save refused earlier can tell whether the edits on the
    /// page are still those it carried.
    /// </summary>
    public long Generation { get; private set; }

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
        Array.Clear(_touched);
        Generation++;
    }

    /// <summary>Takes other stored values with the user's changes on top of them, which stay unsaved.</summary>
    public void Rebase(IReadOnlyList<AxisCalibration> stored, bool isSaved)
    {
        CancelCapture();
        (Current, IsDirty, HasSaved) = (OnTopOf(stored), _touched.Any(fields => fields != 0), isSaved);
    }

    /// <summary>
    /// The stored records with each field that the user set taken from the editor. An axis whose mix would be invalid, such as
    /// a centre set outside a stored range, takes the editor's whole record.
    /// </summary>
    public IReadOnlyList<AxisCalibration> OnTopOf(IReadOnlyList<AxisCalibration> stored) =>
    [
        .. stored.Select((record, axis) => Mix(record, Current[axis], _touched[axis]) is var mixed && mixed.IsValidFor(axis)
            ? mixed
            : Current[axis]),
    ];

    /// <summary>
    /// The values that a save wrote become the ones in use, with nothing left to save, unless they changed since they were sent.
    /// </summary>
    public void MarkSaved(IReadOnlyList<AxisCalibration> written, IReadOnlyList<AxisCalibration> sent)
    {
        // Edits made while the save was under way are not in it: they stay, unsaved, for the next one.
        if (!ReferenceEquals(Current, sent))
        {
            HasSaved = true;
            return;
        }

        (Current, IsDirty, HasSaved) = (written, false, true);
        Array.Clear(_touched);
        Generation++;
    }

    public bool SetRest(int axis, float raw)
    {
        var fields = AxisCalibration.IsCenteredAxis(axis) ? AxisFields.Center : AxisFields.Min | AxisFields.Center;
        var record = Change(axis, Current[axis].WithRest(axis, raw), fields);
        return status.Succeed(AxisCalibration.IsCenteredAxis(axis)
            ? $"{ControlLabels.Axis(axis)} center set to {Signed(record.Center)}."
            : $"{ControlLabels.Axis(axis)} rest/min set to {Unsigned(record.Min)}.");
    }

    public bool AdjustDeadzone(int axis, float delta)
    {
        var deadzone = Math.Clamp(Current[axis].Deadzone + delta, 0f, AxisCalibration.MaximumDeadzone);
        var record = Change(axis, Current[axis] with { Deadzone = deadzone }, AxisFields.Deadzone);
        return status.Succeed($"{ControlLabels.Axis(axis)} deadzone: {Percent(record.Deadzone)}.");
    }

    public bool ToggleInvert(int axis)
    {
        var record = Change(axis, Current[axis] with { Invert = !Current[axis].Invert }, AxisFields.Invert);
        return status.Succeed($"{ControlLabels.Axis(axis)} invert: {OnOff(record.Invert)}.");
    }

    public bool CycleCurve(int axis)
    {
        var next = ExponentCurve.Of(Current[axis].CurveExponent).NextExponent;
        var record = Change(axis, Current[axis] with { CurveExponent = next }, AxisFields.CurveExponent);
        return status.Succeed($"{ControlLabels.Axis(axis)} response curve: {Curve(record)}.");
    }

    public void ResetAxis(int axis)
    {
        Change(axis, AxisCalibration.Defaults[axis], AxisFields.All);
        status.Text = $"Default calibration restored for {ControlLabels.Axis(axis)}. Save calibration when finished.";
    }

    public void ResetAll(string profileName)
    {
        CancelCapture();
        (Current, IsDirty) = (AxisCalibration.Defaults, true);
        Array.Fill(_touched, AxisFields.All);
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

        var fields = AxisFields.Min | AxisFields.Max | AxisFields.Center;
        var record = Change(axis, Current[axis].WithRange(axis, CaptureMin, CaptureMax), fields);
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

    private static AxisCalibration Mix(AxisCalibration stored, AxisCalibration edited, AxisFields fields) => new(
        fields.HasFlag(AxisFields.Min) ? edited.Min : stored.Min,
        fields.HasFlag(AxisFields.Max) ? edited.Max : stored.Max,
        fields.HasFlag(AxisFields.Center) ? edited.Center : stored.Center,
        fields.HasFlag(AxisFields.Deadzone) ? edited.Deadzone : stored.Deadzone,
        fields.HasFlag(AxisFields.Invert) ? edited.Invert : stored.Invert,
        fields.HasFlag(AxisFields.CurveExponent) ? edited.CurveExponent : stored.CurveExponent);

    /// <summary>Returns the record that the axis has afterwards.</summary>
    private AxisCalibration Change(int axis, AxisCalibration record, AxisFields fields)
    {
        // One invalid record would make the whole saved set unloadable. Only a NaN step or a degenerate stored range leads to one.
        if (record.IsValidFor(axis))
        {
            (Current, IsDirty) = (Current.Replacing(axis, record), true);
            _touched[axis] |= fields;
        }

        return Current[axis];
    }
}
