namespace Tarvix.InputCore;

/// <summary>Everything that is known about one controller, as one document. The fields are its JSON keys, in their order.</summary>
public sealed class QuestUnifiedProfile
{
    private const int CurrentSchemaVersion = 1;

    /// <summary>The version of the format; repair sets it to 1, the only one there is.</summary>
    public int schemaVersion = CurrentSchemaVersion;

    /// <summary>Rises with every save.</summary>
    public long revision;

    /// <summary>The time of the last save, in Unix milliseconds.</summary>
    public long savedUnixMs;

    /// <summary>Who saved the document last; the headset writes "Quest", and a new document has none.</summary>
    public string lastEditor = "";

    /// <summary>The controller's USB vendor id; repair clamps it to 0..65535.</summary>
    public int vendorId;

    /// <summary>The controller's USB product id; repair clamps it to 0..65535.</summary>
    public int productId;

    /// <summary>The manufacturer text that the controller reports over USB; empty when it reports none.</summary>
    public string manufacturer = "";

    /// <summary>The product text that the controller reports over USB; empty when it reports none.</summary>
    public string productName = "";

    /// <summary>The registry key of the profile that the document was made from.</summary>
    public string registryKey = "";

    /// <summary>The name of the profile that the document was made from.</summary>
    public string baseProfileName = "";

    /// <summary>The axis bindings with their calibration, in binding order; a null entry is kept where it is.</summary>
    public QuestAxisProfileEntry?[] axes = [];

    /// <summary>The button bindings, in order; a null entry is kept where it is.</summary>
    public QuestControlBinding?[] buttons = [];

    /// <summary>The hat bindings, in order; a null entry is kept where it is.</summary>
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
