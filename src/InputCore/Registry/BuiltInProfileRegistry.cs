namespace Tarvix.InputCore;

/// <summary>The built-in profiles and the rule that picks one for a controller. Every call returns new objects.</summary>
public static class BuiltInProfileRegistry
{
    /// <summary>The USB vendor id of the maker of the one controller with an exact profile.</summary>
    public const ushort DjiVendorId = 0x2CA3;

    /// <summary>The USB product id 0x1020 that, with <see cref="DjiVendorId"/>, selects <see cref="DjiProfile"/>.</summary>
    public const ushort DjiFpvRemoteController2ProductId = 0x1020;

    /// <summary>The exact profile and the seven family templates.</summary>
    public const int BuiltInProfileCount = 8;

    /// <summary>The name of <see cref="GenericProfile"/>, chosen when neither the ids nor a key word match.</summary>
    public const string GenericProfileName = "Generic Index Map";

    /// <summary>The registry key that the selection of the generic index map carries.</summary>
    public const string GenericRegistryKey = "fallback:generic";

    // Key words overlap, so the order matters: "G29 pedals" are pedals, and a "joystick and throttle" is a HOTAS.
    private static readonly Template[] Templates =
    [
        new(ControllerFamily.HOTAS, "family:hotas", HotasProfile,
            ["hotas", "x52", "x56", "warthog", "t-flight", "flight stick + throttle", "stick and throttle"]),
        new(ControllerFamily.Yoke, "family:yoke", YokeProfile,
            ["yoke"]),
        new(ControllerFamily.RudderPedals, "family:rudder", RudderProfile,
            ["rudder", "pedals", "pedal set"]),
        new(ControllerFamily.SteeringWheel, "family:wheel", WheelProfile,
            ["steering wheel", "racing wheel", "wheel", "g29", "g920", "g923", "t248", "t300"]),
        new(ControllerFamily.ThrottleQuadrant, "family:throttle", ThrottleProfile,
            ["throttle quadrant", "quadrant", "throttle"]),
        new(ControllerFamily.Gamepad, "family:gamepad", GamepadProfile,
            ["gamepad", "xbox", "dualsense", "dualshock", "joypad"]),
        new(ControllerFamily.Joystick, "family:joystick", JoystickProfile,
            ["joystick", "flightstick", "flight stick", "flight controller stick"]),
    ];

    /// <summary>Picks by vendor and product id, else by key words in the names, else the generic index map.</summary>
    public static ProfileSelection Select(ControllerIdentityInfo? identity)
    {
        identity ??= new ControllerIdentityInfo();
        if (identity.Matches(DjiVendorId, DjiFpvRemoteController2ProductId))
        {
            return new ProfileSelection(DjiProfile(), ControllerFamily.FlightRemote, ProfileMatchKind.ExactUsb, identity.UsbKey);
        }

        var text = $"{identity.Manufacturer} {identity.ProductName}".Trim().ToLowerInvariant();
        return Array.Find(Templates, template => ContainsAny(text, template.KeyWords)) is { } match
            ? Family(match.Create(), match.Family, match.RegistryKey)
            : new ProfileSelection(GenericProfile(), ControllerFamily.Unknown, ProfileMatchKind.GenericFallback, GenericRegistryKey);
    }

    /// <summary>Selected as "usb:2CA3:1020": five axes, the right stick's Y before its X, ten named buttons, no hat.</summary>
    public static InputProfileDefinition DjiProfile() => new(
        "DJI FPV Remote Controller 2",
        Axes("LeftX", "LeftY", "RightY", "RightX", "GimbalDial"),
        NamedButtons("C1", "ShutterRecord", "PauseRTH", "StartStop", "RightMiddle", "RightBottom", "LeftM", "LeftN", "LeftS", "RightTop"),
        Hats());

    /// <summary>Selected as "family:hotas": six axes, 16 buttons of which the first is "Trigger", and one hat.</summary>
    public static InputProfileDefinition HotasProfile() => new(
        "Generic HOTAS Template",
        Axes("StickX", "StickY", "Twist", "Throttle", "Slider", "Dial"),
        Buttons(16, "Trigger"),
        Hats("Hat"));

