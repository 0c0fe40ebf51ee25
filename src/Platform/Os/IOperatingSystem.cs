namespace Tarvix.Platform;

/// <summary>The ways out of the application.</summary>
public interface IOperatingSystem
{
    /// <summary>What opens the system's settings, or null when the host has nothing of the kind.</summary>
    IHostActivity? Activity { get; }

    /// <summary>Opens a web address in the browser; throws when that is refused or fails.</summary>
    void OpenUrl(string url);

    /// <summary>Ends the application after the current frame.</summary>
    void Quit();
}
