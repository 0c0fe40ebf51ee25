using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Reads the sticks of a Horizon gamepad in the way that the user chose, and remembers the choice.</summary>
internal sealed class StickReader(PreferenceStore preferences)
{
    public const string RightStickReadModePrefKey = "TarvixQuest.RightStickReadMode";

    public RightStickReadMode Mode { get; private set; } = LoadRightStickReadMode(preferences);

    /// <summary>Reads the choice again, once the stored preferences can be read; one made meanwhile stands.</summary>
    public void TakeStoredMode() => Mode = LoadRightStickReadMode(preferences);

    public void SetRightStickReadMode(RightStickReadMode mode)
    {
        Mode = mode;
        preferences.SetInt(RightStickReadModePrefKey, (int)mode);
        preferences.SaveSoon(SaveKind.Unattended);
    }

    /// <summary>
    /// How the save of the choice is going while it is not on the disk yet; null once it is, and while a save that may yet end
    /// at once has said nothing.
    /// </summary>
    public string? SavingNotice => !preferences.IsUnsaved(RightStickReadModePrefKey)
        ? null
        : preferences.SavingNotice ?? (preferences.SaveError is { } error ? $"Not written to storage yet: {error}" : null);

    public string GetStickReadModeLabel() => Mode == RightStickReadMode.StandardVector2 ? "STANDARD VECTOR2" : "INDEPENDENT AXES";

    public Vector2 ReadLeftStick(Gamepad gamepad) => Mode == RightStickReadMode.StandardVector2
        ? gamepad.LeftStick
        : new Vector2(gamepad.Read(GamepadAxis.LeftStickX), gamepad.Read(GamepadAxis.LeftStickY));

    public Vector2 ReadRightStick(Gamepad gamepad) => Mode == RightStickReadMode.StandardVector2
        ? gamepad.RightStick
        : new Vector2(gamepad.Read(GamepadAxis.RightStickX), gamepad.Read(GamepadAxis.RightStickY));

    private static RightStickReadMode LoadRightStickReadMode(PreferenceStore preferences) =>
        preferences.GetInt(RightStickReadModePrefKey) == (int)RightStickReadMode.StandardVector2
            ? RightStickReadMode.StandardVector2
            : RightStickReadMode.IndependentAxes;
}
