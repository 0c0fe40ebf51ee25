using System.Runtime.CompilerServices;
using Tarvix.BoardSimulator;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class ReadmeTests
{
    [Fact]
    public void Every_line_of_its_examples_is_compiled_here()
    {
        var examples = File.ReadAllText(Beside("../README.md")).Split("```csharp\n").Skip(1).Select(rest => rest.Split("```")[0]);
        var compiled = File.ReadAllText(Beside("Examples/Aircraft.cs")) + File.ReadAllText(Beside("ReadmeTests.cs"));

        Assert.NotEmpty(examples);
        Assert.All(examples.SelectMany(example => example.Split('\n')), line => Assert.Contains(line, compiled));
    }

    [Fact]
    public void The_example_game_reads_the_controller_on_the_barest_host()
    {
        using var data = new TemporaryFolder();
        var (folder, network, log) = (data.Path, new LoopbackNetwork(), new Log(entry => Assert.Null(entry.Exception)));
        using var board = new SimulatedBoard(network, TarvixMockControllerPreset.GenericHotas);
        board.HoldInput([32768, 32768, 32768, ushort.MaxValue], buttons: 1);

        using var scene = new Scene(new HostServices { DataFolder = folder, Network = network, Log = log });
        var aircraft = scene.CreateObject("Aircraft").Add<Aircraft>();

        Patience.WaitUntil(() =>
        {
            scene.Step();
            return aircraft is { Throttle: 1f, IsFiring: true };
        });
    }

    private static string Beside(string path, [CallerFilePath] string thisFile = "") => Path.Combine(Path.GetDirectoryName(thisFile)!, path);
}
