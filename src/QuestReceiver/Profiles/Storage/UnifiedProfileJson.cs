/*
 * Converts a unified profile to and from JSON, key by key. TarvixQuestProfileStore hands Read and
 * Write to JsonFile as callbacks: Read turns parsed JSON into a repaired profile, and Write emits
 * one that the store has already repaired and stamped. Both pass list entries to paired methods,
 * one pair for axes and one shared by buttons and hats. No state is kept, but a key is spelled
 * separately in reader and writer, so both must change together or the value is lost between save
 * and load.
 */
using System.Text.Json;
using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>The JSON form of a unified profile. Other programs read it: the keys and their order are fixed.</summary>
internal static class UnifiedProfileJson
{
    public static QuestUnifiedProfile Read(JsonElement json)
    {
        var profile = new QuestUnifiedProfile();
        // Values go straight into the new object by ref, which C# allows for fields but not for
        // properties. The store later compares this number with the edited one: stored 7 and
        // edited 5 are saved as 8.
        json.Read("revision", ref profile.revision);
        json.Read("savedUnixMs", ref profile.savedUnixMs);
        json.Read("lastEditor", ref profile.lastEditor);
        json.Read("vendorId", ref profile.vendorId);
        json.Read("productId", ref profile.productId);
        json.Read("manufacturer", ref profile.manufacturer);
        json.Read("productName", ref profile.productName);
        json.Read("registryKey", ref profile.registryKey);
        json.Read("baseProfileName", ref profile.baseProfileName);
        json.Read("axes", ref profile.axes, ReadAxis);
        json.Read("buttons", ref profile.buttons, ReadBinding);
        json.Read("hats", ref profile.hats, ReadBinding);
        // Runs last because the entry readers return values as they found them; repairing earlier
        // would miss whatever is read afterwards.
        profile.Sanitize();
        return profile;
    }

    /// <summary>
    /// Emits properties only, so the caller must have opened the JSON object. Nothing is repaired
    /// here.
    /// </summary>
    public static void Write(Utf8JsonWriter json, QuestUnifiedProfile profile)
    {
        // Read takes no schemaVersion, so a loaded profile does not carry the file's number over
        // into its next save.
        json.WriteNumber("schemaVersion", profile.schemaVersion);
        json.WriteNumber("revision", profile.revision);
        json.WriteNumber("savedUnixMs", profile.savedUnixMs);
        json.WriteString("lastEditor", profile.lastEditor);
        json.WriteNumber("vendorId", profile.vendorId);
        json.WriteNumber("productId", profile.productId);
        json.WriteString("manufacturer", profile.manufacturer);
        json.WriteString("productName", profile.productName);
        json.WriteString("registryKey", profile.registryKey);
        json.WriteString("baseProfileName", profile.baseProfileName);
        json.WriteArray("axes", profile.axes, WriteAxis);
        json.WriteArray("buttons", profile.buttons, WriteBinding);
        json.WriteArray("hats", profile.hats, WriteBinding);
    }

    /// <summary>
    /// Leaves range, deadzone and curve values unchecked until Read repairs the whole profile.
    /// </summary>
    private static QuestAxisProfileEntry ReadAxis(JsonElement json)
    {
        var entry = new QuestAxisProfileEntry();
        json.Read("logicalName", ref entry.logicalName);
        json.Read("sourceIndex", ref entry.sourceIndex);
        json.Read("minRaw", ref entry.minRaw);
        json.Read("centerRaw", ref entry.centerRaw);
        json.Read("maxRaw", ref entry.maxRaw);
        json.Read("invert", ref entry.invert);
        json.Read("deadzone", ref entry.deadzone);
        json.Read("responseCurve", ref entry.responseCurve);
        json.Read("curveStrength", ref entry.curveStrength);
        json.Read("smoothingStrength", ref entry.smoothingStrength);
        return entry;
    }

    private static void WriteAxis(Utf8JsonWriter json, QuestAxisProfileEntry entry)
    {
        json.WriteString("logicalName", entry.logicalName);
        json.WriteNumber("sourceIndex", entry.sourceIndex);
        json.WriteNumber("minRaw", entry.minRaw);
        json.WriteNumber("centerRaw", entry.centerRaw);
        json.WriteNumber("maxRaw", entry.maxRaw);
        json.WriteBoolean("invert", entry.invert);
        json.WriteFloat("deadzone", entry.deadzone);
        // Stored as a number, so renumbering the curves would change what existing files mean.
        json.WriteNumber("responseCurve", entry.responseCurve);
        json.WriteFloat("curveStrength", entry.curveStrength);
        json.WriteFloat("smoothingStrength", entry.smoothingStrength);
    }

    /// <summary>
    /// Serves buttons and hats alike, so a key added here reaches both lists.
    /// </summary>
    private static QuestControlBinding ReadBinding(JsonElement json)
    {
        var binding = new QuestControlBinding();
        json.Read("logicalName", ref binding.logicalName);
        json.Read("sourceIndex", ref binding.sourceIndex);
        return binding;
    }

    private static void WriteBinding(Utf8JsonWriter json, QuestControlBinding binding)
    {
        json.WriteString("logicalName", binding.logicalName);
        json.WriteNumber("sourceIndex", binding.sourceIndex);
    }
}
