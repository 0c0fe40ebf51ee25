using System.Globalization;
using Tarvix.Bench;

// The two commands that the bench gives itself come first, so that they start with nothing else loaded.
switch (args)
{
    case [WindowBenchmarks.EmptyWindowCommand]:
        WindowBenchmarks.OpenEmptyWindow();
        return 0;
    case [KillDrill.ChildCommand, var folder, var firstRound]:
        KillDrill.SaveUntilKilled(folder, int.Parse(firstRound, CultureInfo.InvariantCulture));
        return 0;
    default:
        return Processes.LacksDisplay ? Processes.RunOnVirtualScreen(args) : Menu.Run(args);
}
