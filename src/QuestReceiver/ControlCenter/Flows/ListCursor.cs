namespace Tarvix.Quest;

/// <summary>The highlighted row of a list that may grow and shrink beneath it.</summary>
internal sealed class ListCursor(Func<int> count)
{
    public int Index { get; private set; }

    /// <summary>Moves to a row; a negative one, which stands for "none", leaves the cursor where it is.</summary>
    public void MoveTo(int row) => Index = row < 0 ? Index : row;

    /// <summary>Brings the cursor back into the list, or to 0 when that is empty.</summary>
    public int Clamp() => Index = Math.Clamp(Index, 0, Math.Max(count() - 1, 0));

    /// <summary>Moves one row up or down and around the ends.</summary>
    /// <returns>False for an empty list.</returns>
    public bool Step(int direction)
    {
        var rows = count();
        if (rows > 0)
        {
            Index = (Index + rows + direction) % rows;
        }

        return rows > 0;
    }
}
