namespace Tarvix.Quest;

/// <summary>What an exchange may not do on its own thread and leaves to the coordinator's next frame.</summary>
[Flags]
internal enum MainThreadWork
{
    None = 0,
    StopReceiver = 1,
    StartReceiver = 2,
    LogStatus = 4,
}
