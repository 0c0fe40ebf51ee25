/*
 * Plays both the operating system and its host activity in one object, so that actions started and
 * addresses opened end up in the same list, in order.
 */
using Tarvix.Platform;

namespace Tarvix.Headless;

/// <summary>Notes what the application asked to open, and opens nothing.</summary>
public sealed class ScriptedOperatingSystem : IOperatingSystem, IHostActivity
{
    public bool HasActivity { get; set; } = true;

    public HashSet<string> KnownActions { get; } = [IHostActivity.BluetoothSettings, IHostActivity.GeneralSettings];

    public Exception? BrowserError { get; set; }

    /// <summary>The actions and web addresses opened so far.</summary>
    public List<string> Opened { get; } = [];

    public bool QuitRequested { get; private set; }

    public IHostActivity? Activity => HasActivity ? this : null;

    public bool Resolves(string action) => KnownActions.Contains(action);

    /// <summary>
    /// An unknown action throws before anything is added, so Opened lists successful starts only.
    /// </summary>
    public void Start(string action) =>
        Opened.Add(Resolves(action) ? action : throw new InvalidOperationException($"Nothing handles {action}."));

    public void OpenUrl(string url) => Opened.Add(BrowserError is null ? url : throw BrowserError);

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Reads and clears the request, so that several calls of Quit before it are reported once.
    /// </summary>
    internal bool TakeQuitRequest()
    {
        var requested = QuitRequested;
        QuitRequested = false;
        return requested;
    }
}
