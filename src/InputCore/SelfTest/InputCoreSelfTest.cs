/*
 * Feeds fixed inputs through the axis functions, a smoothing state and the profile registry, and
 * compares each answer with a known one. Run builds one array of named flags: six axis checks in
 * place, then three each from SmoothingChecks and RegistryChecks. A failed comparison only leaves
 * a false flag, so the later checks still run before the result is counted. The class keeps no
 * state between runs.
 */
using static Tarvix.InputCore.AxisProcessor;

namespace Tarvix.InputCore;

/// <summary>Checks the axis maths, the smoothing and the registry inside a running program, for a host's diagnostics.</summary>
public static class InputCoreSelfTest
{
    private const float Tolerance = 0.0001f;

    /// <summary>Runs all twelve checks, each one even after a failure, and never throws.</summary>
    public static InputCoreSelfTestResult Run()
    {
        (string Name, bool Ok)[] checks =
        [
            ("raw center", IsClose(RawToSigned(AxisRange.RawCenter), 0)),
            ("raw endpoints", IsClose(RawToSigned(AxisRange.RawMin), -1) && IsClose(RawToSigned(AxisRange.RawMax), 1)),
            ("deadzone", IsClose(Apply(AxisRange.RawCenter, new AxisTuning { Deadzone = 0.1f }), 0)),
            ("invert", Apply(AxisRange.RawMax, new AxisTuning { Deadzone = 0.1f, Invert = true }) < -0.99f),
            ("expo endpoints", IsClose(ApplyResponseCurve(1, InputResponseCurve.Expo, 0.7f), 1)),
            ("s-curve endpoints", IsClose(ApplyResponseCurve(-1, InputResponseCurve.SCurve, 0.7f), -1)),
            .. SmoothingChecks(),
            .. RegistryChecks(),
        ];

        string[] failures = [.. checks.Where(check => !check.Ok).Select(check => check.Name)];
        // The pass count is what the failures leave: with one failure among twelve, 11 of 12.
        return new InputCoreSelfTestResult(checks.Length - failures.Length, checks.Length, failures);
    }

    private static (string Name, bool Ok)[] SmoothingChecks()
    {
        var state = new AxisSmoothingState();
        var bypassed = state.Apply(0.75f, 0);
        // Keeps the bypass sample of 0.75 out of the response samples below.
        state.Reset();
        // Order matters, as the three calls share one state: a settles at 0, then b and c must
        // climb towards 1 without reaching it.
        var (a, b, c) = (state.Apply(0, 1), state.Apply(1, 1), state.Apply(1, 1));
        var (lightest, heaviest) = (AxisSmoothingState.AlphaForStrength(0), AxisSmoothingState.AlphaForStrength(1));
        return
        [
            ("smoothing bypass", IsClose(bypassed, 0.75f)),
            ("smoothing response", IsClose(a, 0) && 0 < b && b < c && c < 1),
            ("smoothing alpha", IsClose(lightest, 1) && IsClose(heaviest, 0.25f)),
        ];
    }

    private static (string Name, bool Ok)[] RegistryChecks()
    {
        var dji = BuiltInProfileRegistry.Select(new() { VendorId = 0x2CA3, ProductId = 0x1020, Manufacturer = "DJI", ProductName = "C5" });
        // This identity and the next leave both ids at 0, so the names decide.
        var hotas = BuiltInProfileRegistry.Select(new() { Manufacturer = "Generic", ProductName = "HOTAS" });
        var mystery = BuiltInProfileRegistry.Select(new() { Manufacturer = "Unknown", ProductName = "Mystery" });
        // Checks that the ids led to the right profile, not just to an exact match.
        var namedDji = dji.Profile.ProfileName.Contains("DJI", StringComparison.OrdinalIgnoreCase);
        return
        [
            ("DJI exact", dji.MatchKind == ProfileMatchKind.ExactUsb && namedDji),
            ("HOTAS family", hotas is { MatchKind: ProfileMatchKind.FamilyTemplate, Family: ControllerFamily.HOTAS }),
            ("generic fallback", mystery.MatchKind == ProfileMatchKind.GenericFallback),
        ];
    }

    /// <summary>
    /// A NaN compares as false, so it fails its check.
    /// </summary>
    private static bool IsClose(float value, float target) => Math.Abs(value - target) < Tolerance;
}
