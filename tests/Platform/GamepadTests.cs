/*
 * Checks how one scripted stick position reads axis by axis and as a whole.
 */
namespace Tarvix.Tests;

public sealed class GamepadTests
{
    [Fact]
    public void A_stick_has_a_radial_dead_zone_when_read_whole_and_one_per_axis_otherwise()
    {
        var gamepad = new ScriptedGamepads().Plug();
        gamepad.Move(GamepadAxis.LeftStickX, 0.1f);
        gamepad.Move(GamepadAxis.LeftStickY, -1f);

        Assert.Equal((0f, -1f), (gamepad.Read(GamepadAxis.LeftStickX), gamepad.Read(GamepadAxis.LeftStickY)));
        // The position is about 1.005 long, so at length 1 its X is 0.1 / 1.005 = 0.0995.
        Assert.Equal(0.0995f, gamepad.LeftStick.X, 0.001f);
        Assert.Equal(1f, gamepad.LeftStick.Length(), 0.001f);
    }
}
