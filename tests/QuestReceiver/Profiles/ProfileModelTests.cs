/*
 * Checks the documents behind the input without a scene or a receiver: how a calibration is found
 * or made, how bad values are repaired, how names resolve, and which profile the registry selects.
 * Tests build a profile or calibration directly, change it through its own methods and compare
 * what it then holds. The expected values spell out the precedence and clamping rules that readers
 * of saved documents depend on.
 */
using System.Reflection;
using Tarvix.InputCore;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class ProfileModelTests
{
    [Theory]
    [InlineData("Throttle", 3, "Throttle@3 Dial@4")]
    [InlineData("", 4, "throttle@5 Dial@4")]
    [InlineData("Rudder", 4, "throttle@5 Rudder@4")]
    [InlineData("Rudder", 6, "throttle@5 Dial@4 Rudder@6")]
    [InlineData("Dial", 5, "Dial@5 Dial@4")]
    public void The_calibration_to_edit_is_the_one_that_reads_find(string name, int index, string expected)
    {
        // The index is looked up first and the name, ignoring case, second. Throttle at 3 finds no
        // index 3, so the entry of that name moves there; Dial at 5 renames the entry at 5
        // although another one is called Dial. A blank name leaves the found entry's name alone,
        // and an entry is added when neither matches.
        var document = new TarvixControllerOverride { axes = [new("throttle", 5), null, new("Dial", 4)] };

        var calibration = document.EnsureAxis(name, index);

        Assert.Same(calibration, document.FindAxis(index));
        Assert.Equal(expected, string.Join(' ', document.Calibrations.Select(axis => $"{axis.controlName}@{axis.axisIndex}")));
    }

    [Theory]
    [InlineData(500, 500, 501, 1.5f, 0, 500, 65535, 0.95f)]
    [InlineData(1000, 10, 3000, -1f, 1000, 1001, 3000, 0f)]
    [InlineData(-5, 99999, 99999, float.NaN, 0, 65534, 65535, 0.03f)]
    public void Calibrations_are_repaired(
        int min, int center, int max, float deadzone, int newMin, int newCenter, int newMax, float newDeadzone)
    {
        // A range of 500 to 501 has no room for a center between its ends, so it becomes 0 to
        // 65535. A center outside the range moves to one step inside the nearer end: 10 becomes
        // 1001 for a minimum of 1000. The deadzone is clamped to 0 to 0.95, and NaN becomes 0.03.
        var axis = new TarvixAxisCalibration { minRaw = min, centerRaw = center, maxRaw = max, deadzone = deadzone };
        axis.responseCurve = (TarvixResponseCurve)5;
        var readBeforeRepair = TarvixAxisCalibrationMath.Apply(2000, axis);

        axis.Sanitize();

        Assert.Equal((newMin, newCenter, newMax, newDeadzone), (axis.minRaw, axis.centerRaw, axis.maxRaw, axis.deadzone));
        Assert.Equal(TarvixResponseCurve.Linear, axis.responseCurve);
        // A calibration that was never sanitized must read like the repaired one, because a game
        // can set its fields directly and read before any repair.
        Assert.Equal(AxisProcessor.Apply(2000, TarvixAxisCalibrationMath.ToShared(axis)), readBeforeRepair);
    }

    [Theory]
    [InlineData("leftx", 0)]
    [InlineData("RightTrigger", 5)]
    [InlineData("A", -1)]
    [InlineData("  ", -1)]
    [InlineData(null, -1)]
    public void Names_resolve_to_the_first_match_ignoring_case(string? name, int expected)
    {
        var profile = TarvixInputProfile.CreateGamepadTemplateProfile();
        // Position 1 now repeats the name of position 0 with another source, so a lookup that took
        // the last match would fail. The blank name bound next must not make a blank lookup
        // succeed.
        profile.SetAxisBinding(1, "LEFTX", 9);
        profile.SetAxisBinding(2, "  ", 9);

        Assert.Equal(expected >= 0, profile.TryResolveAxis(name, out var index));
        Assert.Equal(expected, index);
    }

    [Theory]
    [InlineData(nameof(TarvixInputProfile.Axes))]
    [InlineData(nameof(TarvixInputProfile.Buttons))]
    [InlineData(nameof(TarvixInputProfile.Hats))]
    public void A_list_that_keeps_the_gaps_a_game_hands_over_says_so(string list)
    {
        var property = typeof(TarvixInputProfile).GetProperty(list)!;
        MethodBase[] takers =
        [
            typeof(TarvixInputProfile).GetConstructors().Single(constructor => constructor.GetParameters().Length == 4),
            typeof(TarvixInputProfile).GetMethod(nameof(TarvixInputProfile.CreateCustom))!,
            typeof(TarvixInputProfile).GetMethod(nameof(TarvixInputProfile.ReplaceBindings))!,
        ];
        var nullability = new NullabilityInfoContext();

        Assert.Equal([null], (object?[])property.GetValue(new TarvixInputProfile("Gaps", [null], [null], [null]))!);
        Assert.Equal(NullabilityState.Nullable, nullability.Create(property).ElementType!.ReadState);
        // Each parameter is found by the property's own type, so Single fails if one of these
        // members stops taking that list type. Callers write to parameters and read from the
        // property, hence WriteState here and ReadState above.
        Assert.All(
            takers.Select(method => method.GetParameters().Single(parameter => parameter.ParameterType == property.PropertyType)),
            parameter => Assert.Equal(NullabilityState.Nullable, nullability.Create(parameter).ElementType!.WriteState));
    }

    [Fact]
    public void Bad_names_positions_and_indices_are_put_right()
    {
        var profile = TarvixInputProfile.CreateCustom(" ", null, TarvixInputProfile.BuildButtons(2), null);

        // The list has two entries, so position 2 is out of range and the call changes nothing.
        // The next call does apply, with the null name stored as empty and -5 raised to 0.
        profile.SetButtonBinding(2, "Beyond", 1);
        profile.SetButtonBinding(1, null, -5);

        Assert.Equal([("Button1", 0), ("", 0)], profile.Buttons.Select(button => (button?.name, button?.index)));
        Assert.Equal("Custom Quest Profile", profile.ProfileName);
        Assert.Equal("Generic", new TarvixInputProfile("   ", null, null, null).ProfileName);
    }

    [Fact]
    public void Automatic_selection_orders_the_remote_differently_from_its_factory()
    {
        var selection = TarvixControllerProfileRegistry.Select(new TarvixControllerIdentity(0x2CA3, 0x1020, "DJI", "C5"));

        Assert.Equal((TarvixControllerFamily.FlightRemote, TarvixProfileMatchKind.ExactUsb), (selection.Family, selection.MatchKind));
        // RightY comes before RightX here, while the factory puts RightX at position 2. Swapping
        // one for the other would exchange two stick axes.
        Assert.Equal(["LeftX", "LeftY", "RightY", "RightX", "GimbalDial"], selection.Profile.Axes.Select(axis => axis?.name));
        Assert.Equal("RightX", TarvixInputProfile.CreateDjiFpvRemoteController2Profile().Axes[2]?.name);
    }
}
