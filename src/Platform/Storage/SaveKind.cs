namespace Tarvix.Platform;

/// <summary>Who waits for a save, which decides how long it waits for another program and what a failure says.</summary>
public enum SaveKind
{
    /// <summary>
    /// The user pressed SAVE, or a caller waits for the result knowingly: it waits about two seconds for another program, and a
    /// failure is reported as a refusal. The changes stay and are tried again every second all the same.
    /// </summary>
    Asked,

    /// <summary>
    /// Nobody waits: a click that changes a setting, or something the application remembers by itself. It waits a moment at
    /// most, and a file that is still held is left to the retries, about every second; a failed save that such a one meets
    /// is left to them too.
    /// </summary>
    Unattended,
}
