using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>The six axes of the gamepad that the S3 presents, and which source axis of a profile feeds each.</summary>
internal static class BluetoothOutput
{
    public const int AxisCount = 6;

    /// <summary>The sticks come first; the axes after them are triggers.</summary>
    public const int StickAxisCount = 4;

    public const int NoSource = -1;

    private static readonly (string Label, string[] Aliases)[] Axes =
    [
        ("Left Stick X", ["LeftX", "StickX", "X", "YokeX", "Steering"]),
        ("Left Stick Y", ["LeftY", "StickY", "Y", "YokeY"]),
        ("Right Stick X", ["RightX", "Twist", "Rudder", "Z", "Rz"]),
        ("Right Stick Y", ["RightY", "Dial", "Ry", "Rx", "Axis4"]),
        ("Left Trigger", ["LeftTrigger", "Slider", "Slider0", "LeftBrake", "Brake", "Prop0"]),
        ("Right Trigger", ["RightTrigger", "Throttle", "Throttle0", "Gas", "Accelerator"]),
    ];

    public static string GetBluetoothOutputAxisLabel(int outputAxis) =>
        outputAxis is >= 0 and < AxisCount ? Axes[outputAxis].Label : "Axis";

    /// <summary>Whether this is the fallback profile before anything was bound, whose controls pass through by index.</summary>
    public static bool IsUnboundGeneric(TarvixInputProfile profile) =>
        profile.Axes.Length == 0
        && profile.ProfileName.Equals(BuiltInProfileRegistry.GenericProfileName, StringComparison.OrdinalIgnoreCase);

    public static int ResolveBluetoothProfileSourceAxis(TarvixInputProfile profile, int outputAxis) =>
        ResolveBluetoothAxisSource(profile.Axes, outputAxis, IsUnboundGeneric(profile));

    /// <summary>By name, an earlier alias before an earlier binding; else by position. The source may be out of range.</summary>
    public static int ResolveBluetoothAxisSource(TarvixInputProfile.AxisBinding?[] bindings, int outputAxis, bool genericIndexFallback)
    {
        if (outputAxis < 0)
        {
            return NoSource;
        }

        foreach (var alias in outputAxis < AxisCount ? Axes[outputAxis].Aliases : [])
        {
            if (Array.Find(bindings, binding => alias.Equals(binding?.name, StringComparison.OrdinalIgnoreCase)) is { } named)
            {
                return named.index;
            }
        }

        // A gap in a list that a game handed over binds nothing.
        return outputAxis < bindings.Length ? bindings[outputAxis]?.index ?? NoSource
            : genericIndexFallback && outputAxis < AxisCount ? outputAxis
            : NoSource;
    }
}
