namespace Tarvix.Quest;

/// <summary>The controllers that the mock S3 and the simulated board can pretend to carry.</summary>
public enum TarvixMockControllerPreset
{
    DjiFpvRemoteController2 = 0,
    GenericJoystick = 1,
    GenericHotas = 2,
    GenericGamepad = 3,
    GenericYoke = 4,
    GenericThrottleQuadrant = 5,
    GenericRudderPedals = 6,
    GenericSteeringWheel = 7,
    Custom = 8,
}
