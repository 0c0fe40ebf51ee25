using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Reads and writes a file that holds one pretty-printed JSON object.</summary>
internal static class JsonFile
{
    // The files are for people and other programs, not for web pages, so names in any script stay legible.
    private static readonly JsonWriterOptions Pretty = new()
    {
        Indented = true,
        IndentSize = 4,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The document in a file, or null when there is no file or it holds no such document. A byte-order mark is skipped. A file
    /// error is raised, so that a file that is there but cannot be read now is never taken for a missing one; a program that
    /// holds the file is waited for within the budget.
    /// </summary>
    public static T? Read<T>(string path, Func<JsonElement, T> readFields, WaitBudget budget)
        where T : class
    {
        string? text;
        try
        {
            text = SafeFile.ReadAllText(path, budget);
        }
        catch (Exception exception) when (!SafeFile.IsFileError(exception))
        {
            // A file too large to hold.
            return null;
        }

        return Parse(text, readFields);
    }

    /// <summary>The document in a file's text, or null when there is no text or it holds no such document.</summary>
    public static T? Parse<T>(string? text, Func<JsonElement, T> readFields)
        where T : class
    {
        if (text is null)
        {
            return null;
        }

        try
        {
            using var json = JsonDocument.Parse(text);
            return json.RootElement.ValueKind == JsonValueKind.Object ? readFields(json.RootElement) : null;
        }
        catch (Exception exception) when (!SafeFile.IsFileError(exception))
        {
            // The list is long and open: bad syntax, half a surrogate pair, a file too large to hold.
            return null;
        }
    }

    public static void Write<T>(string path, T document, Action<Utf8JsonWriter, T> writeFields, bool byteOrderMark) =>
        SafeFile.Write(path, Serialize(document, writeFields, byteOrderMark).Span);

    /// <summary>The bytes of the file that holds a document.</summary>
    public static ReadOnlyMemory<byte> Serialize<T>(T document, Action<Utf8JsonWriter, T> writeFields, bool byteOrderMark)
    {
        var content = new ArrayBufferWriter<byte>();
        if (byteOrderMark)
        {
            content.Write(Encoding.UTF8.Preamble);
        }

        using (var json = new Utf8JsonWriter(content, Pretty))
        {
            json.WriteObject(document, writeFields);
        }

        return content.WrittenMemory;
    }
}
