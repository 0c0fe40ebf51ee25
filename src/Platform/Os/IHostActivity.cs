namespace Tarvix.Platform;

/// <summary>Starts the system's own screens by intent action.</summary>
public interface IHostActivity
{
    /// <summary>The system's Bluetooth settings, where a gamepad is paired; a desktop host opens its own program for them.</summary>
    const string BluetoothSettings = "android.settings.BLUETOOTH_SETTINGS";

    /// <summary>The system's main settings, for a host whose Bluetooth settings do not resolve.</summary>
    const string GeneralSettings = "android.settings.SETTINGS";

    /// <summary>Whether anything on this machine handles the action.</summary>
    bool Resolves(string action);

    /// <summary>Opens the action's screen; throws when nothing handles it.</summary>
    void Start(string action);
}
