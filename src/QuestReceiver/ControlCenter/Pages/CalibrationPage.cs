/*
 * Shows up to eight source axes live with their calibration, and sets deadzone, direction, curve,
 * center and range. Refresh reads the input and the shared tuning, and a cursor limited to the
 * shown axes decides which one the lower card describes. Row edits and the curve go through Tune;
 * centers and resets go straight to the input, and the range capture has a flow of its own, whose
 * state Refresh displays. Rows here are source axes already, so no translation is needed as on
 * BluetoothTestPage.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>Tests and calibrates the source axes of the controller behind the S3.</summary>
internal sealed class CalibrationPage : PageView
{
    /// <summary>
    /// The rows are built once for this many axes. A controller with more shows its first eight,
    /// and the cursor cannot reach the others.
    /// </summary>
    private const int RowCount = 8;
    private const float NoticeColumn = 0.6f;
    private const string SaveReminder = "Save Calibration to persist + sync.";

    private const string Subtitle =
        "Wi-Fi Native raw stream • live final output • per-axis deadzone/reverse/curve • range/center calibration";

    private const string Hint = "EDIT selects an axis • −/+ changes deadzone immediately • REVERSE toggles direction immediately • "
        + "range capture remains the validated all-axis capture path • SAVE synchronizes the complete shared profile to the S3.";

    private readonly TarvixInput _input;
    private readonly SharedTuning _tuning;
    private readonly RangeCaptureFlow _rangeCapture;
    private readonly ListCursor _selected;
    private readonly AxisRow[] _rows = new AxisRow[RowCount];
    private readonly LiveText _statusText;
    private readonly NoticeText _profileNotice;
    private readonly LiveText _selectedAxisText;
    private readonly Text _captureButtonText;
    private readonly Text _curveButtonText;
    private readonly Text _saveButtonText;

    public CalibrationPage(PageSite site, TarvixInput input, ControllerSetupFlow setup, SharedTuning tuning, RangeCaptureFlow rangeCapture)
        : base(site, Page.Calibration, "CALIBRATION", RefreshPace.Live)
    {
        (_input, _tuning, _rangeCapture) = (input, tuning, rangeCapture);
        // The cursor gets a function instead of a number, so its limit follows the axis count when
        // another controller or profile comes in.
        _selected = new ListCursor(() => ShownAxes);

        Body.Title("SHARED CONTROLLER — TEST / CALIBRATE", right: 0.73f, fontSize: 36, bottom: 0.865f);
        Body.Subtitle(Subtitle, right: 0.79f, fontSize: 18, bottom: 0.81f);
        BackAndRecenter(setup.ReturnFromControllerSetup);
        // The stored profile's notice has the right of the line to itself, one line long, so that the state beside it stays put.
        var status = Body.FramedCard("Shared Axis Status", new(0.04f, 0.755f, 0.96f, 0.81f));
        // The state text ends exactly at the column edge and the notice starts 8 units after it,
        // so the two never overlap; 18 units stay free at the outer sides.
        var left = new Placement(0f, 0f, NoticeColumn, 1f) { OffsetMin = new(18f, 4f), OffsetMax = new(0f, -4f) };
        var right = new Placement(NoticeColumn, 0f, 1f, 1f) { OffsetMin = new(8f, 4f), OffsetMax = new(-18f, -4f) };
        _statusText = status.CreateLiveText("Calibration Status Text", 15, Navy, left, MiddleLeft);
        var notice = status.CreateLiveText("Calibration Profile Notice", 13, Navy, right, MiddleRight);
        _profileNotice = new NoticeText(notice, lines: 1);

        var lab = Body.FramedCard("Shared Axis Lab", new(0.04f, 0.33f, 0.96f, 0.735f));
        lab.AxisHeadings("Shared Axis Headers", AxisRowLayout.Shared, new(0.02f, 0.93f, 0.98f, 0.995f), "FINAL OUTPUT", 12);
        var actions = new AxisRowActions(SharedSelectAxis, SharedDeadzoneDown, SharedDeadzoneUp, SharedToggleReverse);
        for (var axis = 0; axis < RowCount; axis++)
        {
            // Rows are 0.108 apart and 0.092 high, which leaves a gap of 0.016. Row 7, the last,
            // spans 0.062 to 0.154, so the card has no room for a ninth at this spacing.
            var top = 0.91f - 0.108f * axis;
            var placement = new Placement(0.02f, top - 0.092f, 0.98f, top);
            _rows[axis] = new AxisRow(lab, AxisRowLayout.Shared, axis, $"Axis {axis}", signed: true, placement, actions);
        }

        var tools = Body.FramedCard("Shared Selected Axis", new(0.04f, 0.205f, 0.96f, 0.31f));
        _selectedAxisText = tools.CreateLiveText("Shared Selected Axis Text", 13, Navy, new(0.02f, 0.1f, 0.43f, 0.9f), MiddleLeft);
        tools.SmallButton("SET CENTER", new(0.44f, 0.18f, 0.56f, 0.82f), SharedSetSelectedCenter);
        _captureButtonText = tools.SmallButton("BEGIN RANGE (ALL)", new(0.57f, 0.18f, 0.71f, 0.82f), rangeCapture.ToggleCalibrationCapture);
        _curveButtonText = tools.SmallButton("CURVE: LINEAR", new(0.72f, 0.18f, 0.85f, 0.82f), SharedCycleCurve);
        tools.SmallButton("RESET AXIS", new(0.86f, 0.18f, 0.98f, 0.82f), SharedResetSelectedAxis);

        Body.WideButton("INPUT MAPPING", new(0.04f, 0.11f, 0.22f, 0.18f), setup.ShowMapping);
        Body.WideButton("CURRENT → ALL CENTERS", new(0.235f, 0.11f, 0.45f, 0.18f), CaptureCalibrationCenters);
        Body.WideButton("RELOAD SAVED", new(0.465f, 0.11f, 0.65f, 0.18f), tuning.ReloadSavedMapping);
        _saveButtonText = Body.WideButton("SAVE CALIBRATION", new(0.665f, 0.11f, 0.96f, 0.18f), tuning.SaveSharedCalibrationTuning);
        Body.CreateText("Shared Calibration Hint", Hint, 13, Muted, new(0.04f, 0.035f, 0.96f, 0.09f));
    }

    /// <summary>
    /// With 5 axes this gives 5, with 12 it gives 8, and with no controller axes 0, a case that
    /// Refresh handles separately.
    /// </summary>
    private int ShownAxes => Math.Min(_input.AxisCount, RowCount);

    public override void Refresh()
    {
        // Clamped at each refresh, because the axis count may have dropped below the selected row
        // since the last one.
        var (shown, selected) = (ShownAxes, _selected.Clamp());
        // Goes over all eight rows, not just the shown ones, so that rows left from a controller
        // with more axes disappear.
        for (var axis = 0; axis < RowCount; axis++)
        {
            _rows[axis].SetVisible(axis < shown);
        }

        for (var axis = 0; axis < shown; axis++)
        {
            var calibration = _tuning.CalibrationOf(axis);
            // The raw reading is converted to the signed scale first, so that it can be compared
            // with the final output in the same row.
            var raw = Signed(TarvixAxisCalibrationMath.RawToSigned(_input.GetAxisRaw(axis)));
            // The name given in the constructor is a starting text; the control behind an axis
            // depends on the profile, so it is written again each time.
            _rows[axis].SetName($"<b>{Literal(_input.GetAxisControlName(axis))}</b>  <size=12>A{axis}</size>");
            _rows[axis].Show(_input.GetAxis(axis), raw, calibration.deadzone, calibration.invert, axis == selected);
        }

        // The first case that holds wins: a running capture hides a pending start, and both hide
        // the live state. The caption changes with it because one button begins and finishes the
        // capture; with or without live data it reads BEGIN RANGE (ALL).
        var (state, captureLabel) =
            _input.CalibrationCaptureActive ? (Warning("RANGE CAPTURE ACTIVE — MOVE ALL AXES THROUGH FULL TRAVEL"), "FINISH + SAVE RANGE")
            : _rangeCapture.IsStartPending ? (Warning("WAITING FOR FRESH AXIS FRAME"), "WAITING…")
            : (_input.HasLiveAxisData ? Success("CONNECTED / LIVE") : Failure("NO LIVE AXIS FRAME"), "BEGIN RANGE (ALL)");
        _statusText.Content = $"{state}   •   <b>{Literal(_input.ProfileName)}</b>   •   {shown} axes   •   {_input.OverrideStatus}";
        _profileNotice.Show(_tuning.StoredProfileNotice);
        _captureButtonText.Content = Bold(captureLabel);
        _saveButtonText.Content = SaveLabel("SAVE CALIBRATION", _tuning.HasUnsavedChanges);
        // Status, notice and the capture and save captions are written by now. What follows needs
        // a real axis, and with none shown the selected index refers to nothing.
        if (shown == 0)
        {
            _selectedAxisText.Content = "<b>SELECTED AXIS</b>  —";
            return;
        }

        var (name, tuned) = (Literal(_input.GetAxisControlName(selected)), _tuning.CalibrationOf(selected));
        _selectedAxisText.Content = $"<b>SELECTED:</b> {Accent(name)}   •   A{selected}\n{SharedTuning.Describe(tuned)}";
        _curveButtonText.Content = SharedTuning.CurveLabel(tuned);
    }

    private void SharedSelectAxis(int axis)
    {
        // The name reported is that of the clamped row, so the message fits the real selection
        // even if the axis count fell after the row was drawn.
        _selected.MoveTo(axis);
        Context.Report($"Selected {_input.GetAxisControlName(_selected.Clamp())}.");
    }

    private void SharedDeadzoneDown(int axis) => Tune(axis, source => _tuning.ChangeDeadzone(source, -SharedTuning.DeadzoneStep));

    private void SharedDeadzoneUp(int axis) => Tune(axis, source => _tuning.ChangeDeadzone(source, SharedTuning.DeadzoneStep));

    private void SharedToggleReverse(int axis) => Tune(axis, _tuning.ToggleReverse);

    /// <summary>
    /// Acts on the selected axis, as the button belongs to no row. Unlike the Bluetooth page it
    /// asks for the strength to be told as well.
    /// </summary>
    private void SharedCycleCurve() => Tune(_selected.Clamp(), source => _tuning.CycleCurve(source, tellStrength: true));

    /// <summary>
    /// The condition runs before the text is built, so Index in the message is already clamped and
    /// names the axis whose center was stored.
    /// </summary>
    private void SharedSetSelectedCenter() => Context.Report(_input.CaptureAxisCenterFromCurrent(_selected.Clamp())
        ? $"Current position stored as center/rest for {_input.GetAxisControlName(_selected.Index)}. {SaveReminder}"
        : "No live data is available for the selected axis.");

    /// <summary>
    /// The reset goes to the input directly and not through Tune; the selection stays where it is,
    /// since the selected axis is the one being reset.
    /// </summary>
    private void SharedResetSelectedAxis() => Context.Report(_input.ResetAxisCalibration(_selected.Clamp())
        ? $"Selected axis reset to safe defaults. {SaveReminder}"
        : "Selected axis could not be reset.");

    /// <summary>
    /// Takes the centers of the axes together, without regard to the selection, and gives false
    /// when there is nothing to capture from.
    /// </summary>
    private void CaptureCalibrationCenters() => Context.Report(_input.CaptureCentersFromCurrent()
        ? "Current positions captured as centers. Finish + Save Range when ready."
        : "No active controller axes are available for center capture.");

    /// <summary>
    /// Takes a source axis number directly. An edit that returns null leaves selection and message
    /// alone; otherwise the cursor moves to the edited axis, so that the lower card shows its new
    /// values. The redraw comes in either case, after the cursor has moved.
    /// </summary>
    private void Tune(int axis, Func<int, string?> edit)
    {
        if (edit(axis) is { } change)
        {
            _selected.MoveTo(axis);
            Context.ActionMessage = $"{_input.GetAxisControlName(axis)} {change}. {SaveReminder}";
        }

        Context.RefreshUi();
    }
}
