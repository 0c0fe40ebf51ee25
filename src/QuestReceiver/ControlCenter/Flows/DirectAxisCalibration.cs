using static Tarvix.Quest.Markup;

namespace Tarvix.Quest;

/// <summary>The selected axis of the direct gamepad and the actions that calibrate it, for the test and calibration pages.</summary>
internal sealed class DirectAxisCalibration(IPageContext context, TarvixDirectGamepadSource source)
{
    public const int AxisCount = TarvixDirectGamepadSource.AxisTargetCount;

    /// <summary>The report of the source that told the outcome of the latest press here; none before the first.</summary>
    private long _ownReport = -1;

    public int Axis { get; private set; }

    /// <summary>
    /// The outcome of the latest press on the test or calibration page, as it stands now, while nothing pressed elsewhere has
    /// told another since; empty otherwise.
    /// </summary>
    public string Outcome => source.StatusReportCount == _ownReport ? source.StatusMessage : "";

    public string RangeButtonLabel => Bold(source.HasGamepad && source.CalibrationCapturing ? "FINISH RANGE" : "BEGIN RANGE");

    public string CapturedRange => $"{Signed(source.CaptureMin)} … {Signed(source.CaptureMax)}";

    public void DirectTestSelectAxis(int axis)
    {
        if (source.CalibrationCapturing && source.CalibrationCaptureAxis != axis)
        {
            source.CancelCalibrationCapture("Range capture cancelled because another axis was selected.");
            _ownReport = source.StatusReportCount;
        }

        Axis = axis;
        context.Report($"Selected {source.GetAxisLabel(axis)}.");
    }

    public void DirectCalibrationPreviousAxis() => StepAxis(-1);

    public void DirectCalibrationNextAxis() => StepAxis(+1);

    public void DirectCalibrationSetCenter() => Run(() => source.SetCalibrationCenterFromCurrent(Axis));

    public void DirectCalibrationToggleRangeCapture() =>
        Run(source.CalibrationCapturing ? () => source.FinishCalibrationCapture() : () => source.BeginCalibrationCapture(Axis));

    public void DirectCalibrationDeadzoneDown() => Run(() => source.DecreaseDeadzone(Axis));

    public void DirectCalibrationDeadzoneUp() => Run(() => source.IncreaseDeadzone(Axis));

    public void DirectCalibrationToggleInvert() => Run(() => source.ToggleInvert(Axis));

    public void DirectCalibrationCycleCurve() => Run(() => source.CycleCurve(Axis));

    public void DirectCalibrationResetAxis() => Run(() => source.ResetAxisCalibration(Axis));

    public void DirectCalibrationReload() => Run(() => source.ReloadSavedCalibration());

    public void DirectCalibrationSave() => Run(() => source.SaveCalibration());

    private void StepAxis(int direction)
    {
        source.CancelCalibrationCapture(null);
        DirectTestSelectAxis((Axis + AxisCount + direction) % AxisCount);
    }

    private void Run(Action command)
    {
        command();
        _ownReport = source.StatusReportCount;
        source.WhenSaved.NowAndWhenSaved(() =>
        {
            // A save's result, and a reload that waited for it, are told where it was pressed, if the user is still there.
            if (context.VisiblePage is Page.DirectGamepadTest or Page.DirectGamepadCalibration)
            {
                _ownReport = source.StatusReportCount;
            }

            context.Report(source.StatusMessage);
        });
    }
}
