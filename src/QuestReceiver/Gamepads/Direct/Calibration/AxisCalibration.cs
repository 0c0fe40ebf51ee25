using static Tarvix.Quest.TarvixDirectGamepadSource;

namespace Tarvix.Quest;

/// <summary>How one logical axis turns its source's value into an output: −1..1 for a stick, 0..1 for a trigger.</summary>
/// <param name="Center">The rest value of a stick. A trigger keeps it too, but rests at <see cref="Min"/>.</param>
/// <param name="Deadzone">The fraction of the travel that reads 0.</param>
internal sealed record AxisCalibration(float Min, float Max, float Center, float Deadzone, bool Invert, float CurveExponent)
{
    public const float MaximumDeadzone = 0.4f;

    private const float SmallestSpan = 0.001f;
    private const float SmallestExponent = 0.05f;
    private const float LargestExponent = 4f;
    private const float StickCenterMargin = 0.001f;
    private const float TriggerRestMargin = 0.01f;
    private const float ChangeTolerance = 0.0005f;

    public static AxisCalibration Stick { get; } = new(-1f, 1f, 0f, 0.08f, false, 1f);

    public static AxisCalibration Trigger { get; } = new(0f, 1f, 0f, 0.03f, false, 1f);

    /// <summary>The default record of each logical axis.</summary>
    public static IReadOnlyList<AxisCalibration> Defaults { get; } = [Stick, Stick, Stick, Stick, Trigger, Trigger];

    public static bool IsCenteredAxis(int axis) => (LogicalAxis)axis is >= LogicalAxis.LeftStickX and <= LogicalAxis.RightStickY;

    public static bool AreValid(IReadOnlyList<AxisCalibration?> records) =>
        records.Count == AxisTargetCount && !records.Where((record, axis) => record is null || !record.IsValidFor(axis)).Any();

    /// <summary>How many axes differ noticeably from their default.</summary>
    public static int CountChanges(IReadOnlyList<AxisCalibration> records) =>
        records.Where((record, axis) => record.DiffersFrom(Defaults[axis])).Count();

    public bool IsValidFor(int axis) =>
        float.IsFinite(Min) && float.IsFinite(Max) && float.IsFinite(Center)
        && Max - Min >= SmallestSpan
        && Deadzone is >= 0f and <= MaximumDeadzone
        && CurveExponent is >= SmallestExponent and <= LargestExponent
        && (!IsCenteredAxis(axis) || (Min < Center && Center < Max));

    public float Apply(int axis, float raw) => IsCenteredAxis(axis) ? ApplyToStick(raw) : ApplyToTrigger(raw);

    /// <summary>The record with a new rest value, which stays inside the range.</summary>
    public AxisCalibration WithRest(int axis, float raw)
    {
        if (IsCenteredAxis(axis))
        {
            var (lowest, highest) = (Min + StickCenterMargin, Max - StickCenterMargin);
            return this with { Center = raw < lowest ? lowest : MathF.Min(raw, highest) };
        }

        var rest = MathF.Min(raw, Max - TriggerRestMargin);
        return this with { Min = rest, Center = rest };
    }

    public AxisCalibration WithRange(int axis, float min, float max) =>
        (this with { Min = min, Max = max }).WithRest(axis, IsCenteredAxis(axis) ? Center : min);

    private static float Fraction(float part, float whole) => Math.Clamp(part / MathF.Max(whole, SmallestSpan), 0f, 1f);

    private float ApplyToStick(float raw)
    {
        var isPositive = raw >= Center;
        var travel = isPositive ? Fraction(raw - Center, Max - Center) : Fraction(Center - raw, Center - Min);
        var magnitude = ApplyCurve(ApplyDeadzone(travel));

        // A stick at rest reads 0, never −0, which would be shown with its sign.
        return isPositive == Invert && magnitude > 0f ? -magnitude : magnitude;
    }

    private float ApplyToTrigger(float raw)
    {
        var travel = ApplyDeadzone(Fraction(raw - Min, Max - Min));
        return ApplyCurve(Invert ? 1f - travel : travel);
    }

    private float ApplyDeadzone(float travel) => Fraction(travel - Deadzone, 1f - Deadzone);

    private float ApplyCurve(float magnitude) => MathF.Pow(magnitude, MathF.Max(CurveExponent, SmallestExponent));

    private bool DiffersFrom(AxisCalibration other)
    {
        return Invert != other.Invert || Differ(Min, other.Min) || Differ(Max, other.Max) || Differ(Center, other.Center)
            || Differ(Deadzone, other.Deadzone) || Differ(CurveExponent, other.CurveExponent);

        static bool Differ(float a, float b) => MathF.Abs(a - b) > ChangeTolerance;
    }
}
