/*
 * Shows one axis of the direct gamepad at a time, with its raw and calibrated values, next to a
 * summary of the calibration. The page changes nothing itself: its calibration buttons call the
 * shared DirectAxisCalibration, which also holds the selected axis, while the readings come from
 * the gamepad source. Refresh combines the two into the status, the summary and the caption of the
 * range button. A new calibration action therefore belongs in DirectAxisCalibration, and the page
 * needs just a button for it.
 */
using Tarvix.Platform;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>Calibrates the direct gamepad one axis at a time. No button leads here; the test page offers the same actions.</summary>
internal sealed class DirectGamepadCalibrationPage : PageView
{
    private const string Help = "<b>RANGE:</b> select axis → BEGIN RANGE → move full travel → FINISH RANGE.  "
        + "<b>CENTER / REST:</b> release the control to its natural rest position, then press SET CENTER / REST.  "
        + "Calibration affects Direct Gamepad only.";

    private static readonly string NoGamepadStatus = $"""
        {Warning("NO STANDARD GAMEPAD DETECTED")}

        Pair/connect a Bluetooth gamepad first, then return to this page.

        Direct calibration is local to the Quest-native gamepad source and never changes Tarvix Bridge transport.
        """;

    private readonly TarvixDirectGamepadSource _source;
    /// <summary>
    /// Passed in rather than created here, so the selected axis and the range capture do not belong
    /// to this page.
    /// </summary>
    private readonly DirectAxisCalibration _calibration;
    private readonly LiveText _statusText;
    private readonly LiveText _summaryText;
    private readonly Text _captureButtonText;

    public DirectGamepadCalibrationPage(
        PageSite site, TarvixDirectGamepadSource source, DirectGamepadNavigation navigation, DirectAxisCalibration calibration)
        : base(site, Page.DirectGamepadCalibration, "DIRECT GAMEPAD CALIBRATION", RefreshPace.Live, viewLabel: "DIRECT CALIBRATION")
    {
        (_source, _calibration) = (source, calibration);

        Body.Title("DIRECT GAMEPAD — CALIBRATION", right: 0.7f);
        Body.Subtitle("Per-axis center/range • deadzone • invert • response curve • saved per controller", right: 0.78f);
        Body.SmallButton("BACK", new(0.815f, 0.885f, 0.895f, 0.955f), navigation.ReturnFromDirectGamepadCalibration);
        RecenterButton();

        _statusText = Body.FramedCard("Direct Calibration Status", new(0.04f, 0.32f, 0.5f, 0.77f))
            .CreateLiveText("Direct Calibration Status Text", 18, Navy, Placement.Inset(24f, 22f));
        _summaryText = Body.FramedCard("Direct Calibration Summary", new(0.53f, 0.32f, 0.96f, 0.77f))
            .CreateLiveText("Direct Calibration Summary Text", 16, Navy, Placement.Inset(22f, 18f));

        Body.SmallButton("PREV AXIS", new(0.04f, 0.225f, 0.15f, 0.295f), calibration.DirectCalibrationPreviousAxis);
        Body.SmallButton("NEXT AXIS", new(0.16f, 0.225f, 0.27f, 0.295f), calibration.DirectCalibrationNextAxis);
        Body.WideButton("SET CENTER / REST", new(0.28f, 0.225f, 0.47f, 0.295f), calibration.DirectCalibrationSetCenter);
        // Kept because the button both begins and finishes a capture, and its caption has to
        // follow.
        _captureButtonText =
            Body.WideButton("BEGIN RANGE", new(0.48f, 0.225f, 0.67f, 0.295f), calibration.DirectCalibrationToggleRangeCapture);
        Body.SmallButton("DEADZONE -", new(0.68f, 0.225f, 0.81f, 0.295f), calibration.DirectCalibrationDeadzoneDown);
        Body.SmallButton("DEADZONE +", new(0.82f, 0.225f, 0.96f, 0.295f), calibration.DirectCalibrationDeadzoneUp);
        Body.SmallButton("INVERT", new(0.04f, 0.13f, 0.16f, 0.2f), calibration.DirectCalibrationToggleInvert);
        Body.SmallButton("CURVE", new(0.17f, 0.13f, 0.29f, 0.2f), calibration.DirectCalibrationCycleCurve);
        Body.SmallButton("RESET AXIS", new(0.3f, 0.13f, 0.44f, 0.2f), calibration.DirectCalibrationResetAxis);
        Body.WideButton("RELOAD SAVED", new(0.45f, 0.13f, 0.63f, 0.2f), calibration.DirectCalibrationReload);
        Body.WideButton("SAVE CALIBRATION", new(0.64f, 0.13f, 0.83f, 0.2f), calibration.DirectCalibrationSave);
        Body.CreateText("Direct Calibration Help", Help, 15, Muted, new(0.04f, 0.045f, 0.96f, 0.11f));
    }

    /// <summary>
    /// The status and the summary fall back to fixed text without a gamepad, so the source is not
    /// asked for axis values then. The range caption is taken from the calibration in either case.
    /// </summary>
    public override void Refresh()
    {
        _statusText.Content = _source.HasGamepad ? BuildStatus(_calibration.Axis) : NoGamepadStatus;
        _summaryText.Content = _source.HasGamepad ? _source.BuildCalibrationSummary() : "<b>AXIS CALIBRATION</b>\n\n—";
        _captureButtonText.Content = _calibration.RangeButtonLabel;
    }

    /// <summary>
    /// The index is that of a logical axis. The same value goes to every lookup, so the label, the
    /// physical source, the raw input and the calibrated output describe one axis.
    /// </summary>
    private string BuildStatus(int axis)
    {
        // The empty last line makes the text end in a line break. Together with the one added
        // below, it leaves one blank line before the capture or status message.
        var status = $"""
            {Success("GAMEPAD DETECTED")} — <b>{Literal(_source.DeviceDisplayName)}</b>
            {Literal(_source.DeviceIdentitySummary)}

            <b>SELECTED LOGICAL AXIS</b>
            Axis: {Accent(_source.GetAxisLabel(axis))}
            Physical source: <b>{_source.GetAssignedSourceLabel(axis)}</b>
            Raw input: <b>{Signed(_source.ReadRawMappedAxis(axis))}</b>
            Calibrated output: <b>{Signed(_source.ReadCalibratedAxis(axis))}</b>
            {_source.GetCalibrationDetail(axis)}

            Calibration state: <b>{Literal(_source.CalibrationStorageLabel)}</b>

            """;
        // A running capture takes precedence: the observed range and the instruction replace the
        // source's status message until the capture ends.
        if (_source.CalibrationCapturing)
        {
            return $"{status}\n{Warning("RANGE CAPTURE ACTIVE")}\nObserved: {_calibration.CapturedRange}\n"
                + "Move the selected control through its complete physical travel, then choose FINISH RANGE.";
        }

        // A null, empty or blank message adds nothing, which avoids an empty remark under the
        // status.
        return string.IsNullOrWhiteSpace(_source.StatusMessage) ? status : $"{status}\n{Remark(Literal(_source.StatusMessage))}";
    }
}
