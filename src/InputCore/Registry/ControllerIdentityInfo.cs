namespace Tarvix.InputCore;

/// <summary>What a controller says about itself over USB. The device version and serial number take no part in selection.</summary>
public sealed class ControllerIdentityInfo
{
    /// <summary>The USB vendor id; with <see cref="ProductId"/> it can select an exact profile.</summary>
    public ushort VendorId { get; set; }

    /// <summary>The USB product id; compared only together with <see cref="VendorId"/>.</summary>
    public ushort ProductId { get; set; }

    /// <summary>The USB device release number; selection ignores it.</summary>
    public ushort DeviceVersion { get; set; }

    /// <summary>The USB manufacturer text, searched for family key words.</summary>
    public string Manufacturer { get; set; } = "";

    /// <summary>The USB product text, searched for family key words together with the manufacturer.</summary>
    public string ProductName { get; set; } = "";

    /// <summary>The USB serial number text; selection ignores it.</summary>
    public string SerialNumber { get; set; } = "";

    /// <summary>The registry key of an exact match, such as "usb:2CA3:1020".</summary>
    public string UsbKey => $"usb:{VendorId:X4}:{ProductId:X4}";

    /// <summary>Whether both ids equal the given ones; the names play no part.</summary>
    public bool Matches(ushort vendorId, ushort productId) => VendorId == vendorId && ProductId == productId;
}
