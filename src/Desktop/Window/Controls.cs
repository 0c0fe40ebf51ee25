/*
 * Formats one list of controls both as a single line and as an indented table, so a change to the
 * list reaches both.
 */
namespace Tarvix.Desktop;

/// <summary>How mouse and keyboard stand in for the headset, in words.</summary>
internal static class Controls
{
    private static readonly (string Input, string Effect)[] All =
    [
        ("Left click", "trigger"),
        ("Right drag", "grip"),
        ("R", "recenter (B/Y)"),
        ("Tab", "change hands"),
        ("WASD", "walk"),
        ("Arrows or middle drag", "look"),
        ("Wheel", "zoom"),
    ];

    public static string Line => string.Join("     ", All.Select(control => $"{control.Input}: {control.Effect}"));

    /// <summary>
    /// Inputs are padded to 24 characters; a longer one would push its effect out of the column.
    /// </summary>
    public static string Table => string.Concat(All.Select(control => $"\n  {control.Input,-24}{control.Effect}"));
}
