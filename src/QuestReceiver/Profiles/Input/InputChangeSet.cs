namespace Tarvix.Quest;

/// <summary>The user's changes with their values, taken at one moment, to put on top of documents read from the disk. Immutable.</summary>
/// <param name="Profile">A copy of a whole profile that the user chose, which takes the place of the stored one; null without.</param>
internal sealed record InputChangeSet(
    IReadOnlyList<InputChangeSet.BindingChange> Bindings,
    IReadOnlyList<InputChangeSet.CalibrationChange> Calibrations,
    bool DropsCalibrations,
    TarvixInputProfile? Profile = null)
{
    public static InputChangeSet None { get; } = new([], [], DropsCalibrations: false);

    /// <summary>The source axes whose calibration the user removed, before any change of those below was made.</summary>
    public IReadOnlyList<int> RemovedCalibrations { get; init; } = [];

    public bool IsEmpty => Bindings.Count == 0 && Calibrations.Count == 0 && RemovedCalibrations.Count == 0 && !DropsCalibrations
        && Profile is null;

    /// <summary>
    /// Changes a profile and calibrations that are nobody else's: each field that the user set takes their value, and every
    /// other field keeps what it has. A binding at a position that the profile lacks has nothing to change.
    /// </summary>
    /// <returns>The profile changed, or a copy of the one that the user chose in its place.</returns>
    public TarvixInputProfile ApplyTo(TarvixInputProfile profile, TarvixControllerOverride calibrations)
    {
        profile = Profile is { } chosen ? InputCopies.Of(chosen) : profile;
        foreach (var change in Bindings)
        {
            change.ApplyTo(change.Kind switch
            {
                BindingKind.Axis => profile.Axes,
                BindingKind.Button => profile.Buttons,
                _ => profile.Hats,
            });
        }

        if (DropsCalibrations)
        {
            calibrations.axes = [];
        }

        // Every calibration of a removed axis goes, or the next one of it would be read in its place.
        if (RemovedCalibrations.Count > 0)
        {
            calibrations.axes = [.. (calibrations.axes ?? []).Where(axis => axis is null || !RemovedCalibrations.Contains(axis.axisIndex))];
        }

        // After the bindings, so that a calibration follows the name that the user gave its axis; after the removals, so that one
        // made again after a removal starts from the defaults, as it did in memory.
        foreach (var change in Calibrations)
        {
            change.ApplyTo(CalibrationEditor.EnsureAxis(calibrations, profile, change.AxisIndex));
        }

        return profile;
    }

    /// <summary>A binding that the user set, and what it binds now, or that the user removed, leaving a gap.</summary>
    public sealed record BindingChange(BindingKind Kind, int Position, string? Name, int SourceIndex, bool Removed = false)
    {
        public void ApplyTo(TarvixInputProfile.Binding?[] list)
        {
            if ((uint)Position >= (uint)list.Length)
            {
                return;
            }

            if (Removed)
            {
                list[Position] = null;
                return;
            }

            // A gap in what is stored takes a binding of the list's own kind.
            list[Position] ??= Kind switch
            {
                BindingKind.Axis => new TarvixInputProfile.AxisBinding(Name, SourceIndex),
                BindingKind.Button => new TarvixInputProfile.ButtonBinding(Name, SourceIndex),
                _ => new TarvixInputProfile.HatBinding(Name, SourceIndex),
            };
            TarvixInputProfile.TrySetBinding(list, Position, Name, SourceIndex);
        }
    }

    /// <summary>The fields of an axis's calibration that the user set, and their values, in a copy that nothing changes.</summary>
    public sealed record CalibrationChange(int AxisIndex, CalibrationFields Fields, TarvixAxisCalibration Values)
    {
        public void ApplyTo(TarvixAxisCalibration axis)
        {
            axis.minRaw = Fields.HasFlag(CalibrationFields.Min) ? Values.minRaw : axis.minRaw;
            axis.centerRaw = Fields.HasFlag(CalibrationFields.Center) ? Values.centerRaw : axis.centerRaw;
            axis.maxRaw = Fields.HasFlag(CalibrationFields.Max) ? Values.maxRaw : axis.maxRaw;
            axis.invert = Fields.HasFlag(CalibrationFields.Invert) ? Values.invert : axis.invert;
            axis.deadzone = Fields.HasFlag(CalibrationFields.Deadzone) ? Values.deadzone : axis.deadzone;
            (axis.responseCurve, axis.curveStrength) = Fields.HasFlag(CalibrationFields.Curve)
                ? (Values.responseCurve, Values.curveStrength)
                : (axis.responseCurve, axis.curveStrength);
            axis.smoothingStrength = Fields.HasFlag(CalibrationFields.Smoothing) ? Values.smoothingStrength : axis.smoothingStrength;

            // A centre from one range may lie outside the stored range beside it.
            axis.Sanitize();
        }
    }
}
