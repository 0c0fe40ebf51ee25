namespace Tarvix.Quest;

/// <summary>The kind of controller a built-in profile is made for, told by key words in its USB names; the input core's values.</summary>
public enum TarvixControllerFamily
{
    /// <summary>Nothing recognised, so the generic index map is in use; also the family of a profile chosen by hand.</summary>
    Unknown = 0,

    /// <summary>The DJI FPV Remote Controller 2, recognised by its vendor and product id alone.</summary>
    FlightRemote = 1,

    /// <summary>A flight stick without a throttle, by a key word such as "joystick" in its names.</summary>
    Joystick = 2,

    /// <summary>A stick with a throttle, by a key word such as "hotas"; this family's key words are tried first.</summary>
    HOTAS = 3,

    /// <summary>By a key word such as "gamepad" in its names.</summary>
    Gamepad = 4,

    /// <summary>By "yoke" in its names.</summary>
    Yoke = 5,

    /// <summary>Throttle levers without a stick, by "throttle" or "quadrant" in its names.</summary>
    ThrottleQuadrant = 6,

    /// <summary>By "rudder" or "pedals" in its names, even beside "wheel".</summary>
    RudderPedals = 7,

    /// <summary>By a key word such as "wheel" in its names.</summary>
    SteeringWheel = 8,
}
