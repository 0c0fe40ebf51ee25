using System.Diagnostics.CodeAnalysis;
using Tarvix.InputCore;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Keeps one unified profile per vendor and product id, as a JSON file under the data folder. The last save wins.</summary>
public sealed class TarvixQuestProfileStore(string dataFolder, TimeProvider time)
{
    internal const string HeadsetEditor = "Quest";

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
            document = Read(identity, WaitBudget.From(SafeFile.Patience));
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

    /// <summary>
    /// Writes a profile with a revision above both its own and the stored one. A file error is raised and leaves the old file,
    /// and the profile's revision, save time and editor, as they were.
    /// </summary>
    /// <returns>The edited profile itself, repaired and stamped.</returns>
    public QuestUnifiedProfile Save(TarvixControllerIdentity? identity, QuestUnifiedProfile? edited, string? editor)
    {
        RequireKnown(identity);

        // Held from reading the stored revision to writing the next, so that a save at the same moment counts the other.
        var budget = WaitBudget.From(SafeFile.Patience);
        using var saving = SafeFile.Lock(GetPath(identity), budget);
        var stamped = Stamp(identity, edited, editor, budget);
        try
        {
            SafeFile.Write(stamped.Path, stamped.Content.Span, budget);
            return stamped.Profile;
        }
        catch
        {
            stamped.TakeBack();
            throw;
        }
    }

    /// <summary>
    /// Repairs and stamps a profile for a save, as <see cref="Save"/> does, without writing it: the caller holds the lock of its
    /// file from this until the write, and takes the stamp back when the write fails.
    /// </summary>
    /// <exception cref="IOException">The stored profile is there but cannot be read within the budget.</exception>
    internal StampedProfile Stamp(TarvixControllerIdentity? identity, QuestUnifiedProfile? edited, string? editor, WaitBudget budget)
    {
        RequireKnown(identity);
        edited ??= new QuestUnifiedProfile();
        (edited.vendorId, edited.productId) = (identity.VendorId, identity.ProductId);
        (edited.manufacturer, edited.productName) = (identity.Manufacturer, identity.ProductName);
        edited.Sanitize();

        // A stored file that is there but cannot be read now is a file error, not revision 0.
        var path = GetPath(identity);
        var stored = OfController(identity, JsonFile.Read(path, UnifiedProfileJson.Read, budget));
        var before = SaveStamp.Of(edited);
        var latest = Math.Max(edited.revision, stored?.revision ?? 0);
        edited.revision = latest == long.MaxValue ? latest : latest + 1;
        edited.savedUnixMs = Math.Max(0, time.GetUtcNow().ToUnixTimeMilliseconds());
        edited.lastEditor = string.IsNullOrWhiteSpace(editor) ? HeadsetEditor : editor.Trim();
        var content = JsonFile.Serialize(edited, UnifiedProfileJson.Write, byteOrderMark: true);
        return new(path, edited, content, () => (edited.revision, edited.savedUnixMs, edited.lastEditor) = before);
    }

    /// <summary>Deletes a controller's file; false when it has none or the file system refuses.</summary>
    public bool Delete(TarvixControllerIdentity? identity)
    {
        if (!Exists(identity))
        {
            return false;
        }

        try
        {
            File.Delete(GetPath(identity));
            return true;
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

    /// <summary>A profile stamped for a save, what its file is to hold, and how to take the stamp back when the write fails.</summary>
    internal sealed record StampedProfile(string Path, QuestUnifiedProfile Profile, ReadOnlyMemory<byte> Content, Action TakeBack);
}
