namespace Tarvix.Quest;

// The numbers of the sources are stored in profiles, and they equal those of the platform's GamepadAxis and GamepadButton.
public sealed partial class TarvixDirectGamepadSource
{
    public const int AxisTargetCount = 6;
    public const int ButtonTargetCount = 14;

    /// <summary>The assignment targets are the logical axes followed by the logical buttons.</summary>
    public const int TargetCount = AxisTargetCount + ButtonTargetCount;

    /// <summary>An axis as the application reads it.</summary>
    public enum LogicalAxis
    {
        LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger,
    }

    /// <summary>A physical control that can feed a logical axis.</summary>
    public enum AxisSource
    {
        LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger, DpadX, DpadY,
    }

    /// <summary>A button as the application reads it.</summary>
    public enum LogicalButton
    {
        DpadUp, DpadDown, DpadLeft, DpadRight, South, East, West, North, LeftShoulder, RightShoulder, LeftStick, RightStick, Start, Select,
    }

    /// <summary>A physical control that can feed a logical button.</summary>
    public enum ButtonSource
    {
        DpadUp, DpadDown, DpadLeft, DpadRight, South, East, West, North, LeftShoulder, RightShoulder, LeftStick, RightStick, Start, Select,
    }
}
