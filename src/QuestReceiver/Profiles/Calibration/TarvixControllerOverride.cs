namespace Tarvix.Quest;

/// <summary>The calibrations of one physical controller. The fields are its JSON keys, in their order.</summary>
public sealed class TarvixControllerOverride
{
    private const int CurrentSchemaVersion = 3;

    /// <summary>The version of the document's layout; repair sets it to 3.</summary>
    public int schemaVersion = CurrentSchemaVersion;

    /// <summary>The controller's USB vendor id, 0..65535. A file whose ids differ from the controller's is not loaded.</summary>
    public int vendorId;

    /// <summary>The controller's USB product id, 0..65535.</summary>
    public int productId;

    /// <summary>The controller's USB manufacturer text, as its identity reported it when the document was saved.</summary>
    public string manufacturer = "";

    /// <summary>The controller's USB product text, as its identity reported it when the document was saved.</summary>
    public string productName = "";

    /// <summary>The registry key of the profile that was in use.</summary>
    public string registryKey = "";

    /// <summary>The name of the profile that was in use.</summary>
    public string baseProfileName = "";

    /// <summary>The calibrations, oldest first. A file from elsewhere may leave gaps.</summary>
    public TarvixAxisCalibration?[] axes = [];

    /// <summary>The two ids as "VID 0x2CA3 / PID 0x1020".</summary>
    public string UsbId => $"VID 0x{vendorId:X4} / PID 0x{productId:X4}";

    internal IEnumerable<TarvixAxisCalibration> Calibrations => (axes ?? []).OfType<TarvixAxisCalibration>();

    /// <summary>The first calibration of a source axis, which is the one that reads and saves use.</summary>
    public TarvixAxisCalibration? FindAxis(int axisIndex)
    {
        foreach (var calibration in axes ?? [])
        {
            if (calibration?.axisIndex == axisIndex)
            {
                return calibration;
            }
        }

        return null;
    }

    /// <summary>The first calibration with a logical name, ignoring case. A blank name finds nothing.</summary>
    public TarvixAxisCalibration? FindAxis(string? controlName) => string.IsNullOrWhiteSpace(controlName)
        ? null
        : Calibrations.FirstOrDefault(calibration => controlName.Equals(calibration.controlName, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The calibration to edit for a source axis, named unless the name is blank: the axis's own, else the one of that name,
    /// which moves over to the axis, else a new one.
    /// </summary>
    public TarvixAxisCalibration EnsureAxis(string? controlName, int axisIndex)
    {
        // The axis's own comes first: one moved in beside it would be edited but never read.
        if ((FindAxis(axisIndex) ?? FindAxis(controlName)) is not { } calibration)
        {
            return Add(new TarvixAxisCalibration(controlName, axisIndex));
        }

        calibration.axisIndex = axisIndex;
        if (!string.IsNullOrWhiteSpace(controlName))
        {
            calibration.controlName = controlName;
        }

        return calibration;
    }

    /// <summary>Clamps numbers and fills what is missing, in place. Gaps among the calibrations stay.</summary>
    public void Sanitize()
    {
        schemaVersion = CurrentSchemaVersion;
        vendorId = ushort.CreateSaturating(vendorId);
        productId = ushort.CreateSaturating(productId);
        manufacturer ??= "";
        productName ??= "";
        registryKey ??= "";
        baseProfileName ??= "";
        Array.ForEach(axes ??= [], calibration => calibration?.Sanitize());
    }

    internal TarvixAxisCalibration Add(TarvixAxisCalibration calibration)
    {
        axes = [.. axes ?? [], calibration];
        return calibration;
    }

    internal void SetIdentity(TarvixControllerIdentity identity) =>
        (vendorId, productId, manufacturer, productName) =
            (identity.VendorId, identity.ProductId, identity.Manufacturer, identity.ProductName);
}
