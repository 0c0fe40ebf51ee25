/*
 * Turns target and source numbers into display names through two tables that serve both roles. A
 * target picks its name by position, while Source first looks up the assigned enum value and uses
 * that as the index. Reordering a table or an enum alone would therefore mislabel controls.
 */
using static Tarvix.Quest.TarvixDirectGamepadSource;

namespace Tarvix.Quest;

/// <summary>What the pages call the controls. A target is a logical axis, 0..5, or a logical button, 6..19.</summary>
internal static class ControlLabels
{
    /// <summary>
    /// Targets use only the first six names; the D-pad axes appear only as sources.
    /// </summary>
    private static readonly string[] Axes =
        ["Left Stick X", "Left Stick Y", "Right Stick X", "Right Stick Y", "Left Trigger", "Right Trigger", "D-Pad X", "D-Pad Y"];

    private static readonly string[] Buttons =
    [
        "D-Pad Up", "D-Pad Down", "D-Pad Left", "D-Pad Right",
        "A / Cross / South", "B / Circle / East", "X / Square / West", "Y / Triangle / North",
        "Left Shoulder", "Right Shoulder", "Left Stick Click", "Right Stick Click", "Start / Options", "Select / Create",
    ];

    public static string Axis(int axis) => ControlAssignment.IsAxis(axis) ? Axes[axis] : "Unknown axis";

    /// <summary>
    /// The range check comes first, so the later arms index safely: target 7 becomes Buttons[1],
    /// "D-Pad Down".
    /// </summary>
    public static string Target(int target) => target switch
    {
        < 0 or >= TargetCount => "Unknown target",
        < AxisTargetCount => Axes[target],
        _ => Buttons[target - AxisTargetCount],
    };

    public static string Source(ControlAssignment assignment, int target) => target switch
    {
        < 0 or >= TargetCount => GamepadTexts.NoValue,
        < AxisTargetCount => Axes[(int)assignment.Axes[target]],
        _ => Buttons[(int)assignment.Buttons[target - AxisTargetCount]],
    };

    public static string BuildSummary(ControlAssignment assignment)
    {
        return $"<b>AXES</b>\n{Lines(0, AxisTargetCount)}\n<b>BUTTONS / D-PAD</b>\n{Lines(AxisTargetCount, ButtonTargetCount)}";

        // The second argument is a count, not an end: the buttons start at 6 and run for 14.
        string Lines(int first, int count) =>
            string.Concat(Enumerable.Range(first, count).Select(target => $"{Target(target)}  ←  {Source(assignment, target)}\n"));
    }
}
