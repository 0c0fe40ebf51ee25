namespace Tarvix.Quest;

/// <summary>
/// Which fields the user changed since the stored documents were last loaded or saved, each with when it changed. A field set
/// back to the value it had is still a change: what counts is that somebody set it, not how it differs from anything.
/// </summary>
/// <remarks>
/// Kept on the main thread; a save, or the arrival of stored documents, takes an immutable <see cref="InputChangeSet"/>. A game
/// may also change the objects that it is handed without a setter, so each look (<see cref="Notice"/>) records what differs
/// from what memory held when it was last looked at, loaded or written; a load or a save's result is never looked at as a change.
/// </remarks>
internal sealed class InputChanges
{
    private const long Never = -1;

    private static readonly TarvixAxisCalibration Untouched = new();

    private readonly Dictionary<(BindingKind Kind, int Position), long> _bindings = [];
    private readonly Dictionary<(int AxisIndex, CalibrationFields Field), long> _calibrations = [];
    private readonly Dictionary<int, long> _removedCalibrations = [];
    private long _dropped = Never;
    private long _chosen = Never;
    private long _count;
    private TarvixInputProfile? _seenProfile;
    private TarvixControllerOverride? _seenCalibrations;

    /// <summary>The count of changes made so far; a change made later has a higher one.</summary>
    public long Mark => _count;

    public void TouchBinding(BindingKind kind, int position) => _bindings[(kind, position)] = ++_count;

    public void TouchCalibration(int axisIndex, CalibrationFields fields)
    {
        var when = ++_count;
        for (var field = CalibrationFields.Min; field <= CalibrationFields.Smoothing; field = (CalibrationFields)((int)field << 1))
        {
            if (fields.HasFlag(field))
            {
                _calibrations[(axisIndex, field)] = when;
            }
        }
    }

    /// <summary>Every calibration was dropped: what is stored goes too, and only later calibration changes count.</summary>
    public void DropCalibrations()
    {
        _calibrations.Clear();
        _removedCalibrations.Clear();
        _dropped = ++_count;
    }

    /// <summary>The user chose the whole profile, which then goes on top of any stored one as it is.</summary>
    public void ChooseProfile() => _chosen = ++_count;

    public void Clear()
    {
        _bindings.Clear();
        _calibrations.Clear();
        _removedCalibrations.Clear();
        _dropped = _chosen = Never;
    }

    /// <summary>Keeps a copy of what memory holds as it was loaded or written, which later looks compare it with.</summary>
    public void Rebase(TarvixInputProfile profile, TarvixControllerOverride? calibrations) =>
        (_seenProfile, _seenCalibrations) = (InputCopies.Of(profile), calibrations is null ? null : InputCopies.Of(calibrations));

    /// <summary>Takes lists that the code filled from live data, and the name that came with them, as no change of the user's.</summary>
    public void RebaseFilled(TarvixInputProfile profile, bool axes, bool buttons, bool hats)
    {
        if (_seenProfile is not { } old)
        {
            return;
        }

        var copy = InputCopies.Of(profile);
        _seenProfile = new(
            copy.ProfileName, axes ? copy.Axes : old.Axes, buttons ? copy.Buttons : old.Buttons, hats ? copy.Hats : old.Hats);
    }

    /// <summary>
    /// Records, as changed now, every field that a game changed in the objects it holds since memory was last looked at, and
    /// remembers memory as it is. Allocates nothing when nothing changed.
    /// </summary>
    /// <returns>Whether bindings, and whether calibrations, were found changed.</returns>
    public (bool Bindings, bool Calibrations) Notice(TarvixInputProfile profile, TarvixControllerOverride? calibrations)
    {
        var bindings = NoticeBindings(profile);
        var calibrated = NoticeCalibrations(calibrations);
        if (bindings)
        {
            _seenProfile = InputCopies.Of(profile);
        }

        if (calibrated || (calibrations is null) != (_seenCalibrations is null))
        {
            _seenCalibrations = calibrations is null ? null : InputCopies.Of(calibrations);
        }

        return (bindings, calibrated);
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

        foreach (var key in _removedCalibrations.Where(entry => entry.Value <= mark).Select(entry => entry.Key).ToList())
        {
            _removedCalibrations.Remove(key);
        }

        _dropped = _dropped <= mark ? Never : _dropped;
        _chosen = _chosen <= mark ? Never : _chosen;
    }

    /// <summary>Every change recorded since the last load or save, with the values that it has in memory now.</summary>
    public InputChangeSet Take(TarvixInputProfile profile, TarvixControllerOverride? calibrations) =>
        TakeAfter(profile, calibrations, Never);

