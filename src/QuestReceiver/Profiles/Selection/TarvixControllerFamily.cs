namespace Tarvix.Quest;

/// <summary>The kind of controller that a built-in profile is made for; the values are the input core's.</summary>
public enum TarvixControllerFamily
{
    Unknown = 0,
    FlightRemote = 1,
    Joystick = 2,
    HOTAS = 3,
    Gamepad = 4,
    Yoke = 5,
    ThrottleQuadrant = 6,
    RudderPedals = 7,
    SteeringWheel = 8,
}
