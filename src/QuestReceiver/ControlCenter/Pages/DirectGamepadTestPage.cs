/*
 * Shows live values for each axis in a table of rows, with tools for one selected axis below it.
 * Presses go to the calibration object, which holds the selected axis, the range capture and the
 * outcome text; this page keeps no calibration state of its own. Refresh then reads everything
 * back from the gamepad source and the calibration object, by axis index. The deadzone and reverse
 * buttons in a row first select that row's axis, because the calibration methods behind them act
 * on the selection. Without a gamepad, Refresh fills in neutral texts and stops early.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;
using LogicalButton = Tarvix.Quest.TarvixDirectGamepadSource.LogicalButton;

namespace Tarvix.Quest;

/// <summary>Tests and calibrates the six logical axes of the direct gamepad and lists its pressed buttons.</summary>
internal sealed class DirectGamepadTestPage : PageView
{
    /// <summary>
    /// Axes 0 to 3 are stick axes and shown as signed; 4 and 5, the triggers, are not.
    /// </summary>
    private const int StickAxisCount = 4;
    private const string Subtitle = "Live final output • per-axis deadzone • reverse • center/range calibration • save to active profile";

    private const string Help = "<b>EDIT</b> selects an axis.  <b>− / +</b> changes deadzone immediately.  "
        + "<b>[ ] REVERSE</b> toggles direction immediately.  "
        + "For range calibration choose EDIT → BEGIN RANGE → move full travel → FINISH RANGE.  "
        + "Changes are live; SAVE CALIBRATION stores them in the active profile.";

    /// <summary>
    /// The position is the axis index used for the source and the calibration object, so the order
    /// must match theirs, and there must be a label for each of the AxisCount rows.
    /// </summary>
    private static readonly string[] AxisLabels =
        ["LEFT STICK X", "LEFT STICK Y", "RIGHT STICK X", "RIGHT STICK Y", "LEFT TRIGGER", "RIGHT TRIGGER"];

    /// <summary>
    /// The order here is the order in which pressed buttons are listed in the status.
    /// </summary>
    private static readonly (string Label, LogicalButton Button)[] ButtonLabels =
    [
        ("A/SOUTH", LogicalButton.South),
        ("B/EAST", LogicalButton.East),
        ("X/WEST", LogicalButton.West),
        ("Y/NORTH", LogicalButton.North),
        ("LB", LogicalButton.LeftShoulder),
        ("RB", LogicalButton.RightShoulder),
        ("L3", LogicalButton.LeftStick),
        ("R3", LogicalButton.RightStick),
        ("START", LogicalButton.Start),
        ("SELECT", LogicalButton.Select),
        ("DPAD ↑", LogicalButton.DpadUp),
        ("DPAD ↓", LogicalButton.DpadDown),
        ("DPAD ←", LogicalButton.DpadLeft),
        ("DPAD →", LogicalButton.DpadRight),
    ];

    private readonly TarvixDirectGamepadSource _source;
    private readonly DirectAxisCalibration _calibration;
    private readonly AxisRow[] _rows = new AxisRow[DirectAxisCalibration.AxisCount];
    private readonly LiveText _statusText;
    private readonly LiveText _selectedAxisText;
    private readonly DirectOutcomeLine _outcomeLine;
    /// <summary>
    /// The labels of the buttons whose wording changes with the state are kept for Refresh; RESET
    /// AXIS has a fixed label, so its text is not kept.
    /// </summary>
    private readonly Text _centerButtonText;
    private readonly Text _captureButtonText;
    private readonly Text _curveButtonText;
    private readonly Text _saveButtonText;

    public DirectGamepadTestPage(
        PageSite site, TarvixDirectGamepadSource source, DirectGamepadNavigation navigation, DirectAxisCalibration calibration)
        : base(site, Page.DirectGamepadTest, "DIRECT GAMEPAD TEST", RefreshPace.Live, viewLabel: "DIRECT TEST / CALIBRATION")
    {
        (_source, _calibration) = (source, calibration);

        Body.Title("DIRECT GAMEPAD — TEST / CALIBRATE", right: 0.72f);
        Body.Subtitle(Subtitle, right: 0.79f, fontSize: 19);
        Body.SmallButton("BACK", new(0.815f, 0.885f, 0.895f, 0.955f), navigation.ReturnFromDirectGamepadTest);
        RecenterButton();
        _statusText = Body.FramedCard("Direct Axis Lab Status", new(0.04f, 0.735f, 0.96f, 0.79f))
            .CreateLiveText("Direct Axis Lab Status Text", 16, Navy, Placement.Inset(18f, 6f), MiddleLeft);

        var lab = Body.FramedCard("Direct Axis Lab", new(0.04f, 0.355f, 0.96f, 0.72f));
        lab.AxisHeadings("Axis Column Headers", AxisRowLayout.Direct, new(0.02f, 0.925f, 0.98f, 0.995f), "FINAL OUTPUT", 13);
        // The selecting action takes the row's axis directly. The other three calibration methods
        // take no axis, so each is wrapped to select the row first.
        var actions = new AxisRowActions(
            calibration.DirectTestSelectAxis,
            SelectThen(calibration.DirectCalibrationDeadzoneDown),
            SelectThen(calibration.DirectCalibrationDeadzoneUp),
            SelectThen(calibration.DirectCalibrationToggleInvert));
        for (var axis = 0; axis < _rows.Length; axis++)
        {
            // Each row is 0.125 high with a gap of 0.02: axis 0 spans 0.785 to 0.91, just under
            // the headings, and axis 5 spans 0.06 to 0.185. A seventh row would reach below the
            // card, to -0.085.
            var (label, top) = (Bold(AxisLabels[axis]), 0.91f - 0.145f * axis);
            var placement = new Placement(0.02f, top - 0.125f, 0.98f, top);
            _rows[axis] = new AxisRow(lab, AxisRowLayout.Direct, axis, label, signed: axis < StickAxisCount, placement, actions);
        }

        var tools = Body.FramedCard("Selected Axis Tools", new(0.04f, 0.235f, 0.96f, 0.335f));
        _selectedAxisText = tools.CreateLiveText("Selected Axis Detail", 14, Navy, new(0.025f, 0.1f, 0.4f, 0.9f), MiddleLeft);
        _centerButtonText = tools.SmallButton("SET CENTER", new(0.415f, 0.19f, 0.545f, 0.81f), calibration.DirectCalibrationSetCenter);
        _captureButtonText =
            tools.SmallButton("BEGIN RANGE", new(0.555f, 0.19f, 0.685f, 0.81f), calibration.DirectCalibrationToggleRangeCapture);
        _curveButtonText = tools.SmallButton("CURVE: LINEAR", new(0.695f, 0.19f, 0.835f, 0.81f), calibration.DirectCalibrationCycleCurve);
        tools.SmallButton("RESET AXIS", new(0.845f, 0.19f, 0.975f, 0.81f), calibration.DirectCalibrationResetAxis);

        // What the last press here did, a refused save above all, is said on the page where it was pressed: on one line across
        // the buttons' span, with a few pixels to spare above and below it in the smallest window. The buttons stand a little
        // lower than the tools bar's spacing would put them, to make room for it.
        _outcomeLine = new(Body.CreateText("Direct Axis Lab Outcome", "", 14, Muted, new(0.04f, 0.2f, 0.96f, 0.235f), MiddleLeft));
        Body.WideButton("ASSIGN CONTROLS", new(0.04f, 0.13f, 0.255f, 0.2f), navigation.ShowDirectGamepadAssignment);
        Body.WideButton("PROFILES", new(0.27f, 0.13f, 0.45f, 0.2f), navigation.ShowDirectGamepadProfiles);
        Body.WideButton("RELOAD SAVED", new(0.465f, 0.13f, 0.665f, 0.2f), calibration.DirectCalibrationReload);
        _saveButtonText = Body.WideButton("SAVE CALIBRATION", new(0.68f, 0.13f, 0.96f, 0.2f), calibration.DirectCalibrationSave);
        Body.CreateText("Direct Axis Lab Help", Help, 14, Muted, new(0.04f, 0.045f, 0.96f, 0.115f));
    }

    public override void Refresh()
    {
        // The range label, the save label and the outcome are set before the gamepad check, so
        // they stay current when no gamepad is connected.
        _captureButtonText.Content = _calibration.RangeButtonLabel;
        // Unsaved calibration is marked on the button only while a gamepad is present.
        _saveButtonText.Content = SaveLabel("SAVE CALIBRATION", _source.HasGamepad && _source.CalibrationDirty);
        _outcomeLine.Show(_calibration.Outcome);
        // This branch returns early, so a text written further down needs a neutral value here
        // too; otherwise it would keep showing the last gamepad's data.
        if (!_source.HasGamepad)
        {
            _statusText.Content = $"{Warning("● NOT CONNECTED")}   Pair/connect a supported Bluetooth gamepad in Horizon Settings.";
            Array.ForEach(_rows, static row => row.ShowNoGamepad());
            _selectedAxisText.Content = "<b>SELECTED AXIS</b>  —";
            _centerButtonText.Content = "<b>SET CENTER / REST</b>";
            _curveButtonText.Content = "<b>CURVE</b>";
            return;
        }

        // Read once, so that the highlighted row and the tools below describe the same axis within
        // one refresh.
        var selected = _calibration.Axis;
        for (var axis = 0; axis < _rows.Length; axis++)
        {
            // The calibrated value and the raw one are passed together, so the effect of deadzone,
            // reverse and range can be compared in the row.
            _rows[axis].Show(
                _source.ReadCalibratedAxis(axis),
                Signed(_source.ReadRawMappedAxis(axis)),
                _source.GetCalibrationDeadzone(axis),
                _source.GetCalibrationInvert(axis),
                axis == selected);
        }

        _statusText.Content = BuildStatus();
        // The captured range is added as a further line only while a capture is running.
        _selectedAxisText.Content = $"<b>SELECTED:</b> {Accent(_source.GetAxisLabel(selected))}"
            + $"   •   Source <b>{_source.GetAssignedSourceLabel(selected)}</b>\n{_source.GetCalibrationDetail(selected)}"
            + (_source.CalibrationCapturing ? $"\n{Warning("RANGE CAPTURE ACTIVE")}   {_calibration.CapturedRange}" : "");
        // Only the wording differs: both labels sit on the same button, which calls
        // DirectCalibrationSetCenter for either kind of axis.
        _centerButtonText.Content = _source.IsCalibrationAxisCentered(selected) ? "<b>SET CENTER</b>" : "<b>SET REST</b>";
        _curveButtonText.Content = $"<b>CURVE: {_source.GetCalibrationCurveLabel(selected)}</b>";
    }

    private string BuildStatus()
    {
        // Left and down count as negative, right and up as positive, so pressing up alone gives 0
        // and 1.
        var dpadX = Direction(LogicalButton.DpadLeft, LogicalButton.DpadRight);
        var dpadY = Direction(LogicalButton.DpadDown, LogicalButton.DpadUp);
        // With A and LB down this lists "A/SOUTH" and "LB"; with nothing pressed, DefaultIfEmpty
        // supplies a dash so the line is not left blank.
        var pressed = ButtonLabels.Where(entry => IsPressed(entry.Button)).Select(entry => Accent(entry.Label)).DefaultIfEmpty("—");
        return $"{Success("● CONNECTED / LIVE")}   <b>{Literal(_source.DeviceDisplayName)}</b>"
            + $"   •   PROFILE {Accent(Literal(_source.ActiveProfileName))}   •   {Dpad(dpadX, dpadY)}"
            + $"\n<b>PRESSED:</b> {string.Join("  •  ", pressed)}"
            + (_source.CalibrationDirty ? $"   {Warning("• UNSAVED CALIBRATION")}" : "");
    }

    private bool IsPressed(LogicalButton button) => _source.ReadMappedButton((int)button);

    /// <summary>
    /// Gives -1, 0 or 1. Opposite buttons held together cancel out: 1 - 1 = 0.
    /// </summary>
    private int Direction(LogicalButton negative, LogicalButton positive) => (IsPressed(positive) ? 1 : 0) - (IsPressed(negative) ? 1 : 0);

    /// <summary>
    /// Turns a change to the selected axis into an action for a given row. The selection must come
    /// first: with axis 0 selected, pressing + in row 3 would otherwise change axis 0.
    /// </summary>
    private Action<int> SelectThen(Action change) => axis =>
    {
        _calibration.DirectTestSelectAxis(axis);
        change();
    };
}
