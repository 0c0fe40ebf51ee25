using Tarvix.Desktop;

namespace Tarvix.Tests;

/// <summary>The real executable filling a virtual screen, with the simulated board and a temporary data folder.</summary>
internal sealed class WindowedApp : IDisposable
{
    /// <summary>Starts the application and waits for its first frame.</summary>
    public WindowedApp(params string[] options)
    {
        var size = $"{VirtualScreen.Width}x{VirtualScreen.Height}";
        Process = ChildProcess.Tarvix(Screen.Display, ["--size", size, "--data-dir", Data.Path, "--exit-after", "120", .. options]);
        try
        {
            Patience.WaitUntil(() => HasLogged(Application.ReadyMessage) || Process.Errors.Count > 0, "the first frame");
            Assert.Empty(Process.Errors);
        }
        catch
        {
            // Nobody else could end the X server.
            Dispose();
            throw;
        }
    }

    public VirtualScreen Screen { get; } = new();

    public TemporaryFolder Data { get; } = new();

    public ChildProcess Process { get; }

    public void WaitForLog(string text) => Patience.WaitUntil(() => HasLogged(text), $"the log line \"{text}\"");

    /// <summary>Waits for the application to end, and checks that it did so without complaint.</summary>
    public void AssertCleanExit()
    {
        var exitCode = Process.WaitForExit();
        Assert.Empty(Process.Errors);
        Assert.Equal(0, exitCode);
    }

    public void Dispose()
    {
        Process.Dispose();
        Screen.Dispose();
        Data.Dispose();
    }

    private bool HasLogged(string text) => Process.Output.Any(line => line.Contains(text));
}
