using Tarvix.InputCore;
using Registry = Tarvix.Quest.TarvixControllerProfileRegistry;

namespace Tarvix.Quest;

/// <summary>Gives logical names to a controller's source axes, buttons and hats. Names ignore case, and the first match wins.</summary>
public sealed class TarvixInputProfile
{
    /// <summary>The source index of a name that does not resolve.</summary>
    internal const int Unresolved = -1;

    /// <summary>A profile named "Generic" without bindings.</summary>
    public TarvixInputProfile()
        : this(null, null, null, null) { }

    /// <summary>A profile that takes over the given arrays without copying them.</summary>
    public TarvixInputProfile(string? profileName, AxisBinding?[]? axes, ButtonBinding?[]? buttons, HatBinding?[]? hats)
    {
        ProfileName = string.IsNullOrWhiteSpace(profileName) ? "Generic" : profileName;
        ReplaceBindings(axes, buttons, hats);
    }

    /// <summary>The name to show; "Generic" when none was given.</summary>
    public string ProfileName { get; }

    /// <summary>The names of source axes, in the order that edits address them. The list is never null, but an entry may be.</summary>
    public AxisBinding?[] Axes { get; private set; } = [];

    /// <summary>The names of source buttons, in the order that edits address them. The list is never null, but an entry may be.</summary>
    public ButtonBinding?[] Buttons { get; private set; } = [];

    /// <summary>The names of source hats, in the order that edits address them. The list is never null, but an entry may be.</summary>
    public HatBinding?[] Hats { get; private set; } = [];

    /// <summary>A profile of your own; a blank name becomes "Custom Quest Profile".</summary>
    public static TarvixInputProfile CreateCustom(
        string? profileName, AxisBinding?[]? axes, ButtonBinding?[]? buttons, HatBinding?[]? hats) =>
        new(string.IsNullOrWhiteSpace(profileName) ? "Custom Quest Profile" : profileName, axes, buttons, hats);

    /// <summary>The profile without bindings, whose users read sources by index.</summary>
    public static TarvixInputProfile CreateGeneric() => Registry.ConvertProfile(BuiltInProfileRegistry.GenericProfile());

    /// <summary>Five axes, three buttons and a hat, for testing without a controller.</summary>
    public static TarvixInputProfile CreateNoHardwareTestProfile() => new(
        "No-Hardware 5-Axis Test",
        BuildAxes("LeftX", "LeftY", "RightX", "RightY", "Dial"),
        [new("C1", 0), new("PauseRTH", 1), new("StartStop", 2)],
        BuildHats("Hat"));

    /// <summary>A short map of the remote. Automatic selection uses a fuller one, whose axes and buttons are in another order.</summary>
    public static TarvixInputProfile CreateDjiFpvRemoteController2Profile() => new(
        "DJI FPV Remote Controller 2",
        BuildAxes("LeftX", "LeftY", "RightX", "RightY", "GimbalDial"),
        [new("C1", 0), new("PauseRTH", 1), new("StartStop", 2), new("ShutterRecord", 3)],
        BuildHats());

    /// <summary>"Generic Joystick Template": axes X, Y, Z, Rx, Ry, Rz and two sliders, 12 buttons and a hat.</summary>
    public static TarvixInputProfile CreateJoystickTemplateProfile() => Registry.ConvertProfile(BuiltInProfileRegistry.JoystickProfile());

    /// <summary>"Generic HOTAS Template": stick, twist, throttle, slider and dial, 16 buttons, the first "Trigger", and a hat.</summary>
    public static TarvixInputProfile CreateHotasTemplateProfile() => Registry.ConvertProfile(BuiltInProfileRegistry.HotasProfile());

    /// <summary>"Generic Gamepad Template": two sticks, two triggers, ten named buttons and a "DPad".</summary>
    public static TarvixInputProfile CreateGamepadTemplateProfile() => Registry.ConvertProfile(BuiltInProfileRegistry.GamepadProfile());

    /// <summary>"Generic Yoke Template": the yoke, throttle, prop and mixture of two engines, 12 buttons and a hat.</summary>
    public static TarvixInputProfile CreateYokeTemplateProfile() => Registry.ConvertProfile(BuiltInProfileRegistry.YokeProfile());

    /// <summary>"Generic Throttle Quadrant Template": four throttles and four more axes, 16 buttons, no hat.</summary>
    public static TarvixInputProfile CreateThrottleQuadrantTemplateProfile() =>
        Registry.ConvertProfile(BuiltInProfileRegistry.ThrottleProfile());

