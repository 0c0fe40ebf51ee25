using static Tarvix.Quest.Markup;

namespace Tarvix.Quest;

/// <summary>The selected axis of the direct gamepad and the actions that calibrate it, for the test and calibration pages.</summary>
internal sealed class DirectAxisCalibration(IPageContext context, TarvixDirectGamepadSource source)
{
    public const int AxisCount = TarvixDirectGamepadSource.AxisTargetCount;

    public int Axis { get; private set; }

    public string RangeButtonLabel => Bold(source.HasGamepad && source.CalibrationCapturing ? "FINISH RANGE" : "BEGIN RANGE");

    public string CapturedRange => $"{Signed(source.CaptureMin)} … {Signed(source.CaptureMax)}";

    public void DirectTestSelectAxis(int axis)
    {
        if (source.CalibrationCapturing && source.CalibrationCaptureAxis != axis)
        {
            source.CancelCalibrationCapture("Range capture cancelled because another axis was selected.");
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
        source.WhenSaved.NowAndWhenSaved(() => context.Report(source.StatusMessage));
    }
}
