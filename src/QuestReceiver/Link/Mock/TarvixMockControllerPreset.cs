namespace Tarvix.Quest;

/// <summary>
/// The controllers that the mock S3 and the simulated board can pretend to carry. Each reports 16 buttons. The generic ones
/// have the vendor id 0xCAFE, the manufacturer "Tarvix Mock" and a product name by which a family template recognises them.
/// </summary>
public enum TarvixMockControllerPreset
{
    /// <summary>The DJI FPV Remote Controller 2 (DJI "C5", VID 0x2CA3 / PID 0x1020): 5 axes and a hat.</summary>
    DjiFpvRemoteController2 = 0,

    /// <summary>"Generic Joystick Test Device", product id 0x1001: 8 axes and a hat.</summary>
    GenericJoystick = 1,

    /// <summary>"Generic HOTAS Test Device", product id 0x1002: 6 axes and a hat.</summary>
    GenericHotas = 2,

    /// <summary>"Generic Gamepad Test Device", product id 0x1003: 6 axes and a hat.</summary>
    GenericGamepad = 3,

    /// <summary>"Generic Yoke Test Device", product id 0x1004: 8 axes and a hat.</summary>
    GenericYoke = 4,

    /// <summary>"Generic Throttle Quadrant Test Device", product id 0x1005: 8 axes, no hat.</summary>
    GenericThrottleQuadrant = 5,

    /// <summary>"Generic Rudder Pedals Test Device", product id 0x1006: 3 axes, no hat.</summary>
    GenericRudderPedals = 6,

    /// <summary>"Generic Steering Wheel Test Device", product id 0x1007: 5 axes and a hat.</summary>
    GenericSteeringWheel = 7,

    /// <summary>Ids, names and axis count of the mock's Custom settings, and a hat; any undefined value counts as this.</summary>
    Custom = 8,
}
