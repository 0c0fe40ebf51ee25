namespace Tarvix.Quest;

/// <summary>Which USB controller is plugged into the S3.</summary>
public sealed class TarvixControllerIdentity(ushort vendorId, ushort productId, string? manufacturer, string? productName)
{
    public static TarvixControllerIdentity Unknown { get; } = new(0, 0, "", "");

    public ushort VendorId { get; } = vendorId;

    public ushort ProductId { get; } = productId;

    public string Manufacturer { get; } = manufacturer?.Trim() ?? "";

    public string ProductName { get; } = productName?.Trim() ?? "";

    public bool IsKnown => VendorId != 0 || ProductId != 0 || Manufacturer.Length > 0 || ProductName.Length > 0;

    public string UsbId => $"VID 0x{VendorId:X4} / PID 0x{ProductId:X4}";

    public string DisplayName => (Manufacturer, ProductName) switch
    {
        ("", "") => "Unknown controller",
        ("", _) => ProductName,
        (_, "") => Manufacturer,
        _ => $"{Manufacturer} {ProductName}",
    };

    /// <summary>Name and ids together, as status texts give them.</summary>
    internal string Description => $"{DisplayName} ({UsbId})";

    public bool Matches(ushort vendorId, ushort productId) => VendorId == vendorId && ProductId == productId;

    /// <summary>Whether ids and texts are all equal, letter case included.</summary>
    public bool SameAs(TarvixControllerIdentity? other) =>
        other is not null
        && Matches(other.VendorId, other.ProductId)
        && (Manufacturer, ProductName) == (other.Manufacturer, other.ProductName);
}
