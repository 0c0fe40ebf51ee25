/*
 * Maps a calibration override to JSON properties and back, through callbacks that the override
 * store hands to JsonFile. Read and ReadAxis start from a new object and let the JsonFields
 * helpers overwrite what the JSON supplies, so a missing or mistyped key keeps the initial value.
 * Write and WriteAxis emit properties only, because WriteObject puts the braces around them.
 */
using System.Text.Json;

namespace Tarvix.Quest;

/// <summary>The JSON form of a calibration override. Other programs read it: the keys and their order are fixed.</summary>
internal static class ControllerOverrideJson
{
    public static TarvixControllerOverride Read(JsonElement json)
    {
        var document = new TarvixControllerOverride();
        json.Read("vendorId", ref document.vendorId);
        json.Read("productId", ref document.productId);
        json.Read("manufacturer", ref document.manufacturer);
        json.Read("productName", ref document.productName);
        json.Read("registryKey", ref document.registryKey);
        json.Read("baseProfileName", ref document.baseProfileName);
        json.Read("axes", ref document.axes, ReadAxis);
        // Repair comes last, when the fields are in; until then the axes may hold null where the
        // array had something other than an object.
        document.Sanitize();
        return document;
    }

    public static void Write(Utf8JsonWriter json, TarvixControllerOverride document)
    {
        // The version is written but not read back: Read accepts a file whatever its version and
        // keeps the number of a new object.
        json.WriteNumber("schemaVersion", document.schemaVersion);
        json.WriteNumber("vendorId", document.vendorId);
        json.WriteNumber("productId", document.productId);
        json.WriteString("manufacturer", document.manufacturer);
        json.WriteString("productName", document.productName);
        json.WriteString("registryKey", document.registryKey);
        json.WriteString("baseProfileName", document.baseProfileName);
        json.WriteArray("axes", document.axes, WriteAxis);
    }

    private static TarvixAxisCalibration ReadAxis(JsonElement json)
    {
        var axis = new TarvixAxisCalibration();
        // An enum field cannot be passed as a ref int, so the curve goes through a local. It
        // starts at the initial value, which the cast below restores when the key is missing.
        var curve = (int)axis.responseCurve;
        json.Read("controlName", ref axis.controlName);
        json.Read("axisIndex", ref axis.axisIndex);
        json.Read("minRaw", ref axis.minRaw);
        json.Read("centerRaw", ref axis.centerRaw);
        json.Read("maxRaw", ref axis.maxRaw);
        json.Read("invert", ref axis.invert);
        json.Read("deadzone", ref axis.deadzone);
        json.Read("responseCurve", ref curve);
        json.Read("curveStrength", ref axis.curveStrength);
        json.Read("smoothingStrength", ref axis.smoothingStrength);
        axis.responseCurve = (TarvixResponseCurve)curve;
        return axis;
    }

    private static void WriteAxis(Utf8JsonWriter json, TarvixAxisCalibration axis)
    {
        json.WriteString("controlName", axis.controlName ?? "");
        json.WriteNumber("axisIndex", axis.axisIndex);
        json.WriteNumber("minRaw", axis.minRaw);
        json.WriteNumber("centerRaw", axis.centerRaw);
        json.WriteNumber("maxRaw", axis.maxRaw);
        json.WriteBoolean("invert", axis.invert);
        // JSON has no NaN or infinity and the writer throws on them, so the floats must be finite
        // by now.
        json.WriteFloat("deadzone", axis.deadzone);
        json.WriteNumber("responseCurve", (int)axis.responseCurve);
        json.WriteFloat("curveStrength", axis.curveStrength);
        json.WriteFloat("smoothingStrength", axis.smoothingStrength);
    }
}
