namespace Tarvix.Quest;

/// <summary>
/// Which fields the user changed since the stored documents were last loaded or saved, each with when it changed. A field set
/// back to the value it had is still a change: what counts is that somebody set it, not how it differs from anything.
/// </summary>
/// <remarks>Kept on the main thread; a save, or the arrival of stored documents, takes an immutable <see cref="InputChangeSet"/>.</remarks>
internal sealed class InputChanges
{
    private readonly Dictionary<(BindingKind Kind, int Position), long> _bindings = [];
    private readonly Dictionary<(int AxisIndex, CalibrationFields Field), long> _calibrations = [];
    private long _dropped = NotDropped;
    private long _count;

    private const long NotDropped = -1;

    /// <summary>The count of changes made so far; a change made later has a higher one.</summary>
    public long Mark => _count;

    public bool Any => _bindings.Count > 0 || _calibrations.Count > 0 || _dropped != NotDropped;

    public bool AnyBinding => _bindings.Count > 0;

    public void TouchBinding(BindingKind kind, int position) => _bindings[(kind, position)] = ++_count;

    public void TouchCalibration(int axisIndex, CalibrationFields fields)
    {
        var when = ++_count;
        foreach (var field in Enum.GetValues<CalibrationFields>())
        {
            if (IsSingle(field) && fields.HasFlag(field))
            {
                _calibrations[(axisIndex, field)] = when;
            }
        }
    }

    /// <summary>Every calibration was dropped: what is stored goes too, and only later calibration changes count.</summary>
    public void DropCalibrations()
    {
        _calibrations.Clear();
        _dropped = ++_count;
    }

    public void Clear()
    {
        _bindings.Clear();
        _calibrations.Clear();
        _dropped = NotDropped;
    }

    /// <summary>Forgets the changes up to a mark, which a save has written; later ones stay.</summary>
    public void ForgetUpTo(long mark)
    {
        foreach (var key in _bindings.Where(entry => entry.Value <= mark).Select(entry => entry.Key).ToList())
        {
            _bindings.Remove(key);
        }

        foreach (var key in _calibrations.Where(entry => entry.Value <= mark).Select(entry => entry.Key).ToList())
        {
            _calibrations.Remove(key);
        }

        _dropped = _dropped <= mark ? NotDropped : _dropped;
    }

    /// <summary>The changes after a mark, with the values that they have in memory now.</summary>
    public InputChangeSet Take(TarvixInputProfile profile, TarvixControllerOverride? calibrations, long after = NotDropped)
    {
        var bindings = _bindings
            .Where(entry => entry.Value > after)
            .Select(entry => BindingIn(profile, entry.Key.Kind, entry.Key.Position) is { } binding
                ? new InputChangeSet.BindingChange(entry.Key.Kind, entry.Key.Position, binding.name, binding.index)
                : null)
            .OfType<InputChangeSet.BindingChange>();
        var calibrationChanges = _calibrations
            .Where(entry => entry.Value > after)
            .GroupBy(entry => entry.Key.AxisIndex, entry => entry.Key.Field)
            .Select(fields => calibrations?.FindAxis(fields.Key) is { } axis
                ? new InputChangeSet.CalibrationChange(fields.Key, fields.Aggregate((a, b) => a | b), axis.Clone())
                : null)
            .OfType<InputChangeSet.CalibrationChange>();
        return new([.. bindings], [.. calibrationChanges], DropsCalibrations: _dropped > after);
    }

    private static bool IsSingle(CalibrationFields field) => field != 0 && (field & (field - 1)) == 0;

    private static TarvixInputProfile.Binding? BindingIn(TarvixInputProfile profile, BindingKind kind, int position)
    {
        TarvixInputProfile.Binding?[] list = kind switch
        {
            BindingKind.Axis => profile.Axes,
            BindingKind.Button => profile.Buttons,
            _ => profile.Hats,
        };
        return (uint)position < list.Length ? list[position] : null;
    }
}
