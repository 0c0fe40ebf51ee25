/*
 * Checks how raw axis readings become values from -1 to 1 and back, using fixed examples for each
 * stage: scaling with a deadzone, response curves, smoothing and repair of a tuning. A property
 * test then feeds random, often nonsensical tunings through the whole of AxisProcessor.Apply,
 * where the examples would leave gaps.
 */
using CsCheck;
using Tarvix.InputCore;

namespace Tarvix.Tests;

public sealed class AxisMathsTests
{
    /// <summary>
    /// Mixes the full 16-bit range, a narrow band around 32768 that often makes minimum, centre and
    /// maximum collide or swap order, and integers far outside the range.
    /// </summary>
    private static readonly Gen<int> AnyRawSetting = Gen.OneOf(Gen.Int[0, 65535], Gen.Int[32760, 32775], Gen.Int);

    private static readonly Gen<float> AnyFraction =
        Gen.OneOf(Gen.Float[0, 1], Gen.Float, Gen.Float.Special, Gen.Const(float.NaN));

    /// <summary>
    /// The curve number is cast unchecked, so a value without a named curve, such as -1, can occur.
    /// </summary>
    private static readonly Gen<AxisTuning> AnyTuning = Gen.Select(
        AnyRawSetting, AnyRawSetting, AnyRawSetting, Gen.Bool, AnyFraction, Gen.Int[-1, 3], AnyFraction,
        (min, center, max, invert, deadzone, curve, strength) => new AxisTuning
        {
            MinRaw = min,
            CenterRaw = center,
            MaxRaw = max,
            Invert = invert,
            Deadzone = deadzone,
            ResponseCurve = (InputResponseCurve)curve,
            CurveStrength = strength,
        });

    /// <summary>
    /// The midpoint is not exactly zero here: 32768 / 65535 doubled, less one, is 1 / 65535, which
    /// float arithmetic rounds to 0.0000152587890625.
    /// </summary>
    [Theory]
    [InlineData(0, -1f)]
    [InlineData(32768, 0.0000152587890625f)]
    [InlineData(65535, 1f)]
    public void Without_a_tuning_raw_values_map_evenly(ushort raw, float expected) =>
        Assert.Equal(expected, AxisProcessor.Apply(raw, null));

    /// <summary>
    /// With centre 40000, maximum 60000 and deadzone 0.2, raw 52000 lies 0.6 of the way up, and
    /// (0.6 - 0.2) / (1 - 0.2) gives 0.5. In the last row the limits 100 and 101 are too close to
    /// use, so the full range applies: (20000 - 40000) / 40000 is -0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 32768, 65535, 0f, false, 32768, 0f)]
    [InlineData(0, 32768, 65535, 0.1f, true, 65535, -1f)]
    [InlineData(20000, 40000, 60000, 0f, false, 30000, -0.5f)]
    [InlineData(20000, 40000, 60000, 0f, false, 50000, 0.5f)]
    [InlineData(20000, 40000, 60000, 0f, false, 10000, -1f)]
    [InlineData(30000, 40000, 60000, 0f, true, 35000, 0.5f)]
    [InlineData(20000, 40000, 60000, 0.2f, false, 44000, 0f)]
    [InlineData(20000, 40000, 60000, 0.2f, false, 52000, 0.5f)]
    [InlineData(20000, 40000, 60000, 0.2f, false, 28000, -0.5f)]
    [InlineData(20000, 40000, 60000, float.NaN, false, 50000, 0.5f)]
    [InlineData(100, 40000, 101, 0f, false, 20000, -0.5f)]
    public void Each_half_range_is_scaled_on_its_own(int min, int center, int max, float deadzone, bool invert, ushort raw, float expected)
    {
        var tuning = new AxisTuning { MinRaw = min, CenterRaw = center, MaxRaw = max, Deadzone = deadzone, Invert = invert };

        Assert.Equal(expected, AxisProcessor.ApplyLinear(raw, tuning), 1e-6f);
        // Scaling must work around bad settings without writing repairs into the caller's tuning.
        // Tuples compare floats with Equals, for which NaN equals NaN, so the NaN row holds too.
        Assert.Equal((min, max, deadzone), (tuning.MinRaw, tuning.MaxRaw, tuning.Deadzone));
    }

    /// <summary>
    /// Minus zero equals zero in a comparison, so only the sign bit can tell them apart.
    /// </summary>
    [Fact]
    public void An_inverted_axis_at_rest_is_not_shown_as_minus_zero() =>
        Assert.False(float.IsNegative(AxisProcessor.Apply(32768, new AxisTuning { Invert = true })));

