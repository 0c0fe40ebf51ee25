namespace Tarvix.InputCore;

/// <summary>A logical name for one source control of a controller.</summary>
public abstract class ControlBinding(string? name, int index)
{
    /// <summary>The logical name by which the control is read; a missing one becomes empty.</summary>
    public string Name { get; set; } = name ?? "";

    /// <summary>The index of the source axis, button or hat.</summary>
    public int Index { get; set; } = index;
}

/// <summary>A logical name for a source axis.</summary>
public sealed class AxisBinding(string? name, int index) : ControlBinding(name, index);

/// <summary>A logical name for a source button.</summary>
public sealed class ButtonBinding(string? name, int index) : ControlBinding(name, index);

/// <summary>A logical name for a source hat.</summary>
public sealed class HatBinding(string? name, int index) : ControlBinding(name, index);
