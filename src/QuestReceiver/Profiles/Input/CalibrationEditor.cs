using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>The current controller's calibration override and the edits to it, including the capture of ranges.</summary>
internal sealed class CalibrationEditor(ControllerFeed feed, ProfileEditor profiles, InputChanges changes)
{
    // An axis that travelled less than this was left alone during the capture.
    private const int MinCapturedSpan = 512;

    private readonly int[] _captureMin = new int[TarvixQuestFrame.MaxAxes];
    private readonly int[] _captureMax = new int[TarvixQuestFrame.MaxAxes];

    public TarvixControllerOverride? Override { get; private set; }

    /// <summary>Whether calibrations changed since the last load or save.</summary>
    public bool Dirty { get; set; }

    public bool CaptureActive { get; private set; }

    /// <summary>Starts afresh from a stored override, or from none.</summary>
    public void Replace(TarvixControllerOverride? calibrations)
    {
        Adopt(calibrations);
        Dirty = false;
        CaptureActive = false;
        feed.ResetSmoothing();
    }

    /// <summary>Takes calibrations that hold what these did, such as the ones a save wrote, leaving the smoothing running.</summary>
    public void Adopt(TarvixControllerOverride? calibrations) => Override = calibrations;

    /// <summary>Drops every calibration in memory, as the user asked; a save then writes none over the stored ones.</summary>
    public void Drop()
    {
        Replace(null);
        changes.DropCalibrations();
    }

    /// <summary>The override in memory, made if need be; null while there is no controller to make it for.</summary>
    public TarvixControllerOverride? EnsureControllerOverride()
    {
        if (Override is null && (feed.HasLiveReceiver || feed.Identity.IsKnown))
        {
            Override = new TarvixControllerOverride { registryKey = profiles.RegistryKey, baseProfileName = profiles.Profile.ProfileName };
            Override.SetIdentity(feed.Identity);
            Dirty = true;
        }

        return Override;
    }

    /// <param name="fields">What the caller set; the others it passes as they are, and they count as no change of the user's.</param>
    public bool Set(
        int axisIndex, AxisRange range, bool invert, float deadzone, TarvixResponseCurve curve, float curveStrength, float smoothing,
        CalibrationFields fields = CalibrationFields.All) =>
        ControllerFeed.IsAxisIndex(axisIndex) && EditAndRepair(axisIndex, fields, axis =>
        {
            (axis.minRaw, axis.centerRaw, axis.maxRaw) = range;
            (axis.invert, axis.deadzone) = (invert, deadzone);
            (axis.responseCurve, axis.curveStrength, axis.smoothingStrength) = (curve, curveStrength, smoothing);
        });

    public bool SetInvert(int axisIndex, bool invert) => Edit(axisIndex, CalibrationFields.Invert, axis => axis.invert = invert);

    public bool SetDeadzone(int axisIndex, float deadzone) =>
        Edit(axisIndex, CalibrationFields.Deadzone, axis => axis.deadzone = TarvixAxisCalibration.ClampDeadzone(deadzone));

    public bool SetResponseCurve(int axisIndex, TarvixResponseCurve curve, float strength) =>
        EditAndRepair(axisIndex, CalibrationFields.Curve, axis => (axis.responseCurve, axis.curveStrength) = (curve, strength));

    public bool SetSmoothing(int axisIndex, float strength) =>
        EditAndRepair(axisIndex, CalibrationFields.Smoothing, axis => axis.smoothingStrength = strength);

    public bool Reset(int axisIndex) =>
        Set(axisIndex, AxisRange.Full, invert: false, TarvixAxisCalibration.DefaultDeadzone, TarvixResponseCurve.Linear, 0, 0);

    public int ResetAll() => Enumerable.Range(0, feed.AxisCount).Count(Reset);

    public bool CaptureCenter(int axisIndex) =>
        feed.ReadRaw(axisIndex) is { } raw && EditAndRepair(axisIndex, CalibrationFields.Center, axis => axis.centerRaw = raw);

