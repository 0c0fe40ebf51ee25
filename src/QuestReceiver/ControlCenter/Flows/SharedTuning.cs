using static Tarvix.Quest.Markup;

namespace Tarvix.Quest;

/// <summary>The edits, the save and the reload that the Calibration, Mapping and Bluetooth test pages have in common.</summary>
internal sealed class SharedTuning(IPageContext context, TarvixInput input, ProfileSync sync, RangeCaptureFlow rangeCapture)
{
    public const float DeadzoneStep = 0.01f;

    private const float LargestSteppedDeadzone = 0.3f;
    private const float LeastCurveStrength = 0.5f;

    private static readonly SaveMessages Saved = new(
        SavedAndSyncing: "Calibration/tuning saved locally. Verifying complete S3 profile readback...",
        SavedOnly: "Calibration/tuning saved locally, but S3 profile sync could not start.",
        SyncingOnly: "Calibration/tuning applied and S3 sync started; "
            + "USB identity is pending, so no per-controller Quest file was written.",
        Neither: "Calibration/tuning is active locally, but it could not be saved/synchronized.");

    /// <summary>What the pages say when the controller that a reload was asked for went before the saves it waited for ended.</summary>
    public const string ControllerGone = "The USB controller changed while a save was under way, so the saved profile was not "
        + "reloaded. The current live/S3 mapping was left unchanged.";

    private readonly TarvixAxisCalibration _untuned = new();

    public bool HasUnsavedChanges => input.OverrideStatus.Contains("UNSAVED", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// What the pages say while a save of the controller's profile is under way, while its stored profile cannot be read, or can
    /// be read again beside unsaved edits; null otherwise.
    /// </summary>
    public string? StoredProfileNotice => input.StoredProfileState switch
    {
        _ when input.ControllerSavingNotice is { } saving => Warning(Literal(saving)),
        StoredProfileState.Unreadable => Warning("STORED PROFILE CANNOT BE READ YET — NOTHING IS SAVED OVER IT"),
        StoredProfileState.ReadableBesideEdits => Warning("STORED PROFILE CAN BE READ NOW — YOUR CHANGES ARE ON TOP, NOT SAVED YET"),
        _ => null,
    };

    public static string CurveLabel(TarvixAxisCalibration calibration) =>
        Bold($"CURVE: {calibration.responseCurve.ToString().ToUpperInvariant()}");

    public static string Describe(TarvixAxisCalibration calibration) =>
        $"Min {calibration.minRaw}   Center {calibration.centerRaw}   Max {calibration.maxRaw}"
        + $"   •   Deadzone {Percent(calibration.deadzone)}   •   Reverse {OnOff(calibration.invert)}"
        + $"   •   Curve {calibration.responseCurve}";

    /// <summary>The calibration of a source axis, or the defaults for one that has none or does not exist.</summary>
    public TarvixAxisCalibration CalibrationOf(int sourceAxis) =>
        (sourceAxis < 0 ? null : input.GetAxisCalibration(sourceAxis)) ?? _untuned;

    /// <returns>The change in words, or null when the input refused it.</returns>
    public string? ChangeDeadzone(int sourceAxis, float delta)
    {
        var deadzone = Math.Clamp(CalibrationOf(sourceAxis).deadzone + delta, 0f, LargestSteppedDeadzone);
        return input.SetAxisDeadzone(sourceAxis, deadzone) ? $"deadzone = {Percent(deadzone)}" : null;
    }

    /// <inheritdoc cref="ChangeDeadzone"/>
    public string? ToggleReverse(int sourceAxis)
    {
        var invert = !CalibrationOf(sourceAxis).invert;
        return input.SetAxisInvert(sourceAxis, invert) ? $"reverse = {OnOff(invert)}" : null;
    }

    /// <inheritdoc cref="ChangeDeadzone"/>
    public string? CycleCurve(int sourceAxis, bool tellStrength)
    {
        var current = CalibrationOf(sourceAxis);
        var (curve, strength) = current.responseCurve switch
        {
            TarvixResponseCurve.Linear => (TarvixResponseCurve.Expo, Math.Max(current.curveStrength, LeastCurveStrength)),
            TarvixResponseCurve.Expo => (TarvixResponseCurve.SCurve, Math.Max(current.curveStrength, LeastCurveStrength)),
            _ => (TarvixResponseCurve.Linear, 0f),
        };
        var change = tellStrength && curve != TarvixResponseCurve.Linear ? $"curve = {curve} {Percent(strength)}" : $"curve = {curve}";
        return input.SetAxisResponseCurve(sourceAxis, curve, strength) ? change : null;
    }

    public void SaveSharedCalibrationTuning()
    {
        if (input.CalibrationCaptureActive)
        {
            rangeCapture.ToggleCalibrationCapture();
        }
        else
        {
            sync.SaveAndPush(Saved);
        }
    }

    public void ReloadSavedMapping()
    {
        if (input.CanPersistControllerProfile)
        {
            // After a save under way has applied, so that the reload reads what it wrote; the frame waits for neither.
            input.AfterControllerSaves(
                () => context.Report(input.ReloadControllerOverride()
                    ? "Saved controller profile/override reloaded."
                    : "No saved override was available for this controller."),
                () => context.Report(ControllerGone));
        }
        else
        {
            context.Report("USB identity is not available, so there is no safe per-controller Quest file to reload. "
                + "The current live/S3 mapping was left unchanged.");
        }
    }
}