    /// <summary>Selected as "family:yoke": the yoke's two axes, two sets of throttle, prop and mixture, 12 buttons and one hat.</summary>
    public static InputProfileDefinition YokeProfile() => new(
        "Generic Yoke Template",
        Axes("YokeX", "YokeY", "Throttle0", "Prop0", "Mixture0", "Throttle1", "Prop1", "Mixture1"),
        Buttons(12),
        Hats("Hat"));

    /// <summary>Selected as "family:rudder": the rudder and the two toe brakes, 4 buttons, no hat.</summary>
    public static InputProfileDefinition RudderProfile() => new(
        "Generic Rudder Pedals Template",
        Axes("Rudder", "LeftBrake", "RightBrake"),
        Buttons(4),
        Hats());

    /// <summary>Selected as "family:wheel": steering, three pedals and the handbrake, 16 buttons and a d-pad hat.</summary>
    public static InputProfileDefinition WheelProfile() => new(
        "Generic Steering Wheel Template",
        Axes("Steering", "Throttle", "Brake", "Clutch", "Handbrake"),
        Buttons(16),
        Hats("DPad"));

    /// <summary>Selected as "family:throttle": four throttles and four numbered axes, 16 buttons, no hat.</summary>
    public static InputProfileDefinition ThrottleProfile() => new(
        "Generic Throttle Quadrant Template",
        Axes("Throttle0", "Throttle1", "Throttle2", "Throttle3", "Axis4", "Axis5", "Axis6", "Axis7"),
        Buttons(16),
        Hats());

    /// <summary>Selected as "family:gamepad": two sticks and two triggers, ten named buttons and a d-pad hat.</summary>
    public static InputProfileDefinition GamepadProfile() => new(
        "Generic Gamepad Template",
        Axes("LeftX", "LeftY", "RightX", "RightY", "LeftTrigger", "RightTrigger"),
        NamedButtons("A", "B", "X", "Y", "LB", "RB", "Back", "Start", "LeftStick", "RightStick"),
        Hats("DPad"));

    /// <summary>Selected as "family:joystick": eight axes from "X" to "Slider1", 12 buttons and one hat.</summary>
    public static InputProfileDefinition JoystickProfile() => new(
        "Generic Joystick Template",
        Axes("X", "Y", "Z", "Rx", "Ry", "Rz", "Slider0", "Slider1"),
        Buttons(12),
        Hats("Hat"));

    /// <summary>The profile without bindings, whose users read sources by index.</summary>
    public static InputProfileDefinition GenericProfile() => new(GenericProfileName, [], [], []);

    /// <summary>Binds each name to the source axis at its position.</summary>
    public static AxisBinding[] Axes(params string?[] names) => [.. names.Select((name, index) => new AxisBinding(name, index))];

    /// <summary>Binds each name to the source hat at its position.</summary>
    public static HatBinding[] Hats(params string?[] names) => [.. names.Select((name, index) => new HatBinding(name, index))];

    /// <summary>Binds "Button1", "Button2", … to the first source buttons; the first may have a name of its own.</summary>
    public static ButtonBinding[] Buttons(int count, string? firstName = null)
    {
        var buttons = new ButtonBinding[Math.Max(0, count)];
        for (var index = 0; index < buttons.Length; index++)
        {
            var name = index == 0 && !string.IsNullOrWhiteSpace(firstName) ? firstName : $"Button{index + 1}";
            buttons[index] = new ButtonBinding(name, index);
        }

        return buttons;
    }

    /// <summary>Whether a text that is not blank contains one of the needles, ignoring case.</summary>
    public static bool ContainsAny(string? text, params string[] needles) =>
        !string.IsNullOrWhiteSpace(text) && needles.Any(needle => text.Contains(needle, StringComparison.OrdinalIgnoreCase));

    /// <summary>The selection of a family template.</summary>
    public static ProfileSelection Family(InputProfileDefinition? profile, ControllerFamily family, string? key) =>
        new(profile, family, ProfileMatchKind.FamilyTemplate, key);

    private static ButtonBinding[] NamedButtons(params string[] names) =>
        [.. names.Select((name, index) => new ButtonBinding(name, index))];

    private sealed record Template(ControllerFamily Family, string RegistryKey, Func<InputProfileDefinition> Create, string[] KeyWords);
}
