using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;

namespace Tarvix.Platform;

/// <summary>
/// The note that a save of several files leaves beside them while it replaces them one by one: the real path of each and a
/// hash of its new content. A crash between two renames leaves it behind, and whoever reads or saves the files next can tell
/// from it whether the new content of every file is still to be found, in the file itself or in its ".tmp".
/// </summary>
internal static class PairRecord
{
    /// <summary>What the name of a record adds to the name of the first of its files in lock order.</summary>
    public const string Extension = ".pair";

    /// <summary>Where the record of a save of these files lies, given by their real paths.</summary>
    public static string PathOf(IEnumerable<string> targets) => targets.Order(StringComparer.Ordinal).First() + Extension;

    /// <summary>The hash by which a record names a content.</summary>
    public static string Hash(ReadOnlySpan<byte> content) => Convert.ToHexStringLower(SHA256.HashData(content));

    /// <summary>The bytes of a record, or null when there is none or it cannot be read.</summary>
    public static byte[]? ReadRaw(string recordPath)
    {
        try
        {
            return File.ReadAllBytes(recordPath);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            return null;
        }
    }

    /// <summary>
    /// The hash of each file's new content, in the order of the targets, or null when the bytes hold no record of exactly
    /// these files: one of other files, or one cut short, has nothing to say about these.
    /// </summary>
    public static string[]? Parse(byte[]? record, IReadOnlyList<string> targets)
    {
        if (record is null)
        {
            return null;
        }

        try
        {
            using var json = JsonDocument.Parse(record);
            var files = json.RootElement.GetProperty("files").EnumerateArray()
                .ToDictionary(file => file.GetProperty("path").GetString()!, file => file.GetProperty("sha256").GetString()!);
            return files.Count == targets.Count && targets.All(files.ContainsKey) ? [.. targets.Select(target => files[target])] : null;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException
            or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes the record of a save, itself through a ".tmp" that is flushed and renamed, so that it is whole or absent.</summary>
    public static void Write(string recordPath, IReadOnlyList<string> targets, IReadOnlyList<ReadOnlyMemory<byte>> contents,
        WaitBudget budget)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("files");
            for (var i = 0; i < targets.Count; i++)
            {
                json.WriteStartObject();
                json.WriteString("path", targets[i]);
                json.WriteString("sha256", Hash(contents[i].Span));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        SafeFile.ReplaceWith(SafeFile.WriteTemporary(recordPath, buffer.WrittenSpan, budget), budget);
    }

    /// <summary>Removes a record and a ".tmp" of it that a crash may have left.</summary>
    public static void Delete(string recordPath)
    {
        File.Delete(recordPath + SafeFile.TemporaryExtension);
        File.Delete(recordPath);
    }
}
