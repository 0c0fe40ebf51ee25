namespace Tarvix.Platform;

/// <summary>Sticks and the d-pad run from −1 to 1 with y up, triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    /// <summary>The left stick across, −1 left to 1 right.</summary>
    LeftStickX,

    /// <summary>The left stick up and down, −1 down to 1 up.</summary>
    LeftStickY,

    /// <summary>The right stick across, −1 left to 1 right.</summary>
    RightStickX,

    /// <summary>The right stick up and down, −1 down to 1 up.</summary>
    RightStickY,

    /// <summary>The left trigger, 0 at rest to 1 pulled fully.</summary>
    LeftTrigger,

    /// <summary>The right trigger, 0 at rest to 1 pulled fully.</summary>
    RightTrigger,

    /// <summary>The d-pad across, −1, 0 or 1, read from its left and right buttons.</summary>
    DpadX,

    /// <summary>The d-pad up and down, −1, 0 or 1 with up positive, read from its up and down buttons.</summary>
    DpadY,
}

/// <summary>The buttons of a standard gamepad, the face buttons named by where they sit rather than by their labels.</summary>
public enum GamepadButton
{
    /// <summary>The d-pad pushed up.</summary>
    DpadUp,

    /// <summary>The d-pad pushed down.</summary>
    DpadDown,

    /// <summary>The d-pad pushed left.</summary>
    DpadLeft,

    /// <summary>The d-pad pushed right.</summary>
    DpadRight,

    /// <summary>The lowest of the four face buttons.</summary>
    South,

    /// <summary>The face button on the right.</summary>
    East,

    /// <summary>The face button on the left.</summary>
    West,

    /// <summary>The highest of the four face buttons.</summary>
    North,

    /// <summary>The left bumper, above the left trigger.</summary>
    LeftShoulder,

    /// <summary>The right bumper, above the right trigger.</summary>
    RightShoulder,

    /// <summary>The left stick pushed in.</summary>
    LeftStick,

    /// <summary>The right stick pushed in.</summary>
    RightStick,

    /// <summary>The menu button right of centre, often labelled Start or Menu.</summary>
    Start,

    /// <summary>The button left of centre, labelled Select, Back, View or Share on various gamepads.</summary>
    Select,
}
