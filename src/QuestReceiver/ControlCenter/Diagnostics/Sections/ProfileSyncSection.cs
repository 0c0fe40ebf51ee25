/*
 * Shows which revision of the unified profile is loaded, saves or reloads it, and lets the
 * bindings of axes, buttons and hats be edited in place. An edit goes to the input during the Draw
 * in which it is typed, with no apply step, and reaches the file only through a save. After a
 * reload the delegate given to the constructor makes the axis editors drop their text, since the
 * calibration may have changed along with the bindings.
 */
using System.Globalization;
using Tarvix.Platform;
using static System.FormattableString;

namespace Tarvix.Quest;

/// <summary>The part of the debug overlay that saves and reloads the unified profile and edits its bindings.</summary>
internal sealed class ProfileSyncSection(Action invalidateAxisEditors)
{
    private readonly SectionStatus _status = new("Sync status: ");

    public void Draw(DebugGui gui, TarvixInput input)
    {
        gui.Space(8f);
        gui.Label("QUEST PROFILE SYNC / CHANNEL MAPPING");
        gui.Label(
            $"Revision: {input.UnifiedProfileRevision}   Last editor: {input.UnifiedProfileLastEditor}   Rule: LAST SAVED REVISION WINS");
        if (input.UnifiedProfilePath is { Length: > 0 } path)
        {
            gui.Label($"Profile store: {path}");
        }

        DrawActions(gui, input);
        _status.Draw(gui, input);
        gui.Label("Changes below are live in memory. Save Quest Profile makes them the next revision.");
        // The three lists share one drawing method and differ in the setter passed along, which
        // takes the position in the list, the name and the source index.
        DrawBindings(gui, "AXIS MAPPING", "Axis", input.Profile.Axes, input.SetAxisBinding);
        DrawBindings(gui, "BUTTON MAPPING", "Button", input.Profile.Buttons, input.SetButtonBinding);
        DrawBindings(gui, "HAT MAPPING", "Hat", input.Profile.Hats, input.SetHatBinding);
    }

    private static void DrawBindings(
        DebugGui gui, string header, string kind, TarvixInputProfile.Binding?[] bindings, Func<int, string, int, bool> setBinding)
    {
        if (bindings.Length > 0)
        {
            gui.Space(3f);
            gui.Label(header);
        }

        // The position counts gaps too: in a list of A, null, B the last entry keeps position 2,
        // the one that the setter needs.
        foreach (var (position, binding) in bindings.Index())
        {
            // A gap in a list that a game handed over has nothing to edit.
            if (binding is null)
            {
                continue;
            }

            using var row = gui.Row();
            // A missing name is compared as empty text, so merely drawing such a binding does not
            // count as an edit.
            var (label, storedName) = ($"{kind} map {position}", binding.name ?? "");
            gui.Label(label, 82f);
            var name = gui.TextField($"{label} name", storedName, 180f);
            gui.Label("source", 48f);
            var source = gui.TextField($"{label} source", Invariant($"{binding.index}"), 56f);
            // Source text that is no integer blocks the whole edit, a changed name included.
            // Negative numbers are raised to 0, so "-3" typed over 4 sets 0. The setter is called
            // only if the name or index then differs from the stored one, not on every Draw.
            if (int.TryParse(source, CultureInfo.InvariantCulture, out var typed) && Math.Max(typed, 0) is var index
                && (name, index) != (storedName, binding.index))
            {
                setBinding(position, name, index);
            }
        }
    }

    private void DrawActions(DebugGui gui, TarvixInput input)
    {
        using var row = gui.Row();
        if (gui.Button("Save Quest Profile"))
        {
            // The success text is a function because the revision must be read when the save has
            // ended; a string built here would hold the number from before it.
            _status.SaveSoon(
                input, "Profile save failed", () => $"Saved revision {input.UnifiedProfileRevision} from Quest.",
                "Profile save failed; controller identity is required.");
        }

        if (gui.Button("Reload Latest"))
        {
            input.AfterControllerSaves(
                () =>
                {
                    // The reload is the condition, so it has finished before the revision and
                    // editor are read for the message.
                    _status.Message = input.ReloadControllerOverride()
                        ? $"Loaded revision {input.UnifiedProfileRevision} from {input.UnifiedProfileLastEditor}."
                        : "No saved unified profile found; base profile remains active.";
                    invalidateAxisEditors();
                },
                () => _status.Message = "The controller changed while a save was under way; nothing was reloaded.");
        }
    }
}
