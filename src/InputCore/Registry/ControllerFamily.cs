namespace Tarvix.InputCore;

/// <summary>The kind of controller that a built-in profile is made for.</summary>
public enum ControllerFamily
{
    /// <summary>No family: the generic index map.</summary>
    Unknown = 0,

    /// <summary>A drone's remote controller; only the exact profile is of this family.</summary>
    FlightRemote = 1,

    /// <summary>A flight stick on its own.</summary>
    Joystick = 2,

    /// <summary>A flight stick and a throttle used together.</summary>
    HOTAS = 3,

    /// <summary>A pad with two sticks, two triggers and a d-pad.</summary>
    Gamepad = 4,

    /// <summary>An aircraft yoke, often with throttle, prop and mixture levers.</summary>
    Yoke = 5,

    /// <summary>A bank of throttle levers without a stick.</summary>
    ThrottleQuadrant = 6,

    /// <summary>Rudder pedals with toe brakes.</summary>
    RudderPedals = 7,

    /// <summary>A racing wheel, often with pedals.</summary>
    SteeringWheel = 8,
}
