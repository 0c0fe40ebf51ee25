/*
 * Turns a profile set into display text with rich-text tags, keeping no state and leaving the set
 * unchanged. The list and the detail text both take their change counts from CountChanges, so they
 * agree on which profiles are at their defaults. The selected position comes from the caller and
 * the active one from the set, so the two can differ.
 */
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>How the Direct Gamepad pages show profiles.</summary>
internal static class DirectProfileTexts
{
    private const string DefaultBadge = "<color=#8293A8><b>DEFAULT</b></color>";

    /// <summary>
    /// Without an active profile the name falls back to the default one, so an empty set reads
    /// "Default • 0 profiles".
    /// </summary>
    public static string SetLabel(StoredProfileSet set) => $"{set.ActiveName} • {Count(set.Profiles.Count, "profile", "s")}";

    /// <param name="isUnread">Whether the set was made while the stored profiles could not be read, and so is not stored.</param>
    public static string StorageLabel(StoredProfileSet set, bool isDirty, bool isUnread) =>
        (isDirty ? "Modified — not saved • " : isUnread ? "In memory only • " : "Saved in profile • ") + set.ActiveName;

    public static string BuildSummary(StoredProfileSet set, int selectedIndex)
    {
        var lines = set.Profiles.Select((profile, i) => SummaryLine(profile, isSelected: i == selectedIndex, set.IsActive(i)));
        // Every summary line has visible text, so the placeholder appears only for an empty set.
        return "<b>PROFILES FOR THIS CONTROLLER</b>\n\n" + string.Concat(lines).IfBlank(GamepadTexts.NoValue);
    }

    public static string BuildDetail(StoredProfileSet set, int index, string deviceName)
    {
        // At gives null for any index outside the list, including the −1 that ActiveIndex returns
        // for an empty set.
        if (set.At(index) is not { } profile)
        {
            return "No profile selected.";
        }

        var (remapped, adjusted) = CountChanges(profile);
        var state = set.IsActive(index) ? "ACTIVE — output uses this preset now" : "SAVED — choose SET ACTIVE to use it";
        var assignment = remapped == 0
            ? DefaultBadge
            : $"<color=#0874D1><b>CUSTOM</b></color> — {Count(remapped, "remapped control", "s")}";
        var calibration = adjusted == 0
            ? DefaultBadge
            : $"<color=#8A5A00><b>CUSTOM</b></color> — {Count(adjusted, "adjusted axis", "es")}";
        return $"Selected: <b>{RichText.Literal(profile.Name)}</b>\nState: <b>{state}</b>\n\n"
            + $"Assignment: {assignment}\nCalibration: {calibration}\n\n"
            + $"Controller: {RichText.Literal(deviceName)}\nPreset contents: 6 axes + 14 buttons + 6-axis calibration";
    }

    /// <summary>
    /// Markers add up: two remapped controls and no adjusted axis give only "MAP 2", while DEFAULT
    /// needs both counts to be zero.
    /// </summary>
    private static string SummaryLine(StoredProfile profile, bool isSelected, bool isActive)
    {
        var (remapped, adjusted) = CountChanges(profile);
        return (isSelected ? "▶ " : "   ") + RichText.Literal(profile.Name)
            + (isActive ? "   <color=#159B59><b>ACTIVE</b></color>" : "")
            + (remapped > 0 ? $"   <color=#0874D1>MAP {remapped}</color>" : "")
            + (adjusted > 0 ? $"   <color=#8A5A00>CAL {adjusted}</color>" : "")
            + (remapped + adjusted == 0 ? "   <color=#8293A8>DEFAULT</color>" : "")
            + "\n";
    }

    private static (int Remapped, int Adjusted) CountChanges(StoredProfile profile) =>
        (profile.Assignment.ChangeCount, AxisCalibration.CountChanges(profile.Calibration));

    /// <summary>
    /// Only exactly 1 leaves the noun bare; zero takes the ending too, as in "0 profiles".
    /// </summary>
    private static string Count(int count, string noun, string pluralEnding) => $"{count} {noun}{(count == 1 ? "" : pluralEnding)}";
}
