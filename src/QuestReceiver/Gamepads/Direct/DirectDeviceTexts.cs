/*
 * Builds the texts that describe gamepads, from a single identity line to the list and the detail
 * card. Identity feeds IdentityWithSlot, from which both larger texts take a device's line.
 * Nothing is kept between calls.
 */
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>How the Direct Gamepad pages describe a device.</summary>
internal static class DirectDeviceTexts
{
    public static string Identity(Gamepad gamepad) =>
        $"{gamepad.Description.Manufacturer.IfBlank("Unknown manufacturer")}"
        + $" • {gamepad.Description.Product.IfBlank(GamepadTexts.DisplayName(gamepad))} • {GamepadTexts.InterfaceAndLayout(gamepad)}";

    /// <summary>
    /// The ordinal tells apart controllers with equal fingerprints; the selection key carries the
    /// same number.
    /// </summary>
    public static string IdentityWithSlot(IGamepads gamepads, Gamepad gamepad) =>
        $"{Identity(gamepad)} • slot {DirectDeviceKeys.GetDuplicateOrdinal(gamepads, gamepad)}";

    public static string BuildSummary(IGamepads gamepads, Gamepad? active, int selectedIndex) => gamepads.Connected.Count == 0
        ? "No Horizon/Ambrel gamepads detected."
        : GamepadTexts.BuildList(gamepads, active, selectedIndex, gamepad => IdentityWithSlot(gamepads, gamepad));

    public static string BuildDetail(IGamepads gamepads, Gamepad gamepad, TarvixDirectGamepadSource source)
    {
        var isActive = gamepad == source.ActiveGamepad;
        var badge = isActive ? "<color=#15995A><b>ACTIVE INPUT SOURCE</b></color>" : "<color=#73869A><b>AVAILABLE</b></color>";
        // The profile name and storage labels of the source belong to its active gamepad, so
        // another device gets only the hint.
        var footer = isActive
            ? $"Active profile: <b>{RichText.Literal(source.ActiveProfileName)}</b>"
                + $"\nAssignment: {RichText.Literal(source.AssignmentStorageLabel)}"
                + $"\nCalibration: {RichText.Literal(source.CalibrationStorageLabel)}"
            : "SET ACTIVE loads this controller's own saved profiles, assignment and calibration.";
        return GamepadTexts.BuildCard(gamepads, gamepad, badge, IdentityWithSlot(gamepads, gamepad), footer);
    }
}
