namespace Tarvix.Quest;

/// <summary>Deep copies of bindings and calibrations, for work that must share nothing with the main thread.</summary>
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
}
