namespace Tarvix.InputCore;

/// <summary>A named set of bindings.</summary>
public sealed class InputProfileDefinition(string? profileName, AxisBinding[]? axes, ButtonBinding[]? buttons, HatBinding[]? hats)
{
    /// <summary>The profile's name; a blank one given to the constructor becomes "Generic".</summary>
    public string ProfileName { get; set; } = string.IsNullOrWhiteSpace(profileName) ? "Generic" : profileName;

    /// <summary>The axis bindings, in order; empty when none were given.</summary>
    public AxisBinding[] Axes { get; set; } = axes ?? [];

    /// <summary>The button bindings, in order; empty when none were given.</summary>
    public ButtonBinding[] Buttons { get; set; } = buttons ?? [];

    /// <summary>The hat bindings, in order; empty when none were given.</summary>
    public HatBinding[] Hats { get; set; } = hats ?? [];
}
