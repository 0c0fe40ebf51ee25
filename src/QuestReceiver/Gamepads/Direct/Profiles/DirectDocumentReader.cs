/*
 * Turns stored JSON into assignments, calibrations and profile sets, checking each before it is
 * handed out. Every public method tests the version first, then reads arrays item by item through
 * the shared helpers and validates the result as a whole. A profile goes through the same
 * assignment and record readers as the separate documents, so a change to those affects both. One
 * bad record or profile therefore rejects everything that contains it.
 */
using System.Text.Json;
using static Tarvix.Quest.TarvixDirectGamepadSource;

namespace Tarvix.Quest;

/// <summary>
/// Reads the Direct Gamepad documents. One that fails validation reads as null, and a missing field as its default;
/// a value of the wrong JSON type raises an <see cref="InvalidOperationException"/>.
/// </summary>
internal static class DirectDocumentReader
{
    public static ControlAssignment? ReadAssignment(JsonElement document)
    {
        if (!HasKnownVersion(document))
        {
            return null;
        }

        // A missing array arrives here empty and an index that is not whole as −1; IsValid has to
        // judge both.
        var assignment = new ControlAssignment(
            ReadArray(document, "axes", static item => (AxisSource)ReadIndex(item)),
            ReadArray(document, "buttons", static item => (ButtonSource)ReadIndex(item)));
        return assignment.IsValid ? assignment : null;
    }

    public static IReadOnlyList<AxisCalibration>? ReadCalibration(JsonElement document) =>
        HasKnownVersion(document) ? ReadRecords(document, "axes") : null;

    public static StoredProfileSet? ReadProfileSet(JsonElement document)
    {
        // The list pattern demands at least one profile, which the fallback to index 0 below
        // relies on. A single null profile rejects the whole set.
        if (!HasKnownVersion(document) || ReadArray(document, "profiles", ReadProfile) is not [_, ..] profiles || profiles.Contains(null))
        {
            return null;
        }

        var set = new StoredProfileSet
        {
            Profiles = [.. profiles.OfType<StoredProfile>()],
            ActiveProfileId = Field(document, "activeProfileId")?.GetString() ?? "",
        };
        // When ActiveIndex is negative the first profile becomes the active one, and its id
        // replaces the stored one.
        set.ActiveProfileId = set.Profiles[Math.Max(set.ActiveIndex, 0)].Id;
        return set;
    }

    private static StoredProfile? ReadProfile(JsonElement profile)
    {
        // A profile has the version, axes and buttons of an assignment document.
        if (ReadAssignment(profile) is not { } assignment || ReadRecords(profile, "calibration") is not { } calibration)
        {
            return null;
        }

        var id = Field(profile, "id")?.GetString();
        // Only an absent name gets the default. A stored name is normalized, and one that ends up
        // empty rejects the profile.
        var name = StoredProfile.NormalizeName(Field(profile, "name") is { } stored ? stored.GetString() : StoredProfile.DefaultName);
        return string.IsNullOrWhiteSpace(id) || name.Length == 0 ? null : new StoredProfile(id, name, assignment, calibration);
    }

    private static AxisCalibration[]? ReadRecords(JsonElement parent, string name)
    {
        var records = ReadArray(parent, name, ReadRecord);
        // AreValid has ruled out nulls by now, so OfType only narrows the type and cannot shift a
        // record to another axis.
        return AxisCalibration.AreValid(records) ? [.. records.OfType<AxisCalibration>()] : null;
    }

    /// <summary>
    /// Absent fields take the Stick values on every axis, triggers included: a trigger record
    /// without min reads −1.
    /// </summary>
    private static AxisCalibration? ReadRecord(JsonElement record) => record.ValueKind == JsonValueKind.Null
        ? null
        : new AxisCalibration(
            Field(record, "min")?.GetSingle() ?? AxisCalibration.Stick.Min,
            Field(record, "max")?.GetSingle() ?? AxisCalibration.Stick.Max,
            Field(record, "center")?.GetSingle() ?? AxisCalibration.Stick.Center,
            Field(record, "deadzone")?.GetSingle() ?? AxisCalibration.Stick.Deadzone,
            Field(record, "invert")?.GetBoolean() ?? AxisCalibration.Stick.Invert,
            Field(record, "curveExponent")?.GetSingle() ?? AxisCalibration.Stick.CurveExponent);

    /// <summary>
    /// A document without a version counts as known. The null test comes first because
    /// TryGetProperty throws on a JSON null.
    /// </summary>
    private static bool HasKnownVersion(JsonElement document) =>
        document.ValueKind != JsonValueKind.Null
        && (Field(document, "version") is not { } version || ReadIndex(version) == DirectDocumentWriter.Version);

    /// <summary>A whole number in any notation, such as 2 or 2.0; −1 for other numbers.</summary>
    private static int ReadIndex(JsonElement number) => number.GetDouble() is var value && value == (int)value ? (int)value : -1;

    private static T[] ReadArray<T>(JsonElement parent, string name, Func<JsonElement, T> readItem) =>
        Field(parent, name) is { } array ? [.. array.EnumerateArray().Select(readItem)] : [];

    /// <summary>
    /// A property that holds JSON null still yields an element, so the defaults behind ?? apply
    /// only to absent ones.
    /// </summary>
    private static JsonElement? Field(JsonElement parent, string name) => parent.TryGetProperty(name, out var value) ? value : null;
}
