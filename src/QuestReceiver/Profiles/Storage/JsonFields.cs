/*
 * The Read overloads look up a key through Find, asking for the kind of value they need, so
 * callers set defaults first and need no checks of their own. The element must be a JSON object,
 * since TryGetProperty throws on other kinds. WriteArray and WriteObject write a gap as null,
 * which the array overload of Read turns back into a gap.
 */
using System.Text.Json;

namespace Tarvix.Quest;

/// <summary>The fields of JSON objects. Reading leaves a field as it is when its key is missing or holds another type.</summary>
internal static class JsonFields
{
    public static void Read(this JsonElement json, string key, ref string field) =>
        field = json.Find(key, JsonValueKind.String)?.GetString() ?? field;

    /// <summary>
    /// JSON has one kind for true and another for false, so both are tried.
    /// </summary>
    public static void Read(this JsonElement json, string key, ref bool field) =>
        field = (json.Find(key, JsonValueKind.True) ?? json.Find(key, JsonValueKind.False))?.GetBoolean() ?? field;

    public static void Read(this JsonElement json, string key, ref float field) =>
        field = json.Find(key, JsonValueKind.Number)?.GetSingle() ?? field;

    /// <summary>
    /// Clamps to the range of int: 3000000000 gives 2147483647.
    /// </summary>
    public static void Read(this JsonElement json, string key, ref int field) =>
        field = int.CreateSaturating(json.ReadInteger(key) ?? field);

    public static void Read(this JsonElement json, string key, ref long field) => field = json.ReadInteger(key) ?? field;

    /// <summary>Reads an array of objects; any other entry leaves a gap.</summary>
    public static void Read<T>(this JsonElement json, string key, ref T?[] field, Func<JsonElement, T> readFields)
        where T : class
    {
        if (json.Find(key, JsonValueKind.Array) is { } array)
        {
            // A gap keeps later entries at their positions: an object, the number 5 and another
            // object give three entries with null in the middle.
            field = [.. array.EnumerateArray().Select(entry => entry.ValueKind == JsonValueKind.Object ? readFields(entry) : null)];
        }
    }

    /// <summary>Writes a float, −0 as 0: it is the same setting, and other programs read these files.</summary>
    public static void WriteFloat(this Utf8JsonWriter json, string key, float value) => json.WriteNumber(key, value == 0 ? 0 : value);

    public static void WriteArray<T>(this Utf8JsonWriter json, string key, T?[] entries, Action<Utf8JsonWriter, T> writeFields)
    {
        json.WriteStartArray(key);
        foreach (var entry in entries)
        {
            json.WriteObject(entry, writeFields);
        }

        json.WriteEndArray();
    }

    public static void WriteObject<T>(this Utf8JsonWriter json, T? value, Action<Utf8JsonWriter, T> writeFields)
    {
        if (value is null)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        writeFields(json, value);
        json.WriteEndObject();
    }

    /// <summary>
    /// The exact path comes first because a double cannot hold every integer beyond 2^53. The
    /// double handles the rest: 2.9 gives 2, 1e3 gives 1000, and 1e30 gives the largest long.
    /// </summary>
    private static long? ReadInteger(this JsonElement json, string key) => json.Find(key, JsonValueKind.Number) is { } number
        ? number.TryGetInt64(out var exact) ? exact : long.CreateSaturating(number.GetDouble())
        : null;

    /// <summary>
    /// Of duplicate keys the last one counts, even when only an earlier one has the right kind. A
    /// JSON null has its own kind, so it counts as missing.
    /// </summary>
    private static JsonElement? Find(this JsonElement json, string key, JsonValueKind kind) =>
        json.TryGetProperty(key, out var value) && value.ValueKind == kind ? value : null;
}
