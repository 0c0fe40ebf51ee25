namespace Tarvix.Platform;

/// <summary>The gamepads that the system exposes.</summary>
public interface IGamepads
{
    /// <summary>The connected gamepads, oldest first. One that is plugged in again is a new object.</summary>
    IReadOnlyList<Gamepad> Connected { get; }

    /// <summary>The gamepad most recently connected or used.</summary>
    Gamepad? Current { get; }
}
