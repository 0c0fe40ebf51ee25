namespace Tarvix.Quest;

/// <summary>Carries the newest frame from the worker to the main thread, by copying and without allocating.</summary>
internal sealed class FrameHandOver
{
    private readonly Lock _frameLock = new();
    private readonly TarvixQuestFrame _pendingFrame = new();
    private volatile int _pendingRevision;
    private int _publishedRevision;
    private bool _pendingIsLive;
    private volatile bool _inputValid;
    private long _inputEpoch;

    public FrameHandOver()
    {
        _pendingFrame.Clear();
        LatestFrame.Clear();
    }

    /// <summary>The published frame. Only the main thread touches it.</summary>
    public TarvixQuestFrame LatestFrame { get; } = new();

    /// <summary>Whether the published frame came from the stream that is running now.</summary>
    public bool InputValid => _inputValid;

    public long InputEpoch => Interlocked.Read(ref _inputEpoch);

    /// <summary>Replaces the pending frame, whether or not the main thread has seen it.</summary>
    public void Offer(TarvixQuestFrame frame)
    {
        lock (_frameLock)
        {
            _pendingFrame.CopyFrom(frame);
            _pendingIsLive = true;
            _pendingRevision++;
        }
    }

    /// <summary>Withdraws the input and begins a new epoch. <see cref="LatestFrame"/> follows when it is next published.</summary>
    public void Neutralize()
    {
        lock (_frameLock)
        {
            _inputValid = false;
            Interlocked.Increment(ref _inputEpoch);
            _pendingFrame.Clear();
            _pendingIsLive = false;
            _pendingRevision++;
        }
    }

    /// <summary>Brings <see cref="LatestFrame"/> up to date, on the main thread. Gives a stamp when that is a new, live frame.</summary>
    public FrameStamp? Publish()
    {
        if (_pendingRevision == _publishedRevision)
        {
            return null;
        }

        lock (_frameLock)
        {
            LatestFrame.CopyFrom(_pendingFrame);
            _publishedRevision = _pendingRevision;
            _inputValid = _pendingIsLive;
            return _pendingIsLive ? new FrameStamp(_inputEpoch, _publishedRevision, LatestFrame.Sequence) : null;
        }
    }
}
