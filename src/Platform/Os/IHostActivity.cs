namespace Tarvix.Platform;

/// <summary>Starts the system's own screens by intent action.</summary>
public interface IHostActivity
{
    const string BluetoothSettings = "android.settings.BLUETOOTH_SETTINGS";
    const string GeneralSettings = "android.settings.SETTINGS";

    /// <summary>Whether anything on this machine handles the action.</summary>
    bool Resolves(string action);

    /// <summary>Opens the action's screen; throws when nothing handles it.</summary>
    void Start(string action);
}
