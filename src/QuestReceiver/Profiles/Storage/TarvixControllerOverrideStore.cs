using System.Diagnostics.CodeAnalysis;
using System.Text;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Keeps one calibration override per physical controller, as a JSON file under the data folder.</summary>
/// <remarks>The clock counts how long a save or a load waits for another program that holds the file.</remarks>
public sealed class TarvixControllerOverrideStore(string dataFolder, TimeProvider time)
{
    /// <summary>The folder of the override files, under the data folder.</summary>
    public const string FolderName = "Tarvix/ControllerOverrides";

    private const int MaxFilePartLength = 24;
    private const uint FnvOffsetBasis = 0x811C9DC5;
    private const uint FnvPrime = 0x01000193;

    /// <summary>Keeps the overrides of a data folder, counting waits for another program on the system's clock.</summary>
    public TarvixControllerOverrideStore(string dataFolder)
        : this(dataFolder, TimeProvider.System)
    {
    }

    /// <summary>The folder that holds the override files.</summary>
    public string RootFolder { get; } = Path.Combine(dataFolder, FolderName);

    /// <summary>The text whose hash tells apart controllers that share their ids.</summary>
    public static string BuildIdentityText(TarvixControllerIdentity identity) =>
        $"{identity.VendorId:X4}:{identity.ProductId:X4}:{identity.Manufacturer}:{identity.ProductName}";

    /// <summary>The 32-bit FNV-1a hash of a text's UTF-8 bytes.</summary>
    public static uint Fnv1a32(string? text) =>
        Encoding.UTF8.GetBytes(text ?? "").Aggregate(FnvOffsetBasis, (hash, next) => unchecked((hash ^ next) * FnvPrime));

    /// <summary>At most 24 letters, digits, hyphens and underscores of a text, with an underscore for each run of white space.</summary>
    public static string SanitizeFilePart(string? value)
    {
        var part = new StringBuilder();
        foreach (var character in value ?? "")
        {
            if (part.Length == MaxFilePartLength)
            {
                break;
            }

            if (char.IsLetterOrDigit(character) || character is '-' or '_')
            {
                part.Append(character);
            }
            else if (char.IsWhiteSpace(character) && part is [.., not '_'])
            {
                part.Append('_');
            }
        }

        return part.ToString().Trim('_');
    }

    /// <summary>The file of a controller, named by its ids, product name and identity hash; null counts as the unknown one.</summary>
    public string GetPath(TarvixControllerIdentity? identity)
    {
        identity ??= TarvixControllerIdentity.Unknown;
        var name = SanitizeFilePart(identity.ProductName) is [_, ..] part ? part : "controller";
        var hash = Fnv1a32(BuildIdentityText(identity));
        return Path.Combine(RootFolder, $"{identity.VendorId:X4}_{identity.ProductId:X4}_{name}_{hash:X8}.json");
    }

    /// <summary>Whether a known controller has a file, sound or not.</summary>
    public bool Exists(TarvixControllerIdentity? identity) => identity is { IsKnown: true } && File.Exists(GetPath(identity));

    /// <summary>Loads and repairs a controller's override. A file that is unreadable or has other ids counts as absent.</summary>
    public bool TryLoad(TarvixControllerIdentity? identity, [NotNullWhen(true)] out TarvixControllerOverride? value)
    {
        try
        {
            value = Read(identity, WaitBudget.From(SafeFile.Patience, time));
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            value = null;
        }

        return value is not null;
    }

    /// <summary>
    /// The controller's repaired override, or null when it has none or its file holds none of this controller. A file that is
    /// there but cannot be read, when the budget is spent waiting for a program that holds it, raises a file error.
    /// </summary>
    internal TarvixControllerOverride? Read(TarvixControllerIdentity? identity, WaitBudget budget) =>
        OfController(identity, Exists(identity) ? JsonFile.Read(GetPath(identity), ControllerOverrideJson.Read, budget) : null);

    /// <summary>The controller's repaired override in the text of its file, or null as <see cref="Read"/> gives it.</summary>
    internal static TarvixControllerOverride? Parse(TarvixControllerIdentity? identity, string? text) =>
        OfController(identity, JsonFile.Parse(text, ControllerOverrideJson.Read));

    /// <summary>Gives an override the identity, repairs it and writes it. A file error is raised and leaves the old file.</summary>
    /// <returns>The path that was written.</returns>
    public string Save(TarvixControllerIdentity? identity, TarvixControllerOverride value)
    {
        var content = Prepare(identity, value);
        var path = GetPath(identity);
        SafeFile.Write(path, content.Span, WaitBudget.From(SafeFile.Patience, time));
        return path;
    }

    /// <summary>Gives an override the identity, repairs it and returns what its file is to hold, for a save of both documents.</summary>
    internal ReadOnlyMemory<byte> Prepare(TarvixControllerIdentity? identity, TarvixControllerOverride value)
    {
        if (identity is not { IsKnown: true })
        {
            throw new InvalidOperationException("Cannot save a controller override before controller identity is known.");
        }

        ArgumentNullException.ThrowIfNull(value);
        value.SetIdentity(identity);
        value.Sanitize();
        return JsonFile.Serialize(value, ControllerOverrideJson.Write, byteOrderMark: false);
    }

    // A file of another controller, copied by hand, counts as absent.
    private static TarvixControllerOverride? OfController(TarvixControllerIdentity? identity, TarvixControllerOverride? stored) =>
        (stored?.vendorId, stored?.productId) == (identity?.VendorId, identity?.ProductId) ? stored : null;

    /// <summary>
    /// Deletes a controller's file and a ".tmp" that a crash left beside it, waiting for a save under way; false when it has
    /// none. A file error is raised, also when another save did not end within about two seconds.
    /// </summary>
    public bool Delete(TarvixControllerIdentity? identity) =>
        Exists(identity) && SafeFile.Delete([GetPath(identity)], WaitBudget.From(SafeFile.Patience, time));
}
