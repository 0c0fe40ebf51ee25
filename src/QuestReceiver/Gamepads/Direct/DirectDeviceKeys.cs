using System.Globalization;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The keys that recognise a physical controller across restarts. Stored data hangs on them, so they must never change.</summary>
internal static class DirectDeviceKeys
{
    private const ulong FnvOffsetBasis = 0xCBF29CE484222325;
    private const ulong FnvPrime = 0x100000001B3;

    public static string BuildFingerprint(Gamepad gamepad)
    {
        var device = gamepad.Description;
        return $"{device.Layout}|{device.InterfaceName}|{device.Manufacturer}|{device.Product}|{device.DisplayName}";
    }

    /// <summary>The 64-bit FNV-1a hash of the text in little-endian UTF-16.</summary>
    public static string ComputeStableHash(string text)
    {
        var hash = FnvOffsetBasis;
        foreach (var unit in text)
        {
            hash = (hash ^ (byte)unit) * FnvPrime;
            hash = (hash ^ (byte)(unit >> 8)) * FnvPrime;
        }

        return hash.ToString("X16", CultureInfo.InvariantCulture);
    }

    public static int GetDuplicateOrdinal(IGamepads gamepads, Gamepad gamepad) => gamepads.DuplicateOrdinal(gamepad, BuildFingerprint);

    /// <summary>What the user's choice of a gamepad is remembered by.</summary>
    public static string BuildSelectionKey(IGamepads gamepads, Gamepad gamepad) =>
        $"{ComputeStableHash(BuildFingerprint(gamepad))}:S{GetDuplicateOrdinal(gamepads, gamepad)}";

    /// <summary>The suffix of every preference that belongs to one controller.</summary>
    public static string BuildStorageDeviceKey(IGamepads gamepads, Gamepad gamepad)
    {
        var hash = ComputeStableHash(BuildFingerprint(gamepad));
        var ordinal = GetDuplicateOrdinal(gamepads, gamepad);
        return ordinal == 1 ? hash : $"{hash}_S{ordinal}";
    }
}
