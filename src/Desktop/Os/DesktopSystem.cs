/*
 * Starts settings programs and the browser by looking up candidate commands in the search path and
 * running the first one that exists. Start and OpenUrl throw InvalidOperationException when
 * nothing is found, and Resolves lets a caller ask beforehand. Quit only raises a flag, which the
 * owner of the main loop has to poll through QuitRequested.
 */
using System.Diagnostics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>Opens the desktop's own settings and browser. Programs get an argument list and never a shell.</summary>
/// <param name="searchPath">The folders in which programs are looked for, as in PATH.</param>
internal sealed class DesktopSystem(string? searchPath) : IOperatingSystem, IHostActivity
{
    /// <summary>
    /// Volatile, so that a loop reading it on one thread sees a Quit made on another.
    /// </summary>
    private volatile bool _quitRequested;

    public IHostActivity Activity => this;

    public bool QuitRequested => _quitRequested;

    /// <summary>
    /// Each inner array is a program followed by its arguments, in order of preference.
    /// </summary>
    private static string[][] BluetoothPrograms =>
        OperatingSystem.IsWindows() ? [["explorer.exe", "ms-settings:bluetooth"]]
        : OperatingSystem.IsMacOS() ? [["open", "x-apple.systempreferences:com.apple.BluetoothSettings"]]
        : [["gnome-control-center", "bluetooth"], ["systemsettings", "kcm_bluetooth"], ["blueman-manager"], ["blueberry"]];

    private static string[][] SettingsPrograms =>
        OperatingSystem.IsWindows() ? [["explorer.exe", "ms-settings:"]]
        : OperatingSystem.IsMacOS() ? [["open", "x-apple.systempreferences:"]]
        : [["gnome-control-center"], ["systemsettings"], ["xfce4-settings-manager"], ["cinnamon-settings"], ["mate-control-center"]];

    /// <summary>
    /// The address is appended as the last argument, so any fixed arguments must come before it.
    /// </summary>
    private static string[] Browser =>
        OperatingSystem.IsWindows() ? ["rundll32.exe", "url.dll,FileProtocolHandler"] : OperatingSystem.IsMacOS() ? ["open"] : ["xdg-open"];

    /// <summary>
    /// Relative and malformed addresses fail to parse and give false, as does any scheme but https.
    /// </summary>
    public static bool IsSecureAddress(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    public bool Resolves(string action) => Resolve(action) is not null;

    public void Start(string action) =>
        Run(Resolve(action) ?? throw new InvalidOperationException("No settings program was found on this computer."));

    public void OpenUrl(string url)
    {
        if (!IsSecureAddress(url))
        {
            throw new InvalidOperationException("Only https addresses are opened.");
        }

        // AbsoluteUri passes on the parsed, escaped form rather than the caller's text.
        var command = Locate([.. Browser, new Uri(url).AbsoluteUri]);
        Run(command ?? throw new InvalidOperationException("No browser was found on this computer."));
    }

    /// <summary>Safe on any thread.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>
    /// Dispose releases only our handle; the started program keeps running.
    /// </summary>
    private static void Run(string[] command) => Process.Start(command[0], command[1..]).Dispose();

    /// <summary>
    /// An unknown action gives null, so Resolves answers false and Start throws.
    /// </summary>
    private string[]? Resolve(string action) => action switch
    {
        IHostActivity.BluetoothSettings => FirstInstalled(BluetoothPrograms),
        IHostActivity.GeneralSettings => FirstInstalled(SettingsPrograms),
        _ => null,
    };

    /// <summary>
    /// Stops at the first command that Locate finds. Relative folders in the search path are
    /// skipped, and a null path finds nothing. With xdg-open in /usr/bin, Locate turns the name
    /// into /usr/bin/xdg-open and keeps the arguments.
    /// </summary>
    private string[]? FirstInstalled(string[][] commands) => commands.Select(Locate).FirstOrDefault(command => command is not null);

    /// <summary>The command with its program's full path, or null when that is not installed.</summary>
    private string[]? Locate(string[] command) =>
        (searchPath ?? "").Split(Path.PathSeparator).Where(Path.IsPathFullyQualified).Select(folder => Path.Combine(folder, command[0]))
            .FirstOrDefault(File.Exists) is { } program
            ? [program, .. command[1..]]
            : null;
}
