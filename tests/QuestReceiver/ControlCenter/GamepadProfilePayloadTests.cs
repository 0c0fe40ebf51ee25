/*
 * Checks the byte array that GamepadProfilePayload.Build makes from an input profile, by reading
 * single bytes at fixed offsets. Each test builds a profile, passes it through the Build helper
 * and compares source indices, where 0xFF means that nothing is bound. The offsets depend on each
 * other: six axis records of 11 bytes from offset 12 end where the buttons begin, 12 + 6 × 11 =
 * 78.
 */
using System.Buffers.Binary;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class GamepadProfilePayloadTests
{
    private const int Hat = 10;
    private const int FirstAxis = 12;
    private const int FirstButton = 78;

    [Fact]
    public void The_unbound_generic_profile_passes_everything_through_by_index()
    {
        var payload = Build(TarvixInputProfile.CreateGeneric());

        Assert.Equal([0, 1, 2, 3, 4, 5], Sources(payload));
        Assert.Equal(0, payload[Hat]);
        Assert.Equal(Enumerable.Range(0, 32), payload[FirstButton..].Select(source => (int)source));
    }

    [Fact]
    public void Axes_go_by_alias_then_by_position_and_what_is_unbound_stays_unmapped()
    {
        // Axis 0 takes "x" by alias although "Throttle" stands first, axis 5 takes "Throttle" by
        // alias, and axis 1 falls back to the second binding, which is 0.
        var payload = Build(new TarvixInputProfile("Mine", [new("Throttle", 3), new("x", 0)], [], []));
        Assert.Equal([0, 0, 0xFF, 0xFF, 0xFF, 3], Sources(payload));
        Assert.All([payload[Hat], .. payload[FirstButton..]], source => Assert.Equal(0xFF, source));

        // No alias claims axis 1, so it takes the second binding, 9; the third binding's source 16
        // ends as 0xFF.
        payload = Build(new TarvixInputProfile("Mine", [new("Steering", 7), new("StickX", 9), new("Twist", 16)], [], []));
        Assert.Equal([9, 9, 0xFF, 0xFF, 0xFF, 0xFF], Sources(payload));
    }

    [Theory]
    [InlineData(5_000_000_000, uint.MaxValue)]
    [InlineData(-1, 0u)]
    public void Values_out_of_range_are_clamped(long revision, uint sent)
    {
        // Sources 200 and -4 become 127 and 0, hat 7 becomes 3, and the third button, which has no
        // binding, stays 0xFF.
        var payload = Build(new TarvixInputProfile("Mine", [], [new("A", 200), new("B", -4)], [new("Hat", 7)]), revision);

        Assert.Equal(sent, BinaryPrimitives.ReadUInt32LittleEndian(payload.AsSpan(4)));
        Assert.Equal(3, payload[Hat]);
        Assert.Equal([127, 0, 0xFF], payload[FirstButton..][..3]);
    }

    [Theory]
    [InlineData(0.025f, 2, 2)]
    [InlineData(0.035f, 4, 4)]
    [InlineData(0.005f, 0, 0)]
    [InlineData(0.125f, 12, 12)]
    [InlineData(1.5f, 95, 100)]
    public void Fractions_become_percentages_with_halves_to_even(float fraction, byte deadzone, byte strength)
    {
        // One fraction feeds all three settings, so 1.5 shows their separate ceilings: 95 for the
        // deadzone, 100 for both strengths.
        var calibration = new TarvixAxisCalibration { deadzone = fraction, curveStrength = fraction, smoothingStrength = fraction };

        var payload = Build(TarvixInputProfile.CreateGeneric(), calibration: calibration);

        Assert.Equal([deadzone, strength, strength], payload[(FirstAxis + 8)..][..3]);
    }

    private static byte[] Build(TarvixInputProfile profile, long revision = 0, TarvixAxisCalibration? calibration = null) =>
        GamepadProfilePayload.Build(new TarvixControllerIdentity(1, 2, "Maker", "Stick"), revision, profile, _ => calibration);

    private static int[] Sources(byte[] payload) => [.. Enumerable.Range(0, 6).Select(axis => (int)payload[FirstAxis + 11 * axis])];
}
