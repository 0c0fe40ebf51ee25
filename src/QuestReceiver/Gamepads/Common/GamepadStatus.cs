namespace Tarvix.Quest;

/// <summary>The one-line, plain-text outcome that a component shares with its collaborators.</summary>
internal sealed class GamepadStatus(string text = "")
{
    private string _text = text;
    private Func<string?>? _live;

    /// <summary>
    /// The outcome; while a save is under way, what it says of its progress each time it is read, or the last outcome while it
    /// says nothing.
    /// </summary>
    public string Text
    {
        get => _live?.Invoke() ?? _text;
        set => (_text, _live, Reports) = (value, null, Reports + 1);
    }

    /// <summary>How many outcomes were reported so far: a text that follows a save counts once, however often it changes.</summary>
    public long Reports { get; private set; }

    /// <summary>Reports the outcome of a command that took effect.</summary>
    public bool Succeed(string outcome)
    {
        Text = outcome;
        return true;
    }

    /// <summary>Reports why a command did not take effect.</summary>
    public bool Fail(string reason)
    {
        Text = reason;
        return false;
    }

    /// <summary>
    /// Shows a text that is worked out each time it is read, such as one that follows a save under way, until the next outcome
    /// is reported.
    /// </summary>
    public void Follow(Func<string?> live) => (_live, Reports) = (live, Reports + 1);

    /// <summary>Whether the status still follows that save, with nothing reported since.</summary>
    public bool IsFollowing(Func<string?> live) => ReferenceEquals(_live, live);
}
