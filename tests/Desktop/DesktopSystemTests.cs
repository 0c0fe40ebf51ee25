/*
 * Checks how DesktopSystem finds and starts programs for web addresses and settings, using a
 * temporary folder as the place it looks in. Install puts a shell script there under a real
 * program's name; when started, the script records its arguments in a file beside itself, and
 * WaitForArguments polls for that file. Nothing of the real desktop is opened.
 */
using System.Runtime.Versioning;
using Tarvix.Desktop;

namespace Tarvix.Tests;

[SupportedOSPlatform("linux")]
public sealed class DesktopSystemTests : IDisposable
{
    private readonly TemporaryFolder _programs = new();
    private readonly DesktopSystem _system;

    public DesktopSystemTests()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The programs are those of Linux.");
        _system = new DesktopSystem(_programs.Path);
    }

    public void Dispose() => _programs.Dispose();

    [Fact]
    public void The_browser_gets_an_https_address_as_one_argument_and_nothing_else()
    {
        Install("xdg-open");

        Assert.All(
            ["http://example.com", "file:///etc/passwd", "--help"],
            url => Assert.Throws<InvalidOperationException>(() => _system.OpenUrl(url)));
        _system.OpenUrl("https://example.com/a;b$(c) d");

        // The script writes one line for each argument, so a single element shows that the address
        // was not split. The space became %20, while the shell's special characters passed through
        // unexpanded.
        Assert.Equal(["https://example.com/a;b$(c)%20d"], WaitForArguments("xdg-open"));
    }

    [Fact]
    public void Settings_resolve_only_to_a_program_that_is_installed()
    {
        Install("xfce4-settings-manager");
        Assert.Equal((false, true), (_system.Resolves(IHostActivity.BluetoothSettings), _system.Resolves(IHostActivity.GeneralSettings)));
        Assert.Throws<InvalidOperationException>(() => _system.Start(IHostActivity.BluetoothSettings));

        Install("gnome-control-center");
        _system.Start(IHostActivity.BluetoothSettings);

        Assert.Equal(["bluetooth"], WaitForArguments("gnome-control-center"));
    }

    // A file that this process has open for writing cannot be run, and other tests fork; so another process writes it.
    private void Install(string program)
    {
        // The arguments go to a temporary name and are then renamed, so a reader that sees the
        // .arguments file finds it complete.
        const string Script = "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$0.tmp\" && mv \"$0.tmp\" \"$0.arguments\"";
        // After sh -c and its command, the next argument becomes $0, here the program's path, and
        // the one after it $1, the script's text.
        using var writer = new ChildProcess(null, "sh", "-c", "printf '%s' \"$1\" > \"$0\" && chmod +x \"$0\"", _programs[program], Script);
        Assert.Equal(0, writer.WaitForExit());
    }

    private string[] WaitForArguments(string program)
    {
        Patience.WaitUntil(() => File.Exists(_programs[program + ".arguments"]));
        return File.ReadAllLines(_programs[program + ".arguments"]);
    }
}
