/*
 * Scans the C# sources under three folders beside one another and fails with the path, number and
 * length of each line over the limit. The query is lazy, so files are read only when the assertion
 * enumerates it.
 */
using System.Runtime.CompilerServices;

namespace Tarvix.Tests;

public sealed class CodeLayoutTests
{
    // What .editorconfig asks of every C# file; the formatter does not enforce it.
    private const int MaxLineLength = 140;

    [Fact]
    public void No_line_of_code_is_longer_than_the_editor_settings_allow()
    {
        var root = Path.GetFullPath(Path.Combine(Folder(), ".."));
        // A line of exactly 140 characters passes; build output under obj is skipped.
        var tooLong =
            from folder in new[] { "src", "tests", "bench" }
            from file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
            where !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
            from line in File.ReadLines(file).Select((text, index) => (text, number: index + 1))
            where line.text.Length > MaxLineLength
            select $"{Path.GetRelativePath(root, file)}:{line.number} has {line.text.Length}";

        Assert.Empty(tooLong);
    }

    /// <summary>
    /// The compiler fills in the caller's source path, so the sources must still be there when the
    /// test runs.
    /// </summary>
    private static string Folder([CallerFilePath] string thisFile = "") => Path.GetDirectoryName(thisFile)!;
}
