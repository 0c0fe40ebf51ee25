namespace Tarvix.InputCore;

/// <summary>What a controller says about itself over USB. The device version and serial number take no part in selection.</summary>
public sealed class ControllerIdentityInfo
{
    public ushort VendorId { get; set; }

    public ushort ProductId { get; set; }

    public ushort DeviceVersion { get; set; }

    public string Manufacturer { get; set; } = "";

    public string ProductName { get; set; } = "";

    public string SerialNumber { get; set; } = "";

    /// <summary>The registry key of an exact match, such as "usb:2CA3:1020".</summary>
    public string UsbKey => $"usb:{VendorId:X4}:{ProductId:X4}";

    public bool Matches(ushort vendorId, ushort productId) => VendorId == vendorId && ProductId == productId;
}
