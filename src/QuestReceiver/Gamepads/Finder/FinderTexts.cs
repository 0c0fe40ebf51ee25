/*
 * Turns a snapshot of the Finder's state into markup, once as four separate compass texts and once
 * as a single status block. Both switches test in the same order, and the first match wins: a
 * missing gamepad hides everything else, and an armed or busy Finder hides a marker that still
 * exists. Tracking is read from the marker's anchor at each access, so it can change after the
 * snapshot was made.
 */
namespace Tarvix.Quest;

/// <summary>The rich texts that show the Controller Finder's state at one moment.</summary>
/// <param name="Bearing">Where the marker lies; none without a marker or a camera.</param>
internal readonly record struct FinderTexts(bool HasGamepad, bool IsArmed, bool IsBusy, FinderMarker? Marker, CompassBearing? Bearing)
{
    /// <summary>
    /// The marker arm needs a bearing too, because its arrow, distance and relation all come from
    /// it; a marker alone falls through to the last arm.
    /// </summary>
    public (string Arrow, string Distance, string Relation, string Tracking) Compass => this switch
    {
        { HasGamepad: false } => ("•", "<b>NO ACTIVE GAMEPAD</b>", "Pair or activate a Direct Gamepad", ""),
        { IsArmed: true } => (
            "◎",
            "<b>LOCATION ARMED</b>",
            "Move a Quest controller to the gamepad, then press Trigger/A/X",
            "<color=#E28A10>Awaiting placement</color>"),
        { IsBusy: true } => ("◌", "<b>ANCHOR BUSY</b>", "Please wait…", "<color=#E28A10>Spatial anchor operation in progress</color>"),
        { Marker: { } marker, Bearing: { } bearing } => (
            bearing.Arrow,
            $"<b>{bearing.DistanceText}</b>",
            bearing.Relation,
            marker.Anchor.IsTracked
                ? "<color=#15995A>TRACKED • LAST SAVED LOCATION</color>"
                : "<color=#E28A10>TEMPORARILY UNTRACKED • LAST SAVED LOCATION</color>"),
        _ => ("•", "<b>NO SAVED LOCATION</b>", "Use SAVE LAST LOCATION", "<color=#73869A>Last saved location not available</color>"),
    };

    /// <summary>
    /// Here the bearing is optional: without one, only the direction line is left out. At 2.34 m
    /// and 90 degrees that line reads "→  2.3 m • right".
    /// </summary>
    public string Status => "<color=#0874D1><b>CONTROLLER FINDER</b></color>\n" + this switch
    {
        { HasGamepad: false } => "<color=#73869A>No active Direct Gamepad.</color>",
        { IsArmed: true } => "<color=#E28A10><b>LOCATION ARMED</b></color>\n"
            + "Touch the gamepad with a Quest controller and press Trigger/A/X away from the panel.",
        { IsBusy: true } => "<color=#E28A10><b>ANCHOR OPERATION IN PROGRESS…</b></color>",
        { Marker: { } marker } => "<color=#15995A><b>LAST SAVED LOCATION READY</b></color>\n"
            + (Bearing is { } bearing ? $"{bearing.Arrow}  {bearing.DistanceText} • {bearing.Relation.ToLowerInvariant()}\n" : "")
            + $"Marker: {(marker.Anchor.IsTracked ? "TRACKED" : "temporarily untracked")}"
            + "\n<color=#73869A>Last saved location — not the live controller position.</color>",
        _ => "<color=#73869A>Last saved location: none.</color>\nThis is not live Bluetooth positioning.",
    };
}
