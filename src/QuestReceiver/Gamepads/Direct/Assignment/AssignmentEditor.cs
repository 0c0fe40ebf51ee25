using Tarvix.Platform;
using static Tarvix.Quest.TarvixDirectGamepadSource;

namespace Tarvix.Quest;

/// <summary>The assignment in use, with listen-and-assign to change it.</summary>
internal sealed class AssignmentEditor(GamepadStatus status)
{
    private const double ListenSeconds = 7;

    // Which targets the user assigned since the last load or save, whatever they were assigned: the same source again counts too.
    private readonly bool[] _touched = new bool[TargetCount];
    private ControlListener? _listener;
    private double _deadline;

    public ControlAssignment Current { get; private set; } = ControlAssignment.Default;

    public bool IsDirty { get; private set; }

    /// <summary>
    /// Counts the times that the edits were dropped or saved, so that a save refused earlier can tell whether the edits on the
    /// page are still those it carried.
    /// </summary>
    public long Generation { get; private set; }

    /// <summary>Whether the values came from storage or went there, edits since then aside.</summary>
    public bool HasSaved { get; private set; }

    public bool IsListening => _listener is not null;

    public int ListeningTarget { get; private set; } = -1;

    public float SecondsRemaining(double now) => IsListening ? (float)Math.Max(_deadline - now, 0) : 0f;

    /// <summary>Drops the edits and a running listen for other values.</summary>
    public void Load(ControlAssignment assignment, bool isSaved)
    {
        CancelListening();
        (Current, IsDirty, HasSaved) = (assignment, false, isSaved);
        Array.Clear(_touched);
        Generation++;
    }

    /// <summary>Takes another stored assignment with the user's changes on top of it, which stay unsaved.</summary>
    public void Rebase(ControlAssignment stored, bool isSaved)
    {
        CancelListening();
        (Current, IsDirty, HasSaved) = (OnTopOf(stored), _touched.Contains(true), isSaved);
    }

    /// <summary>The stored assignment with each target that the user assigned taken from the editor.</summary>
    public ControlAssignment OnTopOf(ControlAssignment stored) => new(
        [.. stored.Axes.Select((source, axis) => _touched[axis] ? Current.Axes[axis] : source)],
        [.. stored.Buttons.Select((source, button) => _touched[AxisTargetCount + button] ? Current.Buttons[button] : source)]);

    /// <summary>
    /// The assignment that a save wrote becomes the one in use, with nothing left to save, unless it changed since it was sent.
    /// </summary>
    public void MarkSaved(ControlAssignment written, ControlAssignment sent)
    {
        // Edits made while the save was under way are not in it: they stay, unsaved, for the next one.
        if (!ReferenceEquals(Current, sent))
        {
            HasSaved = true;
            return;
        }

        (Current, IsDirty, HasSaved) = (written, false, true);
        Array.Clear(_touched);
        Generation++;
    }

    public void ResetDefaults(string profileName)
    {
        Array.Fill(_touched, true);
        Change(ControlAssignment.Default);
        status.Text = $"Default Direct Gamepad assignment restored in memory for profile {profileName}. Choose SAVE ASSIGNMENT to keep it.";
    }

    public bool BeginListening(Gamepad gamepad, int target, double now)
    {
        if (target is < 0 or >= TargetCount)
        {
            return status.Fail("Invalid assignment target.");
        }

        (_listener, ListeningTarget, _deadline) = (new ControlListener(gamepad), target, now + ListenSeconds);
        return status.Succeed(ControlAssignment.IsAxis(target)
            ? $"Listening for an axis for {ControlLabels.Target(target)}… move one stick/trigger strongly."
            : $"Listening for a button for {ControlLabels.Target(target)}… press one button.");
    }

    public void PollListening(double now)
    {
        if (_listener is null)
        {
            return;
        }

        var target = ListeningTarget;
        if (now >= _deadline)
        {
            CancelListening("Assignment timed out. Choose LISTEN & ASSIGN and try again.");
        }
        else if (Detect(_listener, target) is { } assignment)
        {
            _touched[target] = true;
            Change(assignment);
            status.Text = $"Assigned {ControlLabels.Target(target)} ← {ControlLabels.Source(assignment, target)}. Save when finished.";
        }
    }

    public void CancelListening(string? reason = null)
    {
        if (IsListening)
        {
            (_listener, ListeningTarget) = (null, -1);
            status.Text = reason.IfBlank(status.Text);
        }
    }

    private ControlAssignment? Detect(ControlListener listener, int target)
    {
        if (ControlAssignment.IsAxis(target))
        {
            return listener.FindMovedAxis() is { } axis ? Current.WithAxis(target, axis) : null;
        }

        return listener.FindPressedButton() is { } button ? Current.WithButton(target - AxisTargetCount, button) : null;
    }

    private void Change(ControlAssignment assignment)
    {
        CancelListening();
        (Current, IsDirty) = (assignment, true);
    }
}