    /// <summary>The changes recorded after a mark, with the values that they have in memory now. Nothing here compares values.</summary>
    public InputChangeSet TakeAfter(TarvixInputProfile profile, TarvixControllerOverride? calibrations, long mark)
    {
        var chosen = _chosen > mark ? InputCopies.Of(profile) : null;
        var bindings = _bindings.Where(entry => entry.Value > mark)
            .Select(entry => entry.Key)
            .Where(key => (uint)key.Position < (uint)ListOf(profile, key.Kind).Length)
            .Select(key => ListOf(profile, key.Kind)[key.Position] is { } binding
                ? new InputChangeSet.BindingChange(key.Kind, key.Position, binding.name, binding.index)
                : new InputChangeSet.BindingChange(key.Kind, key.Position, null, 0, Removed: true));
        var removals = _removedCalibrations.Where(entry => entry.Value > mark).Select(entry => entry.Key);
        var calibrationChanges = _calibrations
            .Where(entry => entry.Value > mark)
            .GroupBy(entry => entry.Key.AxisIndex, entry => entry.Key.Field)
            .Select(fields => calibrations?.FindAxis(fields.Key) is { } axis
                ? new InputChangeSet.CalibrationChange(fields.Key, fields.Aggregate((a, b) => a | b), axis.Clone())
                : null)
            .OfType<InputChangeSet.CalibrationChange>();
        return new([.. bindings], [.. calibrationChanges], DropsCalibrations: _dropped > mark, chosen)
        {
            RemovedCalibrations = [.. removals.Order()],
        };
    }

    private bool NoticeBindings(TarvixInputProfile profile)
    {
        if (_seenProfile is not { } seen)
        {
            _seenProfile = InputCopies.Of(profile);
            return false;
        }

        // Another name or another length of a list is another profile, which no position-by-position change can describe.
        if (seen.ProfileName != profile.ProfileName || seen.Axes.Length != profile.Axes.Length
            || seen.Buttons.Length != profile.Buttons.Length || seen.Hats.Length != profile.Hats.Length)
        {
            ChooseProfile();
            return true;
        }

        return NoticeBindings(BindingKind.Axis, seen.Axes, profile.Axes)
            | NoticeBindings(BindingKind.Button, seen.Buttons, profile.Buttons)
            | NoticeBindings(BindingKind.Hat, seen.Hats, profile.Hats);
    }

    private bool NoticeBindings(BindingKind kind, TarvixInputProfile.Binding?[] seen, TarvixInputProfile.Binding?[] now)
    {
        var changed = false;
        for (var position = 0; position < now.Length; position++)
        {
            var (before, after) = (seen[position], now[position]);
            if ((before is null) != (after is null) || (before is not null && (before.name != after!.name || before.index != after.index)))
            {
                TouchBinding(kind, position);
                changed = true;
            }
        }

        return changed;
    }

    // Dropped calibrations are recorded by the drop itself; a calibration that was not there before is compared with a new one,
    // whose fields no setter has changed yet.
    private bool NoticeCalibrations(TarvixControllerOverride? calibrations)
    {
        if (calibrations is null)
        {
            return false;
        }

        var changed = false;
        var seen = _seenCalibrations;
        foreach (var axis in calibrations.axes ?? [])
        {
            if (axis is not null && ReferenceEquals(calibrations.FindAxis(axis.axisIndex), axis)
                && Differences(seen?.FindAxis(axis.axisIndex) ?? Untouched, axis) is var fields and not CalibrationFields.None)
            {
                TouchCalibration(axis.axisIndex, fields);
                changed = true;
            }
        }

        foreach (var axis in seen?.axes ?? [])
        {
            if (axis is not null && ReferenceEquals(seen!.FindAxis(axis.axisIndex), axis) && calibrations.FindAxis(axis.axisIndex) is null)
            {
                _removedCalibrations[axis.axisIndex] = ++_count;
                changed = true;
            }
        }

        return changed;
    }

    // Equals, so that a NaN that a game wrote counts as changed once, not at every look.
    private static CalibrationFields Differences(TarvixAxisCalibration old, TarvixAxisCalibration now) =>
        (old.minRaw != now.minRaw ? CalibrationFields.Min : 0)
        | (old.centerRaw != now.centerRaw ? CalibrationFields.Center : 0)
        | (old.maxRaw != now.maxRaw ? CalibrationFields.Max : 0)
        | (old.invert != now.invert ? CalibrationFields.Invert : 0)
        | (!old.deadzone.Equals(now.deadzone) ? CalibrationFields.Deadzone : 0)
        | (old.responseCurve != now.responseCurve || !old.curveStrength.Equals(now.curveStrength) ? CalibrationFields.Curve : 0)
        | (!old.smoothingStrength.Equals(now.smoothingStrength) ? CalibrationFields.Smoothing : 0);

    private static TarvixInputProfile.Binding?[] ListOf(TarvixInputProfile profile, BindingKind kind) => kind switch
    {
        BindingKind.Axis => profile.Axes,
        BindingKind.Button => profile.Buttons,
        _ => profile.Hats,
    };
}
