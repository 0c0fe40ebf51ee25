/*
 * Maps logical controls to physical ones by list position and reads a gamepad through that map.
 * Edits go through WithAxis and WithButton, which copy one list and return a new record, so
 * Default and instances held elsewhere stay unchanged. Record equality compares the two lists by
 * reference, so equal contents in separate lists do not make equal assignments.
 */
using Tarvix.Platform;
using static Tarvix.Quest.TarvixDirectGamepadSource;

namespace Tarvix.Quest;

/// <summary>Which physical control feeds each of the logical axes and buttons. Immutable.</summary>
internal sealed record ControlAssignment(IReadOnlyList<AxisSource> Axes, IReadOnlyList<ButtonSource> Buttons)
{
    /// <summary>
    /// Correct only while DpadY has the highest value and the values run from 0 without gaps.
    /// </summary>
    public const int AxisSourceCount = (int)AxisSource.DpadY + 1;
    public const int ButtonSourceCount = (int)ButtonSource.Select + 1;

    /// <summary>Every logical control reads the physical control of the same name.</summary>
    public static ControlAssignment Default { get; } = new(Enum.GetValues<AxisSource>()[..AxisTargetCount], Enum.GetValues<ButtonSource>());

    public bool IsValid =>
        Axes.Count == AxisTargetCount && Axes.All(Enum.IsDefined) && Buttons.Count == ButtonTargetCount && Buttons.All(Enum.IsDefined);

    /// <summary>How many logical controls differ from the default.</summary>
    public int ChangeCount =>
        Axes.Where((source, axis) => source != Default.Axes[axis]).Count()
        + Buttons.Where((source, button) => source != Default.Buttons[button]).Count();

    public static bool IsAxis(int axis) => axis is >= 0 and < AxisTargetCount;

    public static bool IsButton(int button) => button is >= 0 and < ButtonTargetCount;

    /// <summary>
    /// Even the same source again yields a new instance, by which AssignmentEditor.MarkSaved
    /// notices edits made during a save.
    /// </summary>
    public ControlAssignment WithAxis(int axis, AxisSource source) => this with { Axes = Axes.Replacing(axis, source) };

    public ControlAssignment WithButton(int button, ButtonSource source) => this with { Buttons = Buttons.Replacing(button, source) };

    /// <summary>
    /// The cast goes by number, so AxisSource values must match those of GamepadAxis.
    /// </summary>
    public float ReadAxis(Gamepad gamepad, int axis) => gamepad.Read((GamepadAxis)Axes[axis]);

    public bool ReadButton(Gamepad gamepad, int button) => gamepad.IsPressed((GamepadButton)Buttons[button]);
}
