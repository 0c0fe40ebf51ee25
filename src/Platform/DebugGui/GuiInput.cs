using System.Numerics;

namespace Tarvix.Platform;

/// <summary>What the user does to the <see cref="DebugGui"/>, as the host reports it. Positions are GUI units from the top left.</summary>
/// <remarks>Events wait in a queue and a pass takes one kind at a time, so they act in order however many arrive within a frame.</remarks>
public sealed class GuiInput
{
    private readonly Queue<Event> _queue = new();
    private readonly List<Keystroke> _keystrokes = [];

    internal GuiInput() { }

    private enum Kind
    {
        Press,
        Release,
        Wheel,
        Keyboard,
    }

    /// <summary>Where the pointer is. Set it before reporting a button or the wheel.</summary>
    public Vector2 PointerPosition { get; set; } = new(-1f);

    /// <summary>Where the button went down in this pass.</summary>
    internal Vector2? Press { get; private set; }

    /// <summary>Where the button that is still down went down.</summary>
    internal Vector2? Hold { get; private set; }

    /// <summary>Where the button that came up in this pass went down and came up.</summary>
    internal (Vector2 From, Vector2 To)? Stroke { get; private set; }

    internal (Vector2 At, float Notches) Wheel { get; private set; }

    internal IReadOnlyList<Keystroke> Keystrokes => _keystrokes;

    internal bool IsIdle => _queue.Count == 0;

    /// <summary>Reports that the pointer's button went down at <see cref="PointerPosition"/>.</summary>
    public void PressButton() => _queue.Enqueue(new Event(Kind.Press, PointerPosition));

    /// <summary>Reports that the button came up at <see cref="PointerPosition"/>; a control is clicked where both happened on it.</summary>
    public void ReleaseButton() => _queue.Enqueue(new Event(Kind.Release, PointerPosition));

    /// <param name="notches">Positive away from the user, which scrolls toward the top.</param>
    public void TurnWheel(float notches) => _queue.Enqueue(new Event(Kind.Wheel, PointerPosition, notches));

    /// <summary>Reports text typed into the field that has the focus; line breaks in it become spaces.</summary>
    public void Type(string text) => _queue.Enqueue(new Event(Kind.Keyboard, Keystroke: new Keystroke(text)));

    /// <summary>Reports an editing key for the field that has the focus; without one it does nothing.</summary>
    public void PressKey(GuiKey key) => _queue.Enqueue(new Event(Kind.Keyboard, Keystroke: new Keystroke(null, key)));

    internal void BeginPass()
    {
        (Press, Stroke, Wheel) = (null, null, default);
        _keystrokes.Clear();
        if (!_queue.TryPeek(out var next))
        {
            return;
        }

        while (next.Kind == Kind.Keyboard && TryTake(Kind.Keyboard, out var typed))
        {
            _keystrokes.Add(typed.Keystroke);
        }

        while (next.Kind == Kind.Wheel && TryTake(Kind.Wheel, out var turn))
        {
            Wheel = (turn.Position, Wheel.Notches + turn.Notches);
        }

        if (next.Kind == Kind.Press)
        {
            Press = Hold = _queue.Dequeue().Position;
        }

        if (next.Kind is Kind.Press or Kind.Release && TryTake(Kind.Release, out var release) && Hold is { } from)
        {
            (Stroke, Hold) = ((from, release.Position), null);
        }
    }

    /// <summary>Forgets what was aimed at a GUI that is not there.</summary>
    internal void Discard()
    {
        _queue.Clear();
        Hold = null;
    }

    private bool TryTake(Kind kind, out Event taken) => _queue.TryPeek(out taken) && taken.Kind == kind && _queue.TryDequeue(out taken);

    /// <summary>Typed text, or without text an editing key.</summary>
    internal readonly record struct Keystroke(string? Text, GuiKey Key = default);

    private readonly record struct Event(Kind Kind, Vector2 Position = default, float Notches = 0f, Keystroke Keystroke = default);
}
