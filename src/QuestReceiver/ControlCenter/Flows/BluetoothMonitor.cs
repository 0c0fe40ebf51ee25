namespace Tarvix.Quest;

/// <summary>The Horizon gamepad that the Bluetooth pages watch, and the highlighted row of their device list.</summary>
internal sealed class BluetoothMonitor(TarvixBluetoothDeviceSelection selection)
{
    public TarvixBluetoothDeviceSelection Selection => selection;

    public ListCursor Row { get; } = new(() => selection.ConnectedCount);

    /// <summary>The watched gamepad's name at the last sample; null when there was no gamepad.</summary>
    public string? CachedHorizonGamepadName { get; private set; }

    public void Sample()
    {
        selection.Refresh();
        CachedHorizonGamepadName = selection.ActiveGamepad is { } gamepad ? gamepad.Description.DisplayName ?? "" : null;
    }
}
