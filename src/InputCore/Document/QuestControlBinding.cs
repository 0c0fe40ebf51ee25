namespace Tarvix.InputCore;

/// <summary>A button or hat binding in a <see cref="QuestUnifiedProfile"/>.</summary>
public sealed class QuestControlBinding
{
    /// <summary>The logical button or hat name, such as "Trigger" or "DPad"; repair makes a missing one empty.</summary>
    public string logicalName = "";

    /// <summary>The index of the source button or hat, 0 or more.</summary>
    public int sourceIndex;

    /// <summary>An empty name bound to index 0, for a reader to fill in.</summary>
    public QuestControlBinding() { }

    /// <summary>Binds a name to an index; a missing name becomes empty and a negative index 0.</summary>
    public QuestControlBinding(string? logicalName, int sourceIndex)
    {
        this.logicalName = logicalName ?? "";
        this.sourceIndex = Math.Max(0, sourceIndex);
    }

    /// <summary>Makes a missing name empty and a negative index 0.</summary>
    public void Sanitize()
    {
        logicalName ??= "";
        sourceIndex = Math.Max(0, sourceIndex);
    }
}
