namespace Tarvix.Quest;

/// <summary>
/// Which fields the user changed since the stored documents were last loaded or saved, each with when it changed. A field set
/// back to the value it had is still a change: what counts is that somebody set it, not how it differs from anything.
/// </summary>
/// <remarks>
/// Kept on the main thread; a save, or the arrival of stored documents, takes an immutable <see cref="InputChangeSet"/>. A game
/// may also change the objects that it is handed without a setter, so every field that differs from a copy of what was last
/// loaded or written counts as changed too.
/// </remarks>
internal sealed class InputChanges
{
    private readonly Dictionary<(BindingKind Kind, int Position), long> _bindings = [];
    private readonly Dictionary<(int AxisIndex, CalibrationFields Field), long> _calibrations = [];
    private long _dropped = NotDropped;
    private long _chosen = NotDropped;
    private long _count;
    private TarvixInputProfile? _baseProfile;
    private TarvixControllerOverride? _baseCalibrations;

    private const long NotDropped = -1;

    /// <summary>The count of changes made so far; a change made later has a higher one.</summary>
    public long Mark => _count;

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

    /// <summary>The user chose the whole profile, which then goes on top of any stored one as it is.</summary>
    public void ChooseProfile() => _chosen = ++_count;

    public void Clear()
    {
        _bindings.Clear();
        _calibrations.Clear();
        _dropped = _chosen = NotDropped;
    }

    /// <summary>Keeps a copy of what was loaded or written, which later fields are compared with.</summary>
    public void Rebase(TarvixInputProfile profile, TarvixControllerOverride? calibrations) =>
        (_baseProfile, _baseCalibrations) = (InputCopies.Of(profile), calibrations is null ? null : InputCopies.Of(calibrations));

    /// <summary>Takes lists that the code filled from live data, and the name that came with them, as no change of the user's.</summary>
    public void RebaseFilled(TarvixInputProfile profile, bool axes, bool buttons, bool hats)
    {
        if (_baseProfile is not { } old)
        {
            return;
        }

        var copy = InputCopies.Of(profile);
        _baseProfile = new(
            copy.ProfileName, axes ? copy.Axes : old.Axes, buttons ? copy.Buttons : old.Buttons, hats ? copy.Hats : old.Hats);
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
        _chosen = _chosen <= mark ? NotDropped : _chosen;
    }

    /// <summary>Every change since the last load or save, with the values that it has in memory now.</summary>
    public InputChangeSet Take(TarvixInputProfile profile, TarvixControllerOverride? calibrations) =>
        Take(profile, calibrations, NotDropped, _baseProfile, _baseCalibrations);

    /// <summary>The changes made after a snapshot: those set after its mark, and the fields that differ from its copies.</summary>
    public InputChangeSet TakeSince(TarvixInputProfile profile, TarvixControllerOverride? calibrations, ControllerSnapshot snapshot) =>
        Take(profile, calibrations, snapshot.Mark, snapshot.Profile, snapshot.Override);

    private InputChangeSet Take(
        TarvixInputProfile profile, TarvixControllerOverride? calibrations, long after, TarvixInputProfile? baseProfile,
        TarvixControllerOverride? baseCalibrations)
    {
        // Another name or another length of a list is another profile, which no position-by-position change can describe.
        var chosen = _chosen > after || (baseProfile is not null && !SameShape(baseProfile, profile)) ? InputCopies.Of(profile) : null;
        var bindingKeys = _bindings.Where(entry => entry.Value > after).Select(entry => entry.Key)
            .Union(chosen is null && baseProfile is not null ? DriftedBindings(baseProfile, profile) : []);
        var bindings = bindingKeys
            .Select(key => BindingIn(profile, key.Kind, key.Position) is { } binding
                ? new InputChangeSet.BindingChange(key.Kind, key.Position, binding.name, binding.index)
                : null)
            .OfType<InputChangeSet.BindingChange>();
        var calibrationChanges = _calibrations
            .Where(entry => entry.Value > after)
            .Select(entry => (entry.Key.AxisIndex, Fields: entry.Key.Field))
            .Concat(DriftedCalibrations(baseCalibrations, calibrations))
            .GroupBy(entry => entry.AxisIndex, entry => entry.Fields)
            .Select(fields => calibrations?.FindAxis(fields.Key) is { } axis
                ? new InputChangeSet.CalibrationChange(fields.Key, fields.Aggregate((a, b) => a | b), axis.Clone())
                : null)
            .OfType<InputChangeSet.CalibrationChange>();
        return new([.. bindings], [.. calibrationChanges], DropsCalibrations: _dropped > after, chosen);
    }

    private static bool SameShape(TarvixInputProfile a, TarvixInputProfile b) =>
        a.ProfileName == b.ProfileName && a.Axes.Length == b.Axes.Length && a.Buttons.Length == b.Buttons.Length
        && a.Hats.Length == b.Hats.Length;

    private static IEnumerable<(BindingKind Kind, int Position)> DriftedBindings(TarvixInputProfile old, TarvixInputProfile now) =>
        Enum.GetValues<BindingKind>().SelectMany(kind =>
        {
            var (before, after) = (ListOf(old, kind), ListOf(now, kind));
            return Enumerable.Range(0, after.Length)
                .Where(position => (before[position]?.name, before[position]?.index) != (after[position]?.name, after[position]?.index))
                .Select(position => (kind, position));
        });

    // A calibration that was not there before is compared with a new one, whose fields no setter has changed yet.
    private static IEnumerable<(int AxisIndex, CalibrationFields Fields)> DriftedCalibrations(
        TarvixControllerOverride? old, TarvixControllerOverride? now) =>
        (now?.Calibrations ?? [])
            .Where(axis => ReferenceEquals(now!.FindAxis(axis.axisIndex), axis))
            .Select(axis => (axis.axisIndex, Fields: Differences(old?.FindAxis(axis.axisIndex) ?? new(), axis)))
            .Where(entry => entry.Fields != CalibrationFields.None);

    private static CalibrationFields Differences(TarvixAxisCalibration old, TarvixAxisCalibration now) =>
        (old.minRaw != now.minRaw ? CalibrationFields.Min : 0)
        | (old.centerRaw != now.centerRaw ? CalibrationFields.Center : 0)
        | (old.maxRaw != now.maxRaw ? CalibrationFields.Max : 0)
        | (old.invert != now.invert ? CalibrationFields.Invert : 0)
        | (old.deadzone != now.deadzone ? CalibrationFields.Deadzone : 0)
        | (old.responseCurve != now.responseCurve || old.curveStrength != now.curveStrength ? CalibrationFields.Curve : 0)
        | (old.smoothingStrength != now.smoothingStrength ? CalibrationFields.Smoothing : 0);

    private static bool IsSingle(CalibrationFields field) => field != 0 && (field & (field - 1)) == 0;

    private static TarvixInputProfile.Binding? BindingIn(TarvixInputProfile profile, BindingKind kind, int position) =>
        ListOf(profile, kind) is var list && (uint)position < list.Length ? list[position] : null;

    private static TarvixInputProfile.Binding?[] ListOf(TarvixInputProfile profile, BindingKind kind) => kind switch
    {
        BindingKind.Axis => profile.Axes,
        BindingKind.Button => profile.Buttons,
        _ => profile.Hats,
    };
}
