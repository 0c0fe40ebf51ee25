namespace Tarvix.InputCore;

/// <summary>Everything that is known about one controller, as one document. The fields are its JSON keys, in their order.</summary>
public sealed class QuestUnifiedProfile
{
    private const int CurrentSchemaVersion = 1;

    public int schemaVersion = CurrentSchemaVersion;

    /// <summary>Rises with every save.</summary>
    public long revision;

    /// <summary>The time of the last save, in Unix milliseconds.</summary>
    public long savedUnixMs;

    public string lastEditor = "";
    public int vendorId;
    public int productId;
    public string manufacturer = "";
    public string productName = "";

    /// <summary>The registry key of the profile that the document was made from.</summary>
    public string registryKey = "";

    /// <summary>The name of the profile that the document was made from.</summary>
    public string baseProfileName = "";

    public QuestAxisProfileEntry?[] axes = [];
    public QuestControlBinding?[] buttons = [];
    public QuestControlBinding?[] hats = [];

    /// <summary>Clamps numbers and fills what is missing, in place. Missing entries of the arrays stay where they are.</summary>
    public void Sanitize()
    {
        schemaVersion = CurrentSchemaVersion;
        revision = Math.Max(0, revision);
        savedUnixMs = Math.Max(0, savedUnixMs);
        lastEditor ??= "";
        vendorId = ushort.CreateSaturating(vendorId);
        productId = ushort.CreateSaturating(productId);
        manufacturer ??= "";
        productName ??= "";
        registryKey ??= "";
        baseProfileName ??= "";
        Array.ForEach(axes ??= [], axis => axis?.Sanitize());
        Array.ForEach(buttons ??= [], button => button?.Sanitize());
        Array.ForEach(hats ??= [], hat => hat?.Sanitize());
    }
}