    public bool CaptureCenters()
    {
        // Without live axes nothing is captured, so no override may be made for it either.
        if (feed.AxisCount == 0 || EnsureControllerOverride() is not { } calibrations)
        {
            return false;
        }

        // The centres stay unrepaired: one may lie outside the old range and inside the range that is about to be captured.
        for (var axisIndex = 0; feed.ReadRaw(axisIndex) is { } raw; axisIndex++)
        {
            EnsureAxis(calibrations, axisIndex).centerRaw = raw;
            changes.TouchCalibration(axisIndex, CalibrationFields.Center);
        }

        Dirty = true;
        return true;
    }

    public bool BeginCapture()
    {
        if (feed.AxisCount == 0 || !profiles.EnsureEditableFromLiveData() || !CaptureCenters())
        {
            return false;
        }

        Array.Fill(_captureMin, AxisRange.RawMax);
        Array.Fill(_captureMax, AxisRange.RawMin);
        CaptureActive = true;
        CaptureCalibrationSample();
        return true;
    }

    public void CaptureCalibrationSample()
    {
        for (var axisIndex = 0; CaptureActive && feed.ReadRaw(axisIndex) is { } raw; axisIndex++)
        {
            _captureMin[axisIndex] = Math.Min(_captureMin[axisIndex], raw);
            _captureMax[axisIndex] = Math.Max(_captureMax[axisIndex], raw);
        }
    }

    public bool EndCapture()
    {
        var axisCount = CaptureActive ? feed.AxisCount : 0;
        CaptureActive = false;
        if (axisCount == 0 || Override is null)
        {
            return false;
        }

        for (var axisIndex = 0; axisIndex < axisCount; axisIndex++)
        {
            var (min, max) = (_captureMin[axisIndex], _captureMax[axisIndex]);
            var axis = EnsureAxis(Override, axisIndex);
            (axis.minRaw, axis.maxRaw) = max - min >= MinCapturedSpan ? (min, max) : (AxisRange.RawMin, AxisRange.RawMax);
            axis.Sanitize();
            changes.TouchCalibration(axisIndex, CalibrationFields.Range);
        }

        Dirty = true;
        feed.ResetSmoothing();
        return true;
    }

    /// <summary>
    /// The calibration to edit for a source axis of a profile. Two sources can go by one name: bind "Axis0" to source 1, and
    /// source 0 still falls back to "Axis0". A calibration follows its name to another source only when the name has left the old one.
    /// </summary>
    public static TarvixAxisCalibration EnsureAxis(TarvixControllerOverride calibrations, TarvixInputProfile profile, int axisIndex)
    {
        var name = ProfileEditor.LogicalAxisName(profile, axisIndex);
        var nameIsShared = calibrations.FindAxis(name) is { } namesake
            && name.Equals(ProfileEditor.LogicalAxisName(profile, namesake.axisIndex), StringComparison.OrdinalIgnoreCase);
        return nameIsShared && calibrations.FindAxis(axisIndex) is null
            ? calibrations.Add(new TarvixAxisCalibration(name, axisIndex))
            : calibrations.EnsureAxis(name, axisIndex);
    }

    private bool EditAndRepair(int axisIndex, CalibrationFields fields, Action<TarvixAxisCalibration> change) =>
        Edit(axisIndex, fields, axis =>
        {
            change(axis);
            axis.Sanitize();
        });

    private bool Edit(int axisIndex, CalibrationFields fields, Action<TarvixAxisCalibration> change)
    {
        if (EnsureControllerOverride() is not { } calibrations || !ControllerFeed.IsAxisIndex(axisIndex))
        {
            return false;
        }

        change(EnsureAxis(calibrations, axisIndex));
        changes.TouchCalibration(axisIndex, fields);
        Dirty = true;
        feed.ResetSmoothing(axisIndex);
        return true;
    }

    private TarvixAxisCalibration EnsureAxis(TarvixControllerOverride calibrations, int axisIndex) =>
        EnsureAxis(calibrations, profiles.Profile, axisIndex);
}
