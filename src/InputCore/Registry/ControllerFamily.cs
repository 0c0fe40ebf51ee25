namespace Tarvix.InputCore;

/// <summary>The kind of controller that a built-in profile is made for.</summary>
public enum ControllerFamily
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
