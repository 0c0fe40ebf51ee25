using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The wording that the Direct Gamepad pages and the Bluetooth pages share.</summary>
internal static class GamepadTexts
{
    public const string NoControllerSelected = "No controller selected.";
    public const string NoValue = "—";

    private const string InputLayerName = "Gamepad Input";

    public static string DisplayName(Gamepad gamepad) =>
        gamepad.Description.DisplayName.IfBlank(gamepad.Description.Product.IfBlank("Horizon gamepad"));

    public static string InterfaceAndLayout(Gamepad gamepad) =>
        $"{gamepad.Description.InterfaceName.IfBlank(InputLayerName)} • layout {gamepad.Description.Layout}";

    /// <summary>The rich text that lists every connected gamepad above its identity.</summary>
    public static string BuildList(IGamepads gamepads, Gamepad? active, int selectedIndex, Func<Gamepad, string> identityOf) =>
        string.Join('\n', gamepads.Connected.Select((gamepad, i) =>
        {
            var marker = gamepad == active ? "▶ ACTIVE" : i == selectedIndex ? "● SELECTED" : "○";
            return $"{marker}   {i + 1}. {RichText.Literal(DisplayName(gamepad))}\n    {RichText.Literal(identityOf(gamepad))}\n";
        }));

    /// <summary>The rich text of one gamepad's card. The badge and the footer are markup, the identity is plain text.</summary>
    public static string BuildCard(IGamepads gamepads, Gamepad gamepad, string badge, string identity, string footer) =>
        $"<b>{RichText.Literal(DisplayName(gamepad))}</b>\n{badge}\n\n"
        + $"{SlotLabel(gamepads, gamepad)}\n{RichText.Literal(identity)}\n\n{footer}";

    public static string SlotLabel(IGamepads gamepads, Gamepad gamepad) =>
        $"Controller {gamepads.IndexOf(gamepad) + 1} of {gamepads.Connected.Count}";

    public static string IfBlank(this string? text, string fallback) => string.IsNullOrWhiteSpace(text) ? fallback : text;

    /// <summary>
    /// An outcome that holds for now, with the reason why a restart would lose it while the store cannot be written: in the
    /// application's words while another program holds the file, which the retries wait for.
    /// </summary>
    public static string WithSaveWarning(this string outcome, PreferenceStore preferences) =>
        preferences.HolderNotice is { } held ? $"{outcome} {held}"
        : preferences.SaveError is { } error ? $"{outcome} Not written to storage yet: {error}"
        : outcome;

    /// <summary>
    /// An outcome whose save may still be under way: once it has run a moment "Saving…" or the program waited for, and
    /// otherwise the same warning as <see cref="WithSaveWarning"/>.
    /// </summary>
    public static string WithSaveNotice(this string outcome, PreferenceStore preferences) =>
        preferences.SavingNotice is { } notice ? $"{outcome} {notice}" : outcome.WithSaveWarning(preferences);
}
