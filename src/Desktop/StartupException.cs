namespace Tarvix.Desktop;

/// <summary>Something about the machine or the options keeps the application from running; the message tells the user what.</summary>
internal sealed class StartupException(string message) : Exception(message);
