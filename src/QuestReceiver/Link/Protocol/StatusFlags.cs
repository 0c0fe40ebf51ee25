namespace Tarvix.Quest;

/// <summary>The bits of the flags byte in a status reply.</summary>
internal static class StatusFlags
{
    public const byte BleConnected = 1 << 1;
    public const byte UdpRuntimeActive = 1 << 3;
    public const byte Valid = 1 << 7;

    /// <summary>Where the two bits of the BLE output profile lie.</summary>
    public const int BleOutputShift = 4;

    public const int BleOutputMask = 0b11;
}
