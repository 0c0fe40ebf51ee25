/*
 * Checks how a controller's identity selects a built-in profile: by exact USB ids first, then by
 * words in its names, and finally by a generic fallback. It also checks that callers cannot alter
 * the registry through a returned profile, and how button lists are numbered.
 */
using Tarvix.InputCore;

namespace Tarvix.Tests;

public sealed class BuiltInProfileRegistryTests
{
    /// <summary>
    /// Several rows fit more than one family, and these fix the order of the checks. "Joystick and
    /// Throttle" must become HOTAS before joystick or throttle is tried, "Yoke with Throttle" a
    /// yoke, and "G29 Pedals" pedals although "G29 Racing Wheel" is a wheel. In the first row the
    /// ids win over the product name "Gamepad".
    /// </summary>
    [Theory]
    [InlineData(0x1020, "DJI", "Gamepad", ControllerFamily.FlightRemote, "usb:2CA3:1020", "DJI FPV Remote Controller 2")]
    [InlineData(0x1021, "DJI", "C5", ControllerFamily.Unknown, "fallback:generic", "Generic Index Map")]
    [InlineData(0, "", "", ControllerFamily.Unknown, "fallback:generic", "Generic Index Map")]
    [InlineData(0, "Generic", "HOTAS", ControllerFamily.HOTAS, "family:hotas", "Generic HOTAS Template")]
    [InlineData(0, "", "Joystick and Throttle", ControllerFamily.HOTAS, "family:hotas", "Generic HOTAS Template")]
    [InlineData(0, "", "Yoke with Throttle", ControllerFamily.Yoke, "family:yoke", "Generic Yoke Template")]
    [InlineData(0, "", "G29 Pedals", ControllerFamily.RudderPedals, "family:rudder", "Generic Rudder Pedals Template")]
    [InlineData(0, "", "G29 Racing Wheel", ControllerFamily.SteeringWheel, "family:wheel", "Generic Steering Wheel Template")]
    [InlineData(0, "", "Throttle", ControllerFamily.ThrottleQuadrant, "family:throttle", "Generic Throttle Quadrant Template")]
    [InlineData(0, null, "  Xbox Wireless Controller ", ControllerFamily.Gamepad, "family:gamepad", "Generic Gamepad Template")]
    [InlineData(0, "Flight", "Stick", ControllerFamily.Joystick, "family:joystick", "Generic Joystick Template")]
    public void Ids_come_first_then_the_families_in_their_order(
        ushort productId, string? manufacturer, string product, ControllerFamily family, string key, string profileName)
    {
        var selection = BuiltInProfileRegistry.Select(new ControllerIdentityInfo
        {
            VendorId = 0x2CA3,
            ProductId = productId,
            Manufacturer = manufacturer!,
            ProductName = product,
            SerialNumber = "yoke",
        });

        // The kind follows from the family in these rows, as the only flight remote is the one
        // found by its ids.
        var matchKind = family switch
        {
            ControllerFamily.FlightRemote => ProfileMatchKind.ExactUsb,
            ControllerFamily.Unknown => ProfileMatchKind.GenericFallback,
            _ => ProfileMatchKind.FamilyTemplate,
        };
        Assert.Equal((family, matchKind, key), (selection.Family, selection.MatchKind, selection.RegistryKey));
        Assert.Equal(profileName, selection.Profile.ProfileName);
    }

    [Fact]
    public void Callers_may_change_what_they_get()
    {
        // Changes the profile of one selection; the next selection must still hand out the
        // original name, so profiles cannot be shared between calls.
        BuiltInProfileRegistry.Select(new() { ProductName = "HOTAS" }).Profile.Axes[0].Name = "Changed";

        Assert.Equal("StickX", BuiltInProfileRegistry.Select(new() { ProductName = "HOTAS" }).Profile.Axes[0].Name);
        Assert.Equal("fallback:generic", BuiltInProfileRegistry.Select(null).RegistryKey);
    }

    /// <summary>
    /// Only the first button takes the given name, and a blank one falls back to Button1. Later
    /// names count on from 2 while indexes start at 0, so Button3 has index 2. A negative count
    /// gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(-3, "Trigger", "")]
    [InlineData(2, "  ", "Button1=0 Button2=1")]
    [InlineData(3, "Trigger", "Trigger=0 Button2=1 Button3=2")]
    public void Buttons_are_named_from_one_and_indexed_from_zero(int count, string firstName, string expected) =>
        Assert.Equal(expected, string.Join(' ', BuiltInProfileRegistry.Buttons(count, firstName).Select(b => $"{b.Name}={b.Index}")));
}
