namespace Tarvix.Quest;

/// <summary>One run of the receiver, from a start to a stop or to the end of its worker.</summary>
internal sealed class ReceiverSession(int generation)
{
    public int Generation => generation;

    /// <summary>Cancelling closes the session's sockets. It holds no timer or handle, so it needs no disposing.</summary>
    public CancellationTokenSource Cts { get; } = new();
}
