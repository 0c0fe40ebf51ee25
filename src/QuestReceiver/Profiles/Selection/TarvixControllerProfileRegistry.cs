using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>Picks the built-in profile for a controller, in the headset's own types.</summary>
public static class TarvixControllerProfileRegistry
{
    /// <summary>DJI's USB vendor id, 0x2CA3.</summary>
    public const ushort DjiVendorId = BuiltInProfileRegistry.DjiVendorId;

    /// <summary>The remote's USB product id, 0x1020: with <see cref="DjiVendorId"/> it selects the one exact profile.</summary>
    public const ushort DjiFpvRemoteController2ProductId = BuiltInProfileRegistry.DjiFpvRemoteController2ProductId;

    /// <summary>The exact profile and the seven family templates; the generic index map is not counted.</summary>
    public const int BuiltInProfileCount = BuiltInProfileRegistry.BuiltInProfileCount;

    /// <inheritdoc cref="BuiltInProfileRegistry.Select"/>
    public static TarvixProfileSelection Select(TarvixControllerIdentity? identity)
    {
        identity ??= TarvixControllerIdentity.Unknown;
        var selection = BuiltInProfileRegistry.Select(new ControllerIdentityInfo
        {
            VendorId = identity.VendorId,
            ProductId = identity.ProductId,
            Manufacturer = identity.Manufacturer,
            ProductName = identity.ProductName,
        });
        return new TarvixProfileSelection(
            ConvertProfile(selection.Profile),
            (TarvixControllerFamily)selection.Family,
            (TarvixProfileMatchKind)selection.MatchKind,
            selection.RegistryKey);
    }

    /// <summary>A new profile with the name and the bindings of one of the input core's.</summary>
    public static TarvixInputProfile ConvertProfile(InputProfileDefinition source) =>
        new(source.ProfileName, Convert(source.Axes), Convert(source.Buttons), Convert(source.Hats));

    internal static TarvixInputProfile.AxisBinding[] Convert(AxisBinding[] axes) =>
        Array.ConvertAll(axes, axis => new TarvixInputProfile.AxisBinding(axis.Name, axis.Index));

    internal static TarvixInputProfile.ButtonBinding[] Convert(ButtonBinding[] buttons) =>
        Array.ConvertAll(buttons, button => new TarvixInputProfile.ButtonBinding(button.Name, button.Index));

    internal static TarvixInputProfile.HatBinding[] Convert(HatBinding[] hats) =>
        Array.ConvertAll(hats, hat => new TarvixInputProfile.HatBinding(hat.Name, hat.Index));
}
