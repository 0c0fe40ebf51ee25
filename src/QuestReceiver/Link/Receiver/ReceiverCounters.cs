namespace Tarvix.Quest;

/// <summary>What a session has counted so far. Any thread may read it.</summary>
internal sealed class ReceiverCounters
{
    private long _packetsReceived;
    private long _sequenceGaps;
    private long _streamTimeouts;
    private long _realtimeRecoveries;
    private double _lastFrameTime = double.NegativeInfinity;
    private FrameStamp? _baseline;

    public long PacketsReceived => Interlocked.Read(ref _packetsReceived);

    public long SequenceGaps => Interlocked.Read(ref _sequenceGaps);

    public long StreamTimeouts => Interlocked.Read(ref _streamTimeouts);

    public long RealtimeRecoveries => Interlocked.Read(ref _realtimeRecoveries);

    /// <summary>When the last frame was counted; infinitely long ago before the first.</summary>
    public double LastFrameTime => Volatile.Read(ref _lastFrameTime);

    public void CountTimeout() => Interlocked.Increment(ref _streamTimeouts);

    public void CountRecovery() => Interlocked.Increment(ref _realtimeRecoveries);

    /// <summary>Counts a published frame, and with it those that were overwritten before the main thread saw them.</summary>
    public void CountFrame(FrameStamp frame, double now)
    {
        var (handedOver, sent) = _baseline is { } last && last.Epoch == frame.Epoch
            ? (frame.Revision - last.Revision, (int)(frame.Sequence - last.Sequence))
            : (1, 1);

        // A sequence that jumps backwards is a sender that started anew, not a loss.
        Interlocked.Add(ref _sequenceGaps, sent > handedOver ? sent - handedOver : 0);
        Interlocked.Add(ref _packetsReceived, handedOver);
        _baseline = frame;
        Volatile.Write(ref _lastFrameTime, now);
    }
}
