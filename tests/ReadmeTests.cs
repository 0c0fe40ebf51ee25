using System.Runtime.CompilerServices;
using Tarvix.BoardSimulator;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class ReadmeTests
{
    [Fact]
    public void The_example_is_the_code_below_and_a_game_can_fly_with_it()
    {
        var example = File.ReadAllText(Beside("../README.md")).Split("```csharp\n")[1].Split("```")[0];
        Assert.Contains(example, File.ReadAllText(Beside("Examples/Aircraft.cs")));

        using var host = new HeadlessHost();
        using var board = new SimulatedBoard(host.Network, TarvixMockControllerPreset.GenericHotas);
        board.HoldInput([32768, 32768, 32768, ushort.MaxValue], buttons: 1);
        var aircraft = host.Scene.CreateObject("Aircraft").Add<Aircraft>();

        host.WaitUntil(() => aircraft is { Throttle: 1f, IsFiring: true });
    }

    private static string Beside(string path, [CallerFilePath] string thisFile = "") => Path.Combine(Path.GetDirectoryName(thisFile)!, path);
}
