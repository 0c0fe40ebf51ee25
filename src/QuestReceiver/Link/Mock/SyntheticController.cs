using static Tarvix.Quest.TarvixMockControllerPreset;

namespace Tarvix.Quest;

/// <summary>A made-up controller: who it is, which controls it has, and how they move by themselves.</summary>
internal readonly record struct SyntheticController(
    int VendorId, int ProductId, string Manufacturer, string ProductName, int Axes, byte Hats = 1)
{
    private const int MockVendorId = 0xCAFE;
    private const string MockManufacturer = "Tarvix Mock";
    private const byte ButtonBytes = 2;

    // Every axis swings at its own pace, and stays just short of its ends.
    private const double BaseHertz = 0.18;
    private const double HertzPerAxis = 0.055;
    private const double PhasePerAxis = 0.85;
    private const double Amplitude = 0.48;

    private const int PressedButtons = 4;
    private const int HatStepsPerSecond = 2;

    public static SyntheticController DefaultCustom => new(MockVendorId, 0x10FF, MockManufacturer, "Custom Controller", 5);

    public byte AxisCount => (byte)Math.Clamp(Axes, 1, TarvixQuestFrame.MaxAxes);

    /// <param name="custom">What the custom preset, and any undefined one, stands for.</param>
    public static SyntheticController Of(TarvixMockControllerPreset preset, SyntheticController custom) => preset switch
    {
        DjiFpvRemoteController2 => new(0x2CA3, 0x1020, "DJI", "C5", 5),
        GenericJoystick => new(MockVendorId, 0x1001, MockManufacturer, "Generic Joystick Test Device", 8),
        GenericHotas => new(MockVendorId, 0x1002, MockManufacturer, "Generic HOTAS Test Device", 6),
        GenericGamepad => new(MockVendorId, 0x1003, MockManufacturer, "Generic Gamepad Test Device", 6),
        GenericYoke => new(MockVendorId, 0x1004, MockManufacturer, "Generic Yoke Test Device", 8),
        GenericThrottleQuadrant => new(MockVendorId, 0x1005, MockManufacturer, "Generic Throttle Quadrant Test Device", 8, Hats: 0),
        GenericRudderPedals => new(MockVendorId, 0x1006, MockManufacturer, "Generic Rudder Pedals Test Device", 3, Hats: 0),
        GenericSteeringWheel => new(MockVendorId, 0x1007, MockManufacturer, "Generic Steering Wheel Test Device", 5),
        _ => custom,
    };

    public TarvixControllerIdentity BuildIdentity() =>
        new(ushort.CreateSaturating(VendorId), ushort.CreateSaturating(ProductId), Manufacturer, ProductName);

    /// <summary>Fills a frame with the controls as they stand after some seconds. The sender adds sequence and timestamp.</summary>
    public void Sample(TarvixQuestFrame frame, double seconds, bool animateAxes = true, bool toggleButtons = true, bool rotateHat = true)
    {
        frame.Clear();
        (frame.AxisCount, frame.ButtonByteCount, frame.HatCount) = (AxisCount, ButtonBytes, Hats);
        for (var axis = 0; axis < AxisCount; axis++)
        {
            var swing = animateAxes ? Math.Sin(PhasePerAxis * axis + Math.Tau * seconds * (HertzPerAxis * axis + BaseHertz)) : 0;
            frame.Axes[axis] = (ushort)Math.Round((swing * Amplitude + 0.5) * ushort.MaxValue);
        }

        // A second of rest, then each of the first buttons for a second.
        if (toggleButtons && (int)((long)seconds % (PressedButtons + 1)) is > 0 and var turn)
        {
            frame.Buttons[0] = (byte)(1 << (turn - 1));
        }

        if (rotateHat && Hats > 0)
        {
            frame.Hats[0] = (byte)((long)(seconds * HatStepsPerSecond) % (TarvixQuestFrame.HatCentered + 1));
        }
    }
}
