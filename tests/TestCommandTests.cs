using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Tarvix.Tests;

/// <summary>What `dotnet test` needs to run this suite rather than report success for running none of it.</summary>
public sealed class TestCommandTests
{
    // Without the choice, the SDK takes the suite for a VSTest project and the project stops `dotnet test` with an error.
    [Fact]
    public void Global_json_chooses_the_test_platform_that_the_suite_runs_on()
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Beside("../global.json")));
        var runner = json.RootElement.TryGetProperty("test", out var test) && test.TryGetProperty("runner", out var name)
            ? name.GetString()
            : null;

        Assert.Equal("Microsoft.Testing.Platform", runner);
    }

    private static string Beside(string path, [CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, path));
}