    /// <summary>"Generic Rudder Pedals Template": rudder and two toe brakes, 4 buttons, no hat.</summary>
    public static TarvixInputProfile CreateRudderPedalsTemplateProfile() => Registry.ConvertProfile(BuiltInProfileRegistry.RudderProfile());

    /// <summary>"Generic Steering Wheel Template": steering, throttle, brake, clutch and handbrake, 16 buttons and a "DPad".</summary>
    public static TarvixInputProfile CreateSteeringWheelTemplateProfile() => Registry.ConvertProfile(BuiltInProfileRegistry.WheelProfile());

    /// <inheritdoc cref="BuiltInProfileRegistry.Axes"/>
    public static AxisBinding[] BuildAxes(params string?[] names) => Registry.Convert(BuiltInProfileRegistry.Axes(names));

    /// <inheritdoc cref="BuiltInProfileRegistry.Buttons"/>
    public static ButtonBinding[] BuildButtons(int count, string? firstName = null) =>
        Registry.Convert(BuiltInProfileRegistry.Buttons(count, firstName));

    /// <inheritdoc cref="BuiltInProfileRegistry.Hats"/>
    public static HatBinding[] BuildHats(params string?[] names) => Registry.Convert(BuiltInProfileRegistry.Hats(names));

    /// <summary>Replaces all three lists; the name stays.</summary>
    public void ReplaceBindings(AxisBinding?[]? newAxes, ButtonBinding?[]? newButtons, HatBinding?[]? newHats) =>
        (Axes, Buttons, Hats) = (newAxes ?? [], newButtons ?? [], newHats ?? []);

    /// <summary>Changes the binding at a position of <see cref="Axes"/>; any other position is ignored.</summary>
    public void SetAxisBinding(int position, string? name, int index) => TrySetBinding(Axes, position, name, index);

    /// <summary>Changes the binding at a position of <see cref="Buttons"/>; any other position is ignored.</summary>
    public void SetButtonBinding(int position, string? name, int index) => TrySetBinding(Buttons, position, name, index);

    /// <summary>Changes the binding at a position of <see cref="Hats"/>; any other position is ignored.</summary>
    public void SetHatBinding(int position, string? name, int index) => TrySetBinding(Hats, position, name, index);

    /// <summary>Finds the source axis behind a logical name; the index is −1 when there is none.</summary>
    public bool TryResolveAxis(string? controlName, out int index) => TryResolve(Axes, controlName, out index);

    /// <summary>Finds the source button behind a logical name; the index is −1 when there is none.</summary>
    public bool TryResolveButton(string? controlName, out int index) => TryResolve(Buttons, controlName, out index);

    /// <summary>Finds the source hat behind a logical name; the index is −1 when there is none.</summary>
    public bool TryResolveHat(string? controlName, out int index) => TryResolve(Hats, controlName, out index);

    internal static bool TrySetBinding(Binding?[] bindings, int position, string? name, int index)
    {
        // A game may hand over lists with gaps; a gap has nothing to change.
        if (position < 0 || position >= bindings.Length || bindings[position] is not { } binding)
        {
            return false;
        }

        binding.name = name ?? "";
        binding.index = Math.Max(0, index);
        return true;
    }

    private static bool TryResolve(Binding?[] bindings, string? controlName, out int index)
    {
        if (!string.IsNullOrWhiteSpace(controlName))
        {
            foreach (var binding in bindings)
            {
                if (binding is not null && controlName.Equals(binding.name, StringComparison.OrdinalIgnoreCase))
                {
                    index = binding.index;
                    return true;
                }
            }
        }

        index = Unresolved;
        return false;
    }

    /// <summary>A logical name for one source control.</summary>
    public abstract class Binding(string? name, int index)
    {
        /// <summary>The logical name by which games ask for the source; a blank one is never found.</summary>
        public string? name = name;

        /// <summary>The index of the source in the input frame.</summary>
        public int index = index;
    }

    /// <summary>A logical name for a source axis, 0..15.</summary>
    public sealed class AxisBinding(string? name = "", int index = 0) : Binding(name, index);

    /// <summary>A logical name for a source button, 0..127.</summary>
    public sealed class ButtonBinding(string? name = "", int index = 0) : Binding(name, index);

    /// <summary>A logical name for a source hat, 0..3.</summary>
    public sealed class HatBinding(string? name = "", int index = 0) : Binding(name, index);
}
