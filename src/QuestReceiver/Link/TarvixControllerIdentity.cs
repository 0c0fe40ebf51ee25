namespace Tarvix.Quest;

/// <summary>Which USB controller is plugged into the S3. It is immutable: the receiver replaces it when the S3 reports another.</summary>
public sealed class TarvixControllerIdentity(ushort vendorId, ushort productId, string? manufacturer, string? productName)
{
    /// <summary>The one shared identity with no ids and no names: what a session starts with until the S3 says more.</summary>
    public static TarvixControllerIdentity Unknown { get; } = new(0, 0, "", "");

    /// <summary>The controller's USB vendor id; 0 while unknown.</summary>
    public ushort VendorId { get; } = vendorId;

    /// <summary>The controller's USB product id; 0 while unknown.</summary>
    public ushort ProductId { get; } = productId;

    /// <summary>The USB manufacturer text, trimmed; empty, never null, when the controller gives none.</summary>
    public string Manufacturer { get; } = manufacturer?.Trim() ?? "";

    /// <summary>The USB product text, trimmed; empty, never null, when the controller gives none.</summary>
    public string ProductName { get; } = productName?.Trim() ?? "";

    /// <summary>Whether an id or a name is there. Stored documents are saved only for a known controller.</summary>
    public bool IsKnown => VendorId != 0 || ProductId != 0 || Manufacturer.Length > 0 || ProductName.Length > 0;

    /// <summary>The two ids as "VID 0x2CA3 / PID 0x1020".</summary>
    public string UsbId => $"VID 0x{VendorId:X4} / PID 0x{ProductId:X4}";

    /// <summary>Manufacturer and product, or the one of them that is there, or "Unknown controller".</summary>
    public string DisplayName => (Manufacturer, ProductName) switch
    {
        ("", "") => "Unknown controller",
        ("", _) => ProductName,
        (_, "") => Manufacturer,
        _ => $"{Manufacturer} {ProductName}",
    };

    /// <summary>Name and ids together, as status texts give them.</summary>
    internal string Description => $"{DisplayName} ({UsbId})";

    /// <summary>Whether both ids are these; the names are not compared.</summary>
    public bool Matches(ushort vendorId, ushort productId) => VendorId == vendorId && ProductId == productId;

    /// <summary>Whether ids and texts are all equal, letter case included.</summary>
    public bool SameAs(TarvixControllerIdentity? other) =>
        other is not null
        && Matches(other.VendorId, other.ProductId)
        && (Manufacturer, ProductName) == (other.Manufacturer, other.ProductName);
}
