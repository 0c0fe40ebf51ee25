/*
 * Draws the text fields and buttons for one axis and turns edits into calibration. Each Draw first
 * lets Sync refresh the fields, then draws them and keeps what the rows return for the next call.
 * Typed text lives only in _fields, with _isDirty set, until Apply Axis has AxisFields check it
 * and pass it to the input. Capturing a center or resetting goes straight to the input and then
 * drops the typed text through Invalidate.
 */
using Tarvix.Platform;
using static System.FormattableString;

namespace Tarvix.Quest;

/// <summary>The debug overlay's rows for one axis. They follow its calibration until someone edits them.</summary>
internal sealed class AxisEditor(int axis)
{
    private static readonly TarvixAxisCalibration Defaults = new();

    private AxisFields _fields;
    private bool _isDirty;
    /// <summary>
    /// The calibration that _fields was last filled from. Null equals no signature, so it forces a
    /// refill at the next Sync.
    /// </summary>
    private (int, int, int, bool, float, TarvixResponseCurve, float, float)? _lastCalibrationSignature;

    public void Invalidate() => (_isDirty, _lastCalibrationSignature) = (false, null);

    public void Draw(DebugGui gui, TarvixInput input, SectionStatus status)
    {
        // Has to come before the rows are drawn: until the first Sync the fields are a default
        // struct whose strings are null.
        Sync(input.GetAxisCalibration(axis) ?? Defaults);
        var (name, raw) = (input.GetAxisControlName(axis), input.GetAxisRaw(axis));
        var (linear, shaped, output) = (input.GetAxisBeforeCurve(axis), input.GetAxisBeforeSmoothing(axis), input.GetAxis(axis));
        gui.Space(5f);
        gui.Label(Invariant($"Axis {axis} — {name}   raw={raw}   linear={linear:F3}   shaped={shaped:F3}   output={output:F3}"));

        // The inner call runs first, so the range row is drawn above the response row and its
        // edits flow into the second. The comparison below is by value over the whole record, so
        // one changed character marks the editor dirty.
        var edited = DrawResponseRow(gui, DrawRangeRow(gui, _fields));
        (_isDirty, _fields) = (_isDirty || edited != _fields, edited);

        using var row = gui.Row();
        if (gui.Button("Apply Axis"))
        {
            var applied = _fields.TryApply(input, axis, out var problem);
            status.Message = applied ? $"Axis {axis} ({name}) applied. Click Save Override to persist." : $"Axis {axis}: {problem}";
            // Refused text stays for correction. Accepted text stops being dirty, so the next Sync
            // may replace it with the stored form: ".1" typed over a deadzone of 0.03 comes back
            // as "0.1" if the input stored it so.
            _isDirty &= !applied;
        }

        if (gui.Button("Current → Center"))
        {
            status.Message = input.CaptureAxisCenterFromCurrent(axis)
                ? $"Axis {axis} center set to current raw value {raw}."
                : $"Axis {axis} center capture failed.";
            Invalidate();
        }

        if (gui.Button("Reset Axis"))
        {
            status.Message = input.ResetAxisCalibration(axis)
                ? $"Axis {axis} reset to full range, invert off, deadzone 0.03, Linear curve, smoothing off."
                : $"Axis {axis} reset failed.";

            // An axis that already had the defaults has not changed, yet what was typed over them must go.
            Invalidate();
        }
    }

    private static TarvixResponseCurve NextCurve(TarvixResponseCurve curve) => curve switch
    {
        TarvixResponseCurve.Linear => TarvixResponseCurve.Expo,
        TarvixResponseCurve.Expo => TarvixResponseCurve.SCurve,
        _ => TarvixResponseCurve.Linear,
    };

    private void Sync(TarvixAxisCalibration c)
    {
        var signature = (c.minRaw, c.centerRaw, c.maxRaw, c.invert, c.deadzone, c.responseCurve, c.curveStrength, c.smoothingStrength);
        // While the editor is dirty the signature is left alone too, so a calibration that changed
        // meanwhile is still noticed once the edits are applied or dropped.
        if (!_isDirty && !signature.Equals(_lastCalibrationSignature))
        {
            (_fields, _lastCalibrationSignature) = (AxisFields.Of(c), signature);
        }
    }

    private AxisFields DrawRangeRow(DebugGui gui, AxisFields fields)
    {
        using var row = gui.Row();
        return fields with
        {
            Min = DrawField(gui, "Min", 28f, fields.Min, 72f),
            Center = DrawField(gui, "Center", 45f, fields.Center, 72f),
            Max = DrawField(gui, "Max", 30f, fields.Max, 72f),
            Deadzone = DrawField(gui, "Deadzone", 58f, fields.Deadzone, 58f),
            Invert = gui.Toggle(fields.Invert, "Invert", 70f),
        };
    }

    private AxisFields DrawResponseRow(DebugGui gui, AxisFields fields)
    {
        using var row = gui.Row();
        gui.Label("Curve", 38f);
        var edited = fields with
        {
            Curve = gui.Button($"{fields.Curve}", 90f) ? NextCurve(fields.Curve) : fields.Curve,
            CurveStrength = DrawField(gui, "Curve Strength", 86f, fields.CurveStrength, 58f),
            Smoothing = DrawField(gui, "Smoothing", 64f, fields.Smoothing, 58f),
        };
        gui.Label("0=off, 1=max");
        return edited;
    }

    private string DrawField(DebugGui gui, string label, float labelWidth, string text, float width)
    {
        gui.Label(label, labelWidth);
        // The axis number is part of the field's name, which keeps Min of axis 0 apart from Min of
        // axis 1.
        return gui.TextField($"Axis {axis} {label}", text, width);
    }
}
