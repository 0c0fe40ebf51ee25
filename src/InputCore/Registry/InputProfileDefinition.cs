namespace Tarvix.InputCore;

/// <summary>A named set of bindings.</summary>
public sealed class InputProfileDefinition(string? profileName, AxisBinding[]? axes, ButtonBinding[]? buttons, HatBinding[]? hats)
{
    public string ProfileName { get; set; } = string.IsNullOrWhiteSpace(profileName) ? "Generic" : profileName;

    public AxisBinding[] Axes { get; set; } = axes ?? [];

    public ButtonBinding[] Buttons { get; set; } = buttons ?? [];

    public HatBinding[] Hats { get; set; } = hats ?? [];
}
