/*
 * Maps field by field between a unified profile and two other objects: an input profile with names
 * and source indices, and an override with the calibration of the axes. An axis entry carries both
 * halves, so taking a document apart needs ToProfile and ToOverride, and BuildUnifiedProfile joins
 * the halves again by source index. The lists go through ConvertPresent, which drops gaps and
 * builds new arrays.
 */
using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>Takes a unified profile apart into bindings and calibrations, and puts one together from them.</summary>
internal static class UnifiedProfileConverter
{
    /// <summary>
    /// Takes only names and indices; the calibration in the same axis entries comes out through
    /// ToOverride. If the fallback is blank too, CreateCustom supplies a name.
    /// </summary>
    public static TarvixInputProfile ToProfile(QuestUnifiedProfile document, string fallbackName) => TarvixInputProfile.CreateCustom(
        string.IsNullOrWhiteSpace(document.baseProfileName) ? fallbackName : document.baseProfileName,
        ConvertPresent(document.axes, axis => new TarvixInputProfile.AxisBinding(axis.logicalName, axis.sourceIndex)),
        ConvertPresent(document.buttons, button => new TarvixInputProfile.ButtonBinding(button.logicalName, button.sourceIndex)),
        ConvertPresent(document.hats, hat => new TarvixInputProfile.HatBinding(hat.logicalName, hat.sourceIndex)));

    /// <summary>
    /// The controller's ids, manufacturer and product name are not set here; the store's Prepare
    /// sets the identity and repairs the values before a save.
    /// </summary>
    public static TarvixControllerOverride ToOverride(QuestUnifiedProfile document, string fallbackRegistryKey, string profileName) => new()
    {
        registryKey = string.IsNullOrWhiteSpace(document.registryKey) ? fallbackRegistryKey : document.registryKey,
        baseProfileName = profileName,
        axes = ConvertPresent<QuestAxisProfileEntry, TarvixAxisCalibration?>(document.axes, ToCalibration),
    };

    /// <summary>
    /// Axis names come from the axes argument, not from profile.Axes, while buttons and hats come
    /// from the profile. Calibrations are found by source index, not by position: a binding at
    /// position 0 with index 3 gets the calibration of source 3.
    /// </summary>
    public static QuestUnifiedProfile BuildUnifiedProfile(
        TarvixInputProfile profile, TarvixInputProfile.AxisBinding?[] axes, TarvixControllerOverride calibrations) => new()
        {
            registryKey = calibrations.registryKey,
            baseProfileName = profile.ProfileName,
            axes = ConvertPresent(axes, axis => ToEntry(axis, calibrations.FindAxis(axis.index))),
            buttons = ConvertPresent(profile.Buttons, ToControlBinding),
            hats = ConvertPresent(profile.Hats, ToControlBinding),
        };

    /// <summary>
    /// The cast keeps the curve's number, here and in ToEntry, so renumbering TarvixResponseCurve
    /// would change the meaning of existing profiles.
    /// </summary>
    private static TarvixAxisCalibration ToCalibration(QuestAxisProfileEntry entry) => new(entry.logicalName, entry.sourceIndex)
    {
        minRaw = entry.minRaw,
        centerRaw = entry.centerRaw,
        maxRaw = entry.maxRaw,
        invert = entry.invert,
        deadzone = entry.deadzone,
        responseCurve = (TarvixResponseCurve)entry.responseCurve,
        curveStrength = entry.curveStrength,
        smoothingStrength = entry.smoothingStrength,
    };

    private static QuestAxisProfileEntry ToEntry(TarvixInputProfile.AxisBinding binding, TarvixAxisCalibration? calibration)
    {
        // An axis without a calibration has no deadzone, and saving must not give it one.
        calibration ??= new TarvixAxisCalibration { deadzone = 0 };
        return new QuestAxisProfileEntry
        {
            logicalName = binding.name ?? "",
            sourceIndex = binding.index,
            minRaw = calibration.minRaw,
            centerRaw = calibration.centerRaw,
            maxRaw = calibration.maxRaw,
            invert = calibration.invert,
            deadzone = calibration.deadzone,
            responseCurve = (int)calibration.responseCurve,
            curveStrength = calibration.curveStrength,
            smoothingStrength = calibration.smoothingStrength,
        };
    }

    private static QuestControlBinding ToControlBinding(TarvixInputProfile.Binding binding) => new(binding.name, binding.index);

    /// <summary>
    /// OfType skips null, so later entries move up: [A, null, B] becomes [A, B], and B goes from
    /// position 2 to 1.
    /// </summary>
    private static TResult[] ConvertPresent<T, TResult>(T?[] entries, Func<T, TResult> convert) => [.. entries.OfType<T>().Select(convert)];
}
