/*
 * Holds the column positions, font sizes and object name prefix from which AxisRow builds itself
 * and AxisRowHeadings places its headings. Positions are fractions of the row, in the order left,
 * bottom, right, top. Columns run from left to right without overlapping, and the headings rely on
 * that order: in Shared, DEADZONE spans from the left of Deadzone, 0.685, to the right of Plus,
 * 0.83.
 */
namespace Tarvix.Quest;

/// <summary>What sets one kind of <see cref="AxisRow"/> apart from the others.</summary>
internal sealed record AxisRowLayout
{
    public static AxisRowLayout Shared { get; } = new()
    {
        ObjectName = "Shared Axis",
        Accent = new(0f, 0.08f, 0.007f, 0.92f),
        Edit = new(0.012f, 0.16f, 0.065f, 0.84f),
        Name = new(0.075f, 0f, 0.2f, 1f),
        Track = new(0.205f, 0.3f, 0.49f, 0.7f),
        Value = new(0.495f, 0.28f, 0.58f, 0.72f),
        Raw = new(0.59f, 0f, 0.68f, 1f),
        Deadzone = new(0.685f, 0f, 0.75f, 1f),
        Minus = new(0.755f, 0.16f, 0.79f, 0.84f),
        Plus = new(0.795f, 0.16f, 0.83f, 0.84f),
        Reverse = new(0.84f, 0.16f, 0.985f, 0.84f),
        FontSizes = (Name: 15, Value: 14, Detail: 13),
    };

    /// <summary>
    /// Copies Shared, so it has to stay below it: static initializers run in textual order, and
    /// above it Shared would still be null.
    /// </summary>
    public static AxisRowLayout Bluetooth { get; } = Shared with { ObjectName = "Bluetooth Axis" };

    public static AxisRowLayout Direct { get; } = new()
    {
        ObjectName = "Axis",
        Accent = new(0f, 0.08f, 0.008f, 0.92f),
        Edit = new(0.018f, 0.18f, 0.074f, 0.82f),
        Name = new(0.082f, 0f, 0.205f, 1f),
        Track = new(0.21f, 0.3f, 0.49f, 0.7f),
        Value = new(0.495f, 0f, 0.575f, 1f),
        Raw = new(0.585f, 0f, 0.675f, 1f),
        Deadzone = new(0.68f, 0f, 0.742f, 1f),
        Minus = new(0.748f, 0.18f, 0.785f, 0.82f),
        Plus = new(0.79f, 0.18f, 0.827f, 0.82f),
        Reverse = new(0.838f, 0.18f, 0.982f, 0.82f),
        FontSizes = (Name: 16, Value: 16, Detail: 14),
    };

    /// <summary>
    /// The compiler demands this one; a placement or font size left out of a new layout silently
    /// keeps its default.
    /// </summary>
    public required string ObjectName { get; init; }

    public Placement Accent { get; init; }

    public Placement Edit { get; init; }

    public Placement Name { get; init; }

    public Placement Track { get; init; }

    public Placement Value { get; init; }

    public Placement Raw { get; init; }

    public Placement Deadzone { get; init; }

    public Placement Minus { get; init; }

    public Placement Plus { get; init; }

    public Placement Reverse { get; init; }

    public (int Name, int Value, int Detail) FontSizes { get; init; }
}