    /// <summary>
    /// The Expo rows fit an exponent of 1 + 3 * strength: 0.5 to the power 3.1 is 0.1166, and
    /// strength 5 is limited to 1, giving 0.5 to the power 4, or 0.0625. The full SCurve fits 3v² -
    /// 2v³, which is 0.15625 at 0.25.
    /// </summary>
    [Theory]
    [InlineData(InputResponseCurve.Expo, 0.7f, 1f, 1f)]
    [InlineData(InputResponseCurve.Expo, 0.7f, 0.5f, 0.1166f)]
    [InlineData(InputResponseCurve.Expo, 5f, -0.5f, -0.0625f)]
    [InlineData(InputResponseCurve.Expo, 0f, 0.5f, 0.5f)]
    [InlineData(InputResponseCurve.Expo, float.NaN, 0.5f, 0.5f)]
    [InlineData(InputResponseCurve.SCurve, 0.7f, -1f, -1f)]
    [InlineData(InputResponseCurve.SCurve, 1f, 0.25f, 0.15625f)]
    [InlineData(InputResponseCurve.SCurve, 1f, float.NaN, 0f)]
    [InlineData(InputResponseCurve.Linear, 1f, 1.5f, 1f)]
    [InlineData((InputResponseCurve)7, 1f, -0.3f, -0.3f)]
    public void Curves_bend_the_value(InputResponseCurve curve, float strength, float value, float expected) =>
        Assert.Equal(expected, AxisProcessor.ApplyResponseCurve(value, curve, strength), 1e-4f);

    /// <summary>
    /// Steps of 1 or 2 are drawn often because a dip between neighbouring readings would be hidden
    /// by a wide step. The sum saturates at 65535 instead of wrapping, which would reverse the
    /// order, and NaN fails the range patterns.
    /// </summary>
    [Fact]
    public void Any_tuning_gives_a_finite_bounded_and_monotonic_result() =>
        Gen.Select(AnyTuning, Gen.UShort, Gen.OneOf(Gen.Int[1, 2], Gen.Int[1, 65535])).Sample(
            (tuning, raw, step) =>
            {
                var lower = AxisProcessor.Apply(raw, tuning);
                var higher = AxisProcessor.Apply(ushort.CreateSaturating(raw + step), tuning);
                return lower is >= -1 and <= 1 && higher is >= -1 and <= 1 && (tuning.Invert ? higher <= lower : higher >= lower);
            },
            iter: 100_000);

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 32768)]
    [InlineData(1f, 65535)]
    [InlineData(7f, 65535)]
    [InlineData(float.NaN, 32768)]
    public void Signed_values_map_back_to_raw(float value, ushort expected) => Assert.Equal(expected, AxisProcessor.SignedToUcb(value));

    [Fact]
    public void Repair_clamps_a_tuning_and_leaves_its_clone_alone()
    {
        var tuning = new AxisTuning
        {
            ControlName = null!,
            MinRaw = 100,
            CenterRaw = 70000,
            MaxRaw = 101,
            Deadzone = 2,
            ResponseCurve = (InputResponseCurve)7,
            CurveStrength = float.NaN,
            SmoothingStrength = 3,
        };
        var clone = tuning.Clone();

        tuning.Sanitize();

        // Members left out are expected at their defaults, the too narrow limits 100 and 101 among
        // them. The centre stops at 65534 to stay below the maximum.
        Assert.Equivalent(new AxisTuning { CenterRaw = 65534, Deadzone = 0.95f, SmoothingStrength = 1 }, tuning, strict: true);
        Assert.Equal(70000, clone.CenterRaw);
    }

    /// <summary>
    /// The calls share one state, so their order matters. At strength 1 each step covers a quarter
    /// of the gap: 0.25, then 0.25 + 0.75 / 4 = 0.4375. A NaN input counts as 0, which takes 1 down
    /// to 0.75. After the reset the next input is taken whole, limited to -1.
    /// </summary>
    [Fact]
    public void Smoothing_follows_the_input_and_passes_it_through_when_off_or_reset()
    {
        var state = new AxisSmoothingState();

        Assert.Equal([0, 0.25f, 0.4375f], [state.Apply(0, 1), state.Apply(1, 1), state.Apply(1, 1)]);
        Assert.Equal([-0.5f, 1, 0.75f], [state.Apply(-0.5f, 0), state.Apply(1, float.NaN), state.Apply(float.NaN, 1)]);
        state.Reset();
        Assert.Equal(-1, state.Apply(-3, 1));
    }

    [Fact]
    public void The_self_test_passes()
    {
        var result = InputCoreSelfTest.Run();

        Assert.Empty(result.Failures);
        Assert.Equal("PASS — 12/12", result.ToString());
        // Built by hand, because the failing text cannot be seen from a run that passes.
        Assert.Equal("FAIL — 11/12", new InputCoreSelfTestResult(11, 12, ["invert"]).ToString());
    }
}
