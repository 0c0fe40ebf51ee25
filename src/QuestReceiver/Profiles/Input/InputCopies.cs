namespace Tarvix.Quest;

/// <summary>
/// Deep copies of bindings and calibrations, for work that must share nothing with the main thread, and copies of values into
/// the objects that a game may hold.
/// </summary>
internal static class InputCopies
{
    public static TarvixInputProfile Of(TarvixInputProfile profile) => new(
        profile.ProfileName,
        [.. profile.Axes.Select(binding => binding is null ? null : new TarvixInputProfile.AxisBinding(binding.name, binding.index))],
        [.. profile.Buttons.Select(binding => binding is null ? null : new TarvixInputProfile.ButtonBinding(binding.name, binding.index))],
        [.. profile.Hats.Select(binding => binding is null ? null : new TarvixInputProfile.HatBinding(binding.name, binding.index))]);

    public static TarvixControllerOverride Of(TarvixControllerOverride calibrations) => new()
    {
        schemaVersion = calibrations.schemaVersion,
        vendorId = calibrations.vendorId,
        productId = calibrations.productId,
        manufacturer = calibrations.manufacturer,
        productName = calibrations.productName,
        registryKey = calibrations.registryKey,
        baseProfileName = calibrations.baseProfileName,
        axes = [.. (calibrations.axes ?? []).Select(axis => axis?.Clone())],
    };

    /// <summary>
    /// The held profile with the bindings of another, where it can take them: a name cannot change, so a profile of another name
    /// is handed back in its place. Bindings keep their objects where both lists hold one at a position.
    /// </summary>
    public static TarvixInputProfile Into(TarvixInputProfile held, TarvixInputProfile values)
    {
        if (ReferenceEquals(held, values) || held.ProfileName != values.ProfileName)
        {
            return values;
        }

        held.ReplaceBindings(Into(held.Axes, values.Axes), Into(held.Buttons, values.Buttons), Into(held.Hats, values.Hats));
        return held;
    }

    /// <summary>The held calibrations with the values of others; each calibration of a source axis keeps its object.</summary>
    public static TarvixControllerOverride Into(TarvixControllerOverride held, TarvixControllerOverride values)
    {
        if (ReferenceEquals(held, values))
        {
            return held;
        }

        var kept = new HashSet<TarvixAxisCalibration>(ReferenceEqualityComparer.Instance);
        var axes = (values.axes ?? []).Select(axis => axis is null ? null : Into(held.FindAxis(axis.axisIndex), axis, kept)).ToArray();
        (held.schemaVersion, held.vendorId, held.productId) = (values.schemaVersion, values.vendorId, values.productId);
        (held.manufacturer, held.productName) = (values.manufacturer, values.productName);
        (held.registryKey, held.baseProfileName, held.axes) = (values.registryKey, values.baseProfileName, axes);
        return held;
    }

    private static T?[] Into<T>(T?[] held, T?[] values)
        where T : TarvixInputProfile.Binding
    {
        if (held.Length != values.Length)
        {
            return values;
        }

        for (var position = 0; position < values.Length; position++)
        {
            if (held[position] is { } binding && values[position] is { } value)
            {
                (binding.name, binding.index) = (value.name, value.index);
                values[position] = binding;
            }
        }

        return values;
    }

    // One held calibration takes the values of one calibration only, so that two never become one object.
    private static TarvixAxisCalibration Into(
        TarvixAxisCalibration? held, TarvixAxisCalibration values, HashSet<TarvixAxisCalibration> kept)
    {
        if (held is null || !kept.Add(held))
        {
            return values;
        }

        (held.controlName, held.axisIndex) = (values.controlName, values.axisIndex);
        (held.invert, held.deadzone) = (values.invert, values.deadzone);
        (held.minRaw, held.centerRaw, held.maxRaw) = (values.minRaw, values.centerRaw, values.maxRaw);
        (held.responseCurve, held.curveStrength, held.smoothingStrength) =
            (values.responseCurve, values.curveStrength, values.smoothingStrength);
        return held;
    }
}
