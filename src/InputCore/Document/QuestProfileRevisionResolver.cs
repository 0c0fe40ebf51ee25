namespace Tarvix.InputCore;

/// <summary>The rules that every editor of unified profiles shares: what the file is called and which of two copies is newer.</summary>
public static class QuestProfileRevisionResolver
{
    /// <summary>Each id clamped to 0..65535 and written as four upper-case hex digits, as in "quest_2CA3_1020.json".</summary>
    public static string BuildFileName(int vendorId, int productId) =>
        $"quest_{ushort.CreateSaturating(vendorId):X4}_{ushort.CreateSaturating(productId):X4}.json";

    /// <summary>The higher revision wins, then the later save time, then <paramref name="b"/>. Comparing repairs both in place.</summary>
    public static QuestUnifiedProfile? ChooseLatest(QuestUnifiedProfile? a, QuestUnifiedProfile? b)
    {
        if (a is null || b is null)
        {
            return a ?? b;
        }

        a.Sanitize();
        b.Sanitize();
        var firstIsNewer = a.revision == b.revision ? a.savedUnixMs > b.savedUnixMs : a.revision > b.revision;
        return firstIsNewer ? a : b;
    }
}
