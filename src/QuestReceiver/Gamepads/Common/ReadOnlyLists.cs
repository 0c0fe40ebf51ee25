namespace Tarvix.Quest;

/// <summary>Changes to lists that are shared and therefore never written to.</summary>
internal static class ReadOnlyLists
{
    /// <summary>A copy of the list with one item exchanged.</summary>
    public static T[] Replacing<T>(this IReadOnlyList<T> items, int index, T item)
    {
        T[] copy = [.. items];
        copy[index] = item;
        return copy;
    }
}
