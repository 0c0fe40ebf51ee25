/*
 * Compares what the active gamepad delivers on its output axes with the shared calibration that
 * shapes them. Two numberings meet here: rows and selection count output axes, while the tuning
 * counts source axes of the profile, and SourceOf translates from one to the other. Refresh
 * re-reads the gamepad and rewrites rows, status and captions, or stops early when no gamepad is
 * active. Edits from the rows and the curve button pass through Tune, which resolves the source,
 * applies the change and redraws; saving is a separate step.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.BluetoothOutput;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>Shows the S3's gamepad as Horizon OS sees it, beside the shared calibration of the source axis behind each output.</summary>
internal sealed class BluetoothTestPage : PageView
{
    private const string Subtitle =
        "Horizon output progress bars • shared-profile deadzone/reverse/curve • validated raw range calibration path";

    private const string Hint = "Deadzone/reverse/curve edits use the existing shared Input Core and are saved/synchronized "
        + "through the existing S3 profile protocol. "
        + "RANGE/CENTER uses the validated temporary Wi-Fi setup path, then restores Bluetooth automatically.";

    private readonly TarvixInput _input;
    private readonly SharedTuning _tuning;
    private readonly TarvixBluetoothDeviceSelection _selection;
    private readonly StickReader _sticks;
    /// <summary>
    /// A row's index is its output axis number, which has to match the order of the outputs in
    /// RefreshRows.
    /// </summary>
    private readonly AxisRow[] _rows = new AxisRow[BluetoothOutput.AxisCount];
    private readonly LiveText _statusText;
    private readonly LiveText _selectedAxisText;
    private readonly Text _curveButtonText;
    private readonly Text _saveButtonText;
    /// <summary>
    /// An output axis number, not a source axis; it starts on the first row and goes through
    /// SourceOf before any calibration is looked up.
    /// </summary>
    private int _selectedOutputAxis;

    public BluetoothTestPage(
        PageSite site,
        TarvixInput input,
        ControllerSetupFlow setup,
        SharedTuning tuning,
        BluetoothMonitor monitor,
        StickReader sticks,
        SettingsHandoff handoff)
        : base(site, Page.BluetoothTest, "BLUETOOTH TEST", RefreshPace.Live, viewLabel: "GAMEPAD TEST")
    {
        (_input, _tuning, _selection, _sticks) = (input, tuning, monitor.Selection, sticks);

        Body.Title("BLUETOOTH — DETAILED TEST / CALIBRATE", right: 0.74f, fontSize: 36, bottom: 0.865f);
        Body.Subtitle(Subtitle, right: 0.8f, fontSize: 18, bottom: 0.81f);
        BackAndRecenter(ReturnFromBluetoothTest);
        _statusText = Body.FramedCard("Bluetooth Test Status", new(0.04f, 0.755f, 0.96f, 0.81f))
            .CreateLiveText("Bluetooth Test Text", 15, Navy, Placement.Inset(18f, 4f), MiddleLeft);

        var axes = Body.FramedCard("Bluetooth Test Axes", new(0.04f, 0.365f, 0.96f, 0.735f));
        axes.AxisHeadings("Bluetooth Axis Headers", AxisRowLayout.Bluetooth, new(0.02f, 0.91f, 0.98f, 0.99f), "HORIZON OUTPUT", 12);
        var actions = new AxisRowActions(BluetoothSelectOutputAxis, BluetoothDeadzoneDown, BluetoothDeadzoneUp, BluetoothToggleReverse);
        for (var axis = 0; axis < _rows.Length; axis++)
        {
            // Rows are placed downwards from 0.88 as fractions of the card: row 0 spans 0.76 to
            // 0.88 and row 1 spans 0.615 to 0.735, which leaves a gap of 0.025. Another row needs
            // room below the last one.
            var (label, top) = (GetBluetoothOutputAxisLabel(axis), 0.88f - 0.145f * axis);
            var placement = new Placement(0.02f, top - 0.12f, 0.98f, top);
            // Output axes below StickAxisCount are stick axes, shown as signed; the ones after
            // them are triggers.
            _rows[axis] = new AxisRow(axes, AxisRowLayout.Bluetooth, axis, label, signed: axis < StickAxisCount, placement, actions);
        }

        var tools = Body.FramedCard("Bluetooth Selected", new(0.04f, 0.235f, 0.96f, 0.345f));
        _selectedAxisText = tools.CreateLiveText("Bluetooth Selected Text", 13, Navy, new(0.02f, 0.1f, 0.47f, 0.9f), MiddleLeft);
        tools.SmallButton("RANGE / CENTER CALIBRATION", new(0.49f, 0.18f, 0.67f, 0.82f), setup.ShowCalibration);
        _curveButtonText = tools.SmallButton("CURVE: LINEAR", new(0.68f, 0.18f, 0.82f, 0.82f), BluetoothCycleCurve);
        tools.SmallButton("INPUT MAPPING", new(0.83f, 0.18f, 0.98f, 0.82f), setup.ShowMapping);

        Body.WideButton("BLUETOOTH SETTINGS", new(0.04f, 0.12f, 0.25f, 0.2f), handoff.OpenHorizonBluetoothSettings);
        Body.WideButton("RELOAD SAVED", new(0.265f, 0.12f, 0.47f, 0.2f), tuning.ReloadSavedMapping);
        _saveButtonText = Body.WideButton("SAVE PROFILE", new(0.485f, 0.12f, 0.73f, 0.2f), tuning.SaveSharedCalibrationTuning);
        Body.WideButton("BACK TO BLUETOOTH", new(0.745f, 0.12f, 0.96f, 0.2f), ReturnFromBluetoothTest);
        Body.CreateText("Bluetooth Test Hint", Hint, 13, Muted, new(0.04f, 0.035f, 0.96f, 0.095f));
    }

    public override void Refresh()
    {
        _selection.Refresh();
        // Ends the refresh here, because the rows, the name and the D-pad text all need a gamepad
        // to read from.
        if (_selection.ActiveGamepad is not { } gamepad)
        {
            _statusText.Content = Warning("● NO ACTIVE GAMEPAD FOR PADMORA")
                + "   Open BLUETOOTH → DEVICES and select the S3 gamepad. Other pads will not take over.";
            Array.ForEach(_rows, static row => row.ShowNoGamepad());
            _selectedAxisText.Content = "<b>NO ACTIVE PADMORA GAMEPAD</b>";
            return;
        }

        RefreshRows(gamepad);
        // Read once, so that the status line and the save caption agree within a refresh.
        var unsaved = _tuning.HasUnsavedChanges;
        _statusText.Content = $"{Success("● CONNECTED / LIVE")}   <b>{Literal(gamepad.Description.DisplayName)}</b>"
            + $"   •   {_sticks.GetStickReadModeLabel()}   •   {Dpad(gamepad.Read(GamepadAxis.DpadX), gamepad.Read(GamepadAxis.DpadY))}"
            + (unsaved ? $"   {Warning("• UNSAVED PROFILE TUNING")}" : "");

        var source = SourceOf(_selectedOutputAxis);
        // The source may be negative here. CalibrationOf therefore has to accept such a number,
        // and its result is still described, with a dash in place of the source.
        var calibration = _tuning.CalibrationOf(source);
        _selectedAxisText.Content = $"<b>SELECTED:</b> {Accent(GetBluetoothOutputAxisLabel(_selectedOutputAxis))}"
            + $"   •   Shared source {(source < 0 ? "—" : $"A{source}")}\n{SharedTuning.Describe(calibration)}";
        _curveButtonText.Content = SharedTuning.CurveLabel(calibration);
        _saveButtonText.Content = SaveLabel("SAVE PROFILE", unsaved);
    }

    private void RefreshRows(Gamepad gamepad)
    {
        var (left, right) = (_sticks.ReadLeftStick(gamepad), _sticks.ReadRightStick(gamepad));
        // The position of an entry is its output axis number, so reordering would put values on
        // the wrong rows. The sticks come through the stick reader and thus follow the chosen read
        // mode, while the triggers are read straight from the gamepad.
        ReadOnlySpan<(GamepadAxis Control, float Value)> outputs =
        [
            (GamepadAxis.LeftStickX, left.X),
            (GamepadAxis.LeftStickY, left.Y),
            (GamepadAxis.RightStickX, right.X),
            (GamepadAxis.RightStickY, right.Y),
            (GamepadAxis.LeftTrigger, gamepad.Read(GamepadAxis.LeftTrigger)),
            (GamepadAxis.RightTrigger, gamepad.Read(GamepadAxis.RightTrigger)),
        ];
        for (var axis = 0; axis < _rows.Length; axis++)
        {
            // The raw column bypasses the stick reader, so a row lets the user compare the
            // control's raw reading with the value after stick processing.
            var (raw, source) = (gamepad.ReadRaw(outputs[axis].Control), SourceOf(axis));
            var calibration = _tuning.CalibrationOf(source);
            // Without a source axis the deadzone is passed as null rather than as a number, since
            // there is no setting that the row could change.
            _rows[axis].Show(
                outputs[axis].Value,
                axis < StickAxisCount ? Signed(raw) : Unsigned(raw),
                source < 0 ? null : calibration.deadzone,
                calibration.invert,
                axis == _selectedOutputAxis);
        }
    }

    /// <summary>
    /// Returns a negative number when the profile has no source for the output. It is resolved anew
    /// at each call, so a reloaded or remapped profile takes effect without any state to reset
    /// here.
    /// </summary>
    private int SourceOf(int outputAxis) => ResolveBluetoothProfileSourceAxis(_input.Profile, outputAxis);

    private void ReturnFromBluetoothTest() => Context.ShowOnlyPage(Page.Bluetooth);

    /// <summary>
    /// Works for an output without a source too: it can be selected and looked at, and only an edit
    /// is turned down.
    /// </summary>
    private void BluetoothSelectOutputAxis(int outputAxis)
    {
        _selectedOutputAxis = outputAxis;
        Context.Report($"Selected Bluetooth output axis {GetBluetoothOutputAxisLabel(outputAxis)}.");
    }

    private void BluetoothDeadzoneDown(int outputAxis) =>
        Tune(outputAxis, source => _tuning.ChangeDeadzone(source, -SharedTuning.DeadzoneStep));

    private void BluetoothDeadzoneUp(int outputAxis) =>
        Tune(outputAxis, source => _tuning.ChangeDeadzone(source, SharedTuning.DeadzoneStep));

    private void BluetoothToggleReverse(int outputAxis) => Tune(outputAxis, _tuning.ToggleReverse);

    /// <summary>
    /// The button stands outside the rows and so has no axis of its own; it acts on the selected
    /// output.
    /// </summary>
    private void BluetoothCycleCurve() => Tune(_selectedOutputAxis, source => _tuning.CycleCurve(source, tellStrength: false));

    /// <summary>
    /// Applies an edit to the source behind an output. A negative source never reaches the edit and
    /// gives a message instead. An edit that returns null leaves message and selection as they
    /// were; otherwise the edited row becomes the selected one, so that the card below describes
    /// it. Calibration belongs to the source, so if two outputs resolve to the same one, an edit on
    /// either row shows on both.
    /// </summary>
    private void Tune(int outputAxis, Func<int, string?> edit)
    {
        var source = SourceOf(outputAxis);
        if (source < 0)
        {
            Context.ActionMessage = "This Bluetooth output axis has no source axis in the current shared profile.";
        }
        else if (edit(source) is { } change)
        {
            _selectedOutputAxis = outputAxis;
            Context.ActionMessage = $"{GetBluetoothOutputAxisLabel(outputAxis)} {change}. SAVE PROFILE to send it to the S3.";
        }

        Context.RefreshUi();
    }
}
