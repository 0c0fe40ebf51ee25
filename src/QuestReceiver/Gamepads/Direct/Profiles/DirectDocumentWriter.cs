/*
 * Serializes assignments, calibrations and profile sets to JSON strings that DirectDocumentReader
 * can read back. Document supplies the root object and its version, and a callback adds the fields
 * of the particular kind. Profiles reuse the source and record writers of the separate documents,
 * so a change to either shows up in both places.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tarvix.Quest;

/// <summary>Writes the Direct Gamepad documents as compact JSON. Their fields and the order of the fields are a stored format.</summary>
internal static class DirectDocumentWriter
{
    /// <summary>
    /// The reader rejects any other stored number, so raising this makes documents already saved
    /// read as null.
    /// </summary>
    public const int Version = 1;

    public static string WriteAssignment(ControlAssignment assignment) => Document(json => WriteSources(json, assignment));

    public static string WriteCalibration(IReadOnlyList<AxisCalibration> records) =>
        Document(json => WriteArray(json, "axes", records, WriteRecord));

    public static string WriteProfileSet(StoredProfileSet set) => Document(json =>
    {
        json.WriteString("activeProfileId", set.ActiveProfileId);
        WriteArray(json, "profiles", set.Profiles, WriteProfile);
    });

    private static string Document(Action<Utf8JsonWriter> writeFields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, since disposal flushes what it
        // still holds.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            writeFields(json);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteProfile(Utf8JsonWriter json, StoredProfile profile)
    {
        json.WriteStartObject();
        // The reader passes each profile through ReadAssignment, which checks a version there too.
        json.WriteNumber("version", Version);
        json.WriteString("id", profile.Id);
        json.WriteString("name", profile.Name);
        WriteSources(json, profile.Assignment);
        // The name "axes" is already taken by the sources in a profile, unlike in a calibration
        // document.
        WriteArray(json, "calibration", profile.Calibration, WriteRecord);
        json.WriteEndObject();
    }

    private static void WriteSources(Utf8JsonWriter json, ControlAssignment assignment)
    {
        // Sources are stored as their enum numbers, so renumbering the members would change what
        // saved documents mean.
        WriteArray(json, "axes", assignment.Axes, static (json, source) => json.WriteNumberValue((int)source));
        WriteArray(json, "buttons", assignment.Buttons, static (json, source) => json.WriteNumberValue((int)source));
    }

    private static void WriteRecord(Utf8JsonWriter json, AxisCalibration record)
    {
        json.WriteStartObject();
        // WriteNumber throws on NaN and infinity; IsValidFor admits only finite values.
        json.WriteNumber("min", record.Min);
        json.WriteNumber("max", record.Max);
        json.WriteNumber("center", record.Center);
        json.WriteNumber("deadzone", record.Deadzone);
        json.WriteBoolean("invert", record.Invert);
        json.WriteNumber("curveExponent", record.CurveExponent);
        json.WriteEndObject();
    }

    private static void WriteArray<T>(Utf8JsonWriter json, string name, IReadOnlyList<T> items, Action<Utf8JsonWriter, T> writeItem)
    {
        json.WriteStartArray(name);
        for (var i = 0; i < items.Count; i++)
        {
            writeItem(json, items[i]);
        }

        json.WriteEndArray();
    }
}
