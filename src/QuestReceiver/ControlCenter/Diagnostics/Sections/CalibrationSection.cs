/*
 * Shows the state of the calibration and offers the actions that capture, save, reload, reset and
 * delete it, followed by an editor for each reported axis. Buttons act on the input at once or
 * hand it callbacks to run around pending saves, and their outcome goes to one status line that
 * the axis editors share. Whenever an action or a change of controller may have altered the
 * calibration, the editors are invalidated so that they refill from the input at their next Draw.
 */
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The part of the debug overlay that captures, edits, saves and deletes the controller's calibration.</summary>
internal sealed class CalibrationSection
{
    private readonly SectionStatus _status = new("Status: ");
    /// <summary>
    /// One editor per possible axis is created up front, so typed text survives a change in the
    /// number of reported axes.
    /// </summary>
    private readonly AxisEditor[] _editors = [.. Enumerable.Range(0, TarvixQuestFrame.MaxAxes).Select(axis => new AxisEditor(axis))];
    private (TarvixControllerIdentity? Identity, string ProfileName) _lastEditorContext;

    /// <summary>Drops what was typed and not applied, so that every editor shows its axis's calibration again.</summary>
    public void InvalidateAxisEditors() => Array.ForEach(_editors, editor => editor.Invalidate());

    public void Draw(DebugGui gui, TarvixInput input, TarvixControllerIdentity identity)
    {
        gui.Space(8f);
        gui.Label("CALIBRATION / CONTROLLER OVERRIDE");
        gui.Label($"Override: {input.OverrideStatus}");
        gui.Label($"Saved file: {(input.HasSavedControllerOverride ? "YES" : "no")}");
        gui.Label($"Calibrated axes: {input.CalibratedAxisCount}");
        gui.Label($"Range capture: {(input.CalibrationCaptureActive ? "ACTIVE — MOVE ALL AXES" : "idle")}");
        DrawCaptureActions(gui, input);
        DrawOverrideActions(gui, input);
        _status.Draw(gui, input);

        // Checked after the buttons, so a profile name changed by one of them is noticed in the
        // same Draw, and before the editors, so text typed for one controller or profile is not
        // offered for another.
        if (!identity.SameAs(_lastEditorContext.Identity) || input.ProfileName != _lastEditorContext.ProfileName)
        {
            _lastEditorContext = (identity, input.ProfileName);
            InvalidateAxisEditors();
        }

        DrawAxisEditors(gui, input);
    }

    /// <summary>
    /// The tuple is evaluated from left to right, so the deletion runs before the file is looked
    /// for. A file that is still there decides the message whatever the deletion returned;
    /// otherwise true means that something was deleted and false that there was nothing to delete.
    /// File errors pass through to the Attempt that calls this.
    /// </summary>
    private static string Delete(TarvixInput input) => (input.DeleteControllerOverride(), input.HasSavedControllerOverride) switch
    {
        // A refused deletion raises; another program may still have saved the profile again since, which only looking tells.
        (_, true) => $"Override could not be deleted: {input.UnifiedProfilePath} is still there.",
        (true, _) => "Saved override deleted; base profile is active.",
        _ => "No saved file existed; in-memory override cleared.",
    };

    private void DrawCaptureActions(DebugGui gui, TarvixInput input)
    {
        using var row = gui.Row();
        // A running capture replaces the usual buttons with its own two. The flag is read once per
        // Draw, so after End + Save the other pair appears with the next one.
        if (input.CalibrationCaptureActive)
        {
            if (gui.Button("Capture Centers Now"))
            {
                Finish(input.CaptureCentersFromCurrent() ? "Current positions captured as centers." : "Center capture failed.");
            }

            if (gui.Button("End + Save"))
            {
                // Ends the capture without writing, because the write is left to SaveSoon, which
                // keeps it off the frame thread and reports its outcome later.
                if (input.EndCalibrationCapture(save: false))
                {
                    _status.SaveSoon(
                        input, "Calibration capture could not be saved", "Calibration capture ended and override saved.",
                        "Calibration capture could not be saved.");
                }
                else
                {
                    _status.Message = "Calibration capture could not be saved.";
                }

                InvalidateAxisEditors();
            }

            return;
        }

        if (gui.Button("Begin Range Capture"))
        {
            Finish(input.BeginCalibrationCapture()
                ? "Range capture started. Move every axis through its full travel."
                : "Could not start range capture; wait for controller identification/input.");
        }

        if (gui.Button("Reload Saved"))
        {
            // The reload is passed as a callback, and the message comes from whichever of the two
            // callbacks runs: the first reloads, the second only tells that the controller
            // changed.
            input.AfterControllerSaves(
                () => Finish(input.ReloadControllerOverride()
                    ? "Saved override reloaded."
                    : "No saved override found for this controller."),
                () => Finish("The controller changed while a save was under way; nothing was reloaded."));
        }
    }

    private void DrawOverrideActions(DebugGui gui, TarvixInput input)
    {
        using var row = gui.Row();
        if (gui.Button("Save Override"))
        {
            // The last text is shown when the input declines to start a save. Typed text that was
            // not applied is neither saved nor dropped here, since this action does not invalidate
            // the editors.
            _status.SaveSoon(
                input, "Override could not be saved", "Controller override saved.",
                "Nothing to save yet, or controller identity is not available.");
        }

        if (gui.Button("Reset All Axis Settings"))
        {
            // The pattern calls the reset once, keeps its count and tests it: 6 gives "Reset 6
            // axis settings", 0 gives the other message.
            Finish(input.ResetAllAxisCalibrations() is var count and > 0
                ? $"Reset {count} axis settings to defaults. Click Save Override to persist."
                : "No active axes were available to reset.");
        }

        if (gui.Button("Delete Override"))
        {
            input.AfterControllerSaves(
                () =>
                {
                    // Attempt turns a file error into a status message, so the editors are
                    // invalidated after a failed deletion as well.
                    _status.Attempt("Override could not be deleted", () => Delete(input));
                    InvalidateAxisEditors();
                },
                () => Finish("The controller changed while a save was under way; nothing was deleted."));
        }
    }

    private void DrawAxisEditors(DebugGui gui, TarvixInput input)
    {
        if (input.AxisCount == 0)
        {
            gui.Label("No axes reported yet.");
            return;
        }

        gui.Space(6f);
        gui.Label("PER-AXIS EDITOR — calibration + response curve + smoothing. Changes are in memory until Save Override.");
        // Draws the editors of the first AxisCount axes: with 6 reported, those of axes 0 to 5.
        foreach (var editor in _editors.Take(input.AxisCount))
        {
            editor.Draw(gui, input, _status);
        }
    }

    /// <summary>
    /// For actions after which typed text must not outlive the calibration it was based on; it
    /// drops that text on success and on failure alike.
    /// </summary>
    private void Finish(string message)
    {
        _status.Message = message;
        InvalidateAxisEditors();
    }
}
