using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Looks gamepads up in the platform's list, where two are the same only when they are the same object.</summary>
internal static class GamepadList
{
    public static Gamepad? At(this IGamepads gamepads, int index) =>
        (uint)index < gamepads.Connected.Count ? gamepads.Connected[index] : null;

    /// <summary>The gamepad's position in the list, or −1.</summary>
    public static int IndexOf(this IGamepads gamepads, Gamepad? gamepad)
    {
        var connected = gamepads.Connected;
        for (var i = 0; i < connected.Count; i++)
        {
            if (connected[i] == gamepad)
            {
                return i;
            }
        }

        return -1;
    }

    public static bool IsConnected(this IGamepads gamepads, Gamepad? gamepad) => gamepads.IndexOf(gamepad) >= 0;

    /// <summary>The first gamepad whose key is the given one.</summary>
    public static Gamepad? FindByKey(this IGamepads gamepads, string key, Func<IGamepads, Gamepad, string> keyOf) =>
        gamepads.Connected.FirstOrDefault(gamepad => keyOf(gamepads, gamepad) == key);

    /// <summary>Which of the gamepads with its fingerprint this one is, counting from 1 in the order of the list.</summary>
    public static int DuplicateOrdinal(this IGamepads gamepads, Gamepad gamepad, Func<Gamepad, string> fingerprintOf)
    {
        var fingerprint = fingerprintOf(gamepad);
        var count = 0;
        foreach (var other in gamepads.Connected)
        {
            count += fingerprintOf(other) == fingerprint ? 1 : 0;
            if (other == gamepad)
            {
                break;
            }
        }

        return Math.Max(count, 1);
    }
}
