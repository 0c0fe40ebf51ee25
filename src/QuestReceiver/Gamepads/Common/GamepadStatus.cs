namespace Tarvix.Quest;

/// <summary>The one-line, plain-text outcome that a component shares with its collaborators.</summary>
internal sealed class GamepadStatus(string text = "")
{
    public string Text { get; set; } = text;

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
}
