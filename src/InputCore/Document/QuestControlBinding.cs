namespace Tarvix.InputCore;

/// <summary>A button or hat binding in a <see cref="QuestUnifiedProfile"/>.</summary>
public sealed class QuestControlBinding
{
    public string logicalName = "";
    public int sourceIndex;

    public QuestControlBinding() { }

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
