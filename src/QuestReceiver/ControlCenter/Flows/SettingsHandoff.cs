/*
 * Opens the Bluetooth settings, or the general ones where those do not resolve, and keeps a flag
 * for each path that led there. Both public openers go through Open, which sets the caller's flag
 * by reference, and the Take methods read it back when SessionResume handles regained focus. The
 * flags stay apart because the two returns refresh different things.
 */
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Opens the Horizon Bluetooth settings and remembers for which path, so that the return refreshes the right things.</summary>
internal sealed class SettingsHandoff(IPageContext context, IOperatingSystem system, Log log)
{
    private bool _bluetoothSettingsHandoff;
    private bool _directGamepadSettingsHandoff;

    public void OpenHorizonBluetoothSettings() => Open(
        ref _bluetoothSettingsHandoff,
        "Opened Horizon Bluetooth settings. Pair/connect Tarvix Gamepad, then return to Tarvix.",
        "[Tarvix Quest] Bluetooth settings intent failed: ");

    public void OpenDirectGamepadBluetoothSettings() => Open(
        ref _directGamepadSettingsHandoff,
        "Opened Horizon Bluetooth settings. Pair/connect a Bluetooth gamepad directly with Quest, then return to Padmora.",
        "[Tarvix Padmora] Direct Gamepad Bluetooth settings intent failed: ");

    /// <summary>True once after the Bluetooth pages opened the settings.</summary>
    public bool TakeBluetoothReturn() => Take(ref _bluetoothSettingsHandoff);

    /// <summary>True once after the Direct Gamepad devices page opened the settings.</summary>
    public bool TakeDirectGamepadReturn() => Take(ref _directGamepadSettingsHandoff);

    /// <summary>
    /// Clears the flag as it reads it, so one hand-off yields true once and then false until the
    /// settings are opened again.
    /// </summary>
    private static bool Take(ref bool returnFlag)
    {
        var wasSet = returnFlag;
        returnFlag = false;
        return wasSet;
    }

    private void Open(ref bool returnFlag, string openedMessage, string warningPrefix)
    {
        try
        {
            var activity = system.Activity ?? throw new InvalidOperationException("Ambrel Android activity is not available.");
            var hasBluetoothSettings = activity.Resolves(IHostActivity.BluetoothSettings);
            // Set before the start, so that the flag already stands when focus leaves and returns.
            // The fallback to general settings counts as a hand-off too.
            returnFlag = true;
            activity.Start(hasBluetoothSettings ? IHostActivity.BluetoothSettings : IHostActivity.GeneralSettings);
            context.ActionMessage = hasBluetoothSettings
                ? openedMessage
                : "Bluetooth-specific settings were unavailable, so Horizon Settings was opened instead.";
        }
        catch (Exception exception)
        {
            // A missing activity and a failed start both end here. Without the reset, the next
            // focus gain would pass for a return from the settings.
            returnFlag = false;
            context.ActionMessage = $"Could not open Horizon Bluetooth settings: {exception.Message}";
            log.Warning(warningPrefix + exception.Message);
        }

        context.RefreshUi();
    }
}
