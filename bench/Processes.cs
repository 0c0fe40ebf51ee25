/*
 * Locates the assemblies beside the running one and starts them with dotnet as child processes.
 * Program asks LacksDisplay first and, if it holds, hands its whole command line to
 * RunOnVirtualScreen.
 */
namespace Tarvix.Bench;

/// <summary>Starts the programs that some measurements need beside them.</summary>
internal static class Processes
{
    public static string Bench => Path.Combine(AppContext.BaseDirectory, "Tarvix.Bench.dll");

    public static string Application => Path.Combine(AppContext.BaseDirectory, "tarvix.dll");

    /// <summary>
    /// Only Linux is asked; either variable is enough to count as a display.
    /// </summary>
    public static bool LacksDisplay =>
        OperatingSystem.IsLinux()
        && (Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) is null;

    /// <summary>Starts an assembly whose output the caller reads.</summary>
    public static Process Start(string assembly, params string[] arguments) =>
        Process.Start(new ProcessStartInfo("dotnet", [assembly, .. arguments]) { RedirectStandardOutput = true })!;

    /// <summary>
    /// xvfb-run sets DISPLAY for its child, so the second bench goes on to the menu instead of
    /// coming back here. Its exit code is passed on, so a missed target still shows.
    /// </summary>
    public static int RunOnVirtualScreen(string[] arguments)
    {
        using var process = Process.Start("xvfb-run", ["-a", "-s", "-screen 0 1600x1000x24 -noreset", "dotnet", Bench, .. arguments]);
        process.WaitForExit();
        return process.ExitCode;
    }
}
