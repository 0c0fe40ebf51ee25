using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Tarvix.BoardSimulator;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class ReadmeTests
{
    private const string Configuration =
#if DEBUG
        "Debug";
#else
        "Release";
#endif

    private static readonly string[] Examples =
        [.. File.ReadAllText(Beside("../README.md")).Split("```csharp\n").Skip(1).Select(rest => rest.Split("```")[0])];

    [Fact]
    public void Every_line_of_its_examples_is_compiled_here()
    {
        var compiled = File.ReadAllText(Beside("Examples/Aircraft.cs")) + File.ReadAllText(Beside("ReadmeTests.cs"));
        var fragments = Examples.Where(example => !IsWholeProgram(example)).ToArray();

        Assert.NotEmpty(fragments);
        Assert.All(fragments.SelectMany(example => example.Split('\n')), line => Assert.Contains(line, compiled));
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

    [Fact]
    public void Its_calibration_lines_work_on_a_fresh_controller_and_are_saved()
    {
        using var game = new ScriptedInput();
        game.Connect(ScriptedInput.Hotas);

        new Tuning(game.Input).SoftenStick();

        Assert.True(game.Input.SaveControllerOverride());
        Assert.True(game.Profiles.TryLoad(ScriptedInput.Hotas, out var profile));
        Assert.Equal((0.3f, 0.2f), (profile.axes[0]!.deadzone, profile.axes[0]!.smoothingStrength));
    }

    // The program is built as someone who pastes it would build it, outside this repository and without its settings,
    // but against the projects as they are already built, so that nothing here is compiled twice.
    [Fact]
    public void Its_whole_program_runs_in_a_console_project_of_its_own_and_reads_what_the_control_center_saved()
    {
        using var project = new TemporaryFolder();
        var saved = new TarvixQuestProfileStore(Path.Combine(project["data"], "Tarvix Padmora", "Simulated"), TimeProvider.System);
        saved.Save(new TarvixQuestMockDevice().BuildPresetIdentity(TarvixMockControllerPreset.GenericHotas), new()
        {
            baseProfileName = "Saved Profile",
            axes = [new() { logicalName = "StickX", sourceIndex = 0 }, new() { logicalName = "Throttle", sourceIndex = 3 }],
            buttons = [new("Trigger", 0)],
        }, editor: null);
        File.WriteAllText(project["Program.cs"], Assert.Single(Examples, IsWholeProgram));
        File.WriteAllText(project["Example.csproj"], $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <OutputType>Exe</OutputType>
                <TargetFramework>net10.0</TargetFramework>
                <ImplicitUsings>enable</ImplicitUsings>
                <Nullable>enable</Nullable>
                <TreatWarningsAsErrors>true</TreatWarningsAsErrors>
              </PropertyGroup>
              <ItemGroup>
                <ProjectReference Include="{Beside("../src/QuestReceiver/Profiles/Tarvix.Quest.Profiles.csproj")}" />
                <ProjectReference Include="{Beside("../src/BoardSimulator/Tarvix.BoardSimulator.csproj")}" />
              </ItemGroup>
            </Project>
            """);

        Run("dotnet", "build", project["Example.csproj"], "--configuration", Configuration, "--no-dependencies",
            "-p:RestoreRecursive=false", "--disable-build-servers", "--nologo", "--verbosity", "quiet");
        var output = Run("env", $"XDG_DATA_HOME={project["data"]}", "dotnet", project[$"bin/{Configuration}/net10.0/Example.dll"]);

        Assert.Contains("Tarvix Mock Generic HOTAS Test Device, read as Saved Profile: StickX, Throttle\n", output);
        var reading = new Regex(@"^StickX [+-]\d[.,]\d\d  Throttle \d[.,]\d\d  Trigger (pressed|released)$", RegexOptions.Multiline);
        var readings = reading.Matches(output);
        Assert.True(readings.Select(reading => reading.Value).Distinct().Count() >= 2, $"The axes did not move:\n{output}");
    }

    // Only a whole program begins with using directives; a fragment may begin with a using declaration.
    private static bool IsWholeProgram(string example) => Regex.IsMatch(example, @"^using [\w.]+;");

    /// <summary>Runs a program to its end and gives what it printed; it must succeed.</summary>
    private static string Run(string program, params string[] arguments)
    {
        using var child = new ChildProcess(null, program, arguments);
        var exitCode = child.WaitForExit();
        var output = string.Join('\n', child.Output) + '\n';
        var errors = string.Join('\n', child.Errors);
        Assert.True(exitCode == 0, $"{program} {string.Join(' ', arguments)} ended with {exitCode}:\n{output}{errors}");
        return output;
    }

    private static string Beside(string path, [CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, path));

    /// <summary>What the README shows a game doing with the calibrations, as it shows it.</summary>
    private sealed class Tuning(TarvixInput input)
    {
        private readonly TarvixInput _input = input;

        public void SoftenStick()
        {
            if (_input.SetAxisDeadzone(0, 0.3f)) // false without a controller
            {
                _input.GetAxisCalibration(0)!.smoothingStrength = 0.2f;
            }
        }
    }
}
