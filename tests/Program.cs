using Xunit.MicrosoftTestingPlatform;
using Xunit.Runner.InProc.SystemConsole;

namespace Tarvix.Tests;

/// <summary>Runs the tests, or a helper that a test starts as a second process.</summary>
internal static class Program
{
    public static int Main(string[] args) => args switch
    {
        [SavingProcess.Mode, .. var rest] => SavingProcess.Run(rest),
        [SavingProcess.HoldMode, .. var rest] => SavingProcess.Hold(rest),
        _ when args.Any(arg => arg is "--server" or "--internal-msbuild-node") =>
            TestPlatformTestFramework.RunAsync(args, SelfRegisteredExtensions.AddSelfRegisteredExtensions).GetAwaiter().GetResult(),
        _ => ConsoleRunner.Run(args).GetAwaiter().GetResult(),
    };
}
