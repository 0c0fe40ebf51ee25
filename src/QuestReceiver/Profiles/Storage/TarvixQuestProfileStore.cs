using System.Diagnostics.CodeAnalysis;
using Tarvix.InputCore;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Keeps one unified profile per vendor and product id, as a JSON file under the data folder. The last save wins.</summary>
/// <remarks>The clock stamps each save and counts how long a save or a load waits for another program that holds the file.</remarks>
public sealed class TarvixQuestProfileStore(string dataFolder, TimeProvider time)
{
    internal const string HeadsetEditor = "Quest";

    /// <summary>The clock of save times and of waits for another program.</summary>
    internal TimeProvider Time => time;

    /// <summary>The folder that holds the unified profile files.</summary>
    public string RootFolder { get; } = Path.Combine(dataFolder, "Tarvix", "QuestProfiles");

    /// <summary>The file of a controller, named by its vendor and product id alone; null counts as the unknown controller.</summary>
    public string GetPath(TarvixControllerIdentity? identity)
    {
        identity ??= TarvixControllerIdentity.Unknown;
        return Path.Combine(RootFolder, QuestProfileRevisionResolver.BuildFileName(identity.VendorId, identity.ProductId));
    }

    /// <summary>Whether a known controller has a file, sound or not.</summary>
    public bool Exists(TarvixControllerIdentity? identity) => identity is { IsKnown: true } && File.Exists(GetPath(identity));

    /// <summary>Loads and repairs a controller's profile. A file that is unreadable or has other ids counts as absent.</summary>
    public bool TryLoad(TarvixControllerIdentity? identity, [NotNullWhen(true)] out QuestUnifiedProfile? document)
    {
        try
        {
            document = Read(identity, WaitBudget.From(SafeFile.Patience, time));
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            document = null;
        }

        return document is not null;
    }

    /// <summary>
    /// The controller's repaired profile, or null when it has none or its file holds none of this controller. A file that is
    /// there but cannot be read, when the budget is spent waiting for a program that holds it, raises a file error.
    /// </summary>
    internal QuestUnifiedProfile? Read(TarvixControllerIdentity? identity, WaitBudget budget) =>
        Exists(identity) ? OfController(identity, JsonFile.Read(GetPath(identity), UnifiedProfileJson.Read, budget)) : null;

    /// <summary>The controller's repaired profile in the text of its file, or null as <see cref="Read"/> gives it.</summary>
    internal static QuestUnifiedProfile? Parse(TarvixControllerIdentity? identity, string? text) =>
        OfController(identity, JsonFile.Parse(text, UnifiedProfileJson.Read));

    /// <summary>
    /// Writes a profile with a revision above both its own and the stored one. A file error is raised and leaves the old file,
    /// and the profile's revision, save time and editor, as they were.
    /// </summary>
    /// <returns>The edited profile itself, repaired and stamped.</returns>
    /// <exception cref="IOException">The file could not be written, or another save did not end within about two seconds.</exception>
    /// <exception cref="UnauthorizedAccessException">Its ".tmp" may not be made, or the file may not be replaced.</exception>
    public QuestUnifiedProfile Save(TarvixControllerIdentity? identity, QuestUnifiedProfile? edited, string? editor) =>
        Save(identity, edited, editor, [], WaitBudget.From(SafeFile.Patience, time));

    /// <summary>
    /// Writes a profile as <see cref="Save(TarvixControllerIdentity?, QuestUnifiedProfile?, string?)"/> does, together with other
    /// files of the controller: all of them or none.
    /// </summary>
    /// <exception cref="IOException">As the other save; also when the stored profile is there but cannot be read in time.</exception>
    /// <exception cref="UnauthorizedAccessException">A ".tmp" may not be made, or a file may not be replaced.</exception>
    internal QuestUnifiedProfile Save(
        TarvixControllerIdentity? identity,
        QuestUnifiedProfile? edited,
        string? editor,
        IReadOnlyList<(string Path, ReadOnlyMemory<byte> Content)> alongside,
        WaitBudget budget)
    {
        RequireKnown(identity);

        // Held from reading the stored revision to writing the next, so that a save at the same moment counts the other.
        using var saving = SafeFile.Lock([.. alongside.Select(file => file.Path), GetPath(identity)], budget);
        return Save(saving, identity, edited, editor, alongside, budget);
    }

    /// <summary>Writes a profile and other files of the controller as the other saves do, under locks that the caller holds.</summary>
    /// <exception cref="IOException">As the other saves.</exception>
    /// <exception cref="UnauthorizedAccessException">A ".tmp" may not be made, or a file may not be replaced.</exception>
    internal QuestUnifiedProfile Save(
        SaveTaking saving,
        TarvixControllerIdentity? identity,
        QuestUnifiedProfile? edited,
        string? editor,
        IReadOnlyList<(string Path, ReadOnlyMemory<byte> Content)> alongside,
        WaitBudget budget)
    {
        RequireKnown(identity);
        edited ??= new QuestUnifiedProfile();
        var path = GetPath(identity);
        var before = SaveStamp.Of(edited);
        try
        {
            var content = Stamp(identity, edited, editor, budget);
            SafeFile.Write(saving, [.. alongside, (path, content)], budget);
            return edited;
        }
        catch
        {
            (edited.revision, edited.savedUnixMs, edited.lastEditor) = before;
            throw;
        }
    }

    /// <summary>Repairs and stamps a profile for a save, the caller holding the lock of its file until the write.</summary>
    /// <returns>What the file is to hold.</returns>
    /// <exception cref="IOException">The stored profile is there but cannot be read within the budget.</exception>
    private ReadOnlyMemory<byte> Stamp(
        TarvixControllerIdentity identity, QuestUnifiedProfile edited, string? editor, WaitBudget budget)
    {
        (edited.vendorId, edited.productId) = (identity.VendorId, identity.ProductId);
        (edited.manufacturer, edited.productName) = (identity.Manufacturer, identity.ProductName);
        edited.Sanitize();

        // A stored file that is there but cannot be read now is a file error, not revision 0.
        var stored = OfController(identity, JsonFile.Read(GetPath(identity), UnifiedProfileJson.Read, budget));
        var latest = Math.Max(edited.revision, stored?.revision ?? 0);
        edited.revision = latest == long.MaxValue ? latest : latest + 1;
        edited.savedUnixMs = Math.Max(0, time.GetUtcNow().ToUnixTimeMilliseconds());
        edited.lastEditor = string.IsNullOrWhiteSpace(editor) ? HeadsetEditor : editor.Trim();
        return JsonFile.Serialize(edited, UnifiedProfileJson.Write, byteOrderMark: true);
    }

    /// <summary>
    /// Deletes a controller's file and a ".tmp" that a crash left beside it, waiting for a save under way; false when it has none
    /// or the file system refuses.
    /// </summary>
    public bool Delete(TarvixControllerIdentity? identity)
    {
        if (!Exists(identity))
        {
            return false;
        }

        try
        {
            return SafeFile.Delete([GetPath(identity)], WaitBudget.From(SafeFile.Patience, time));
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            return false;
        }
    }

    private static void RequireKnown([NotNull] TarvixControllerIdentity? identity)
    {
        if (identity is not { IsKnown: true })
        {
            throw new InvalidOperationException("Controller identity is required before saving a Quest profile.");
        }
    }

    // A file of another controller, copied by hand, counts as absent.
    private static QuestUnifiedProfile? OfController(TarvixControllerIdentity? identity, QuestUnifiedProfile? stored) =>
        (stored?.vendorId, stored?.productId) == (identity?.VendorId, identity?.ProductId) ? stored : null;
}
