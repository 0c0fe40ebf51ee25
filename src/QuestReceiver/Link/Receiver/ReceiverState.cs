using System.Collections.Concurrent;

namespace Tarvix.Quest;

/// <summary>
/// What the receiver and its worker share. A worker names its session in every change it makes, and one whose session
/// is no longer current changes nothing. The life-cycle lock is always taken before the lock of the frames.
/// </summary>
internal sealed class ReceiverState
{
    private readonly Lock _lifecycleLock = new();
    private volatile ReceiverSession? _session;
    private volatile int _generation;
    private volatile bool _isStreaming;
    private volatile string _address = "";
    private volatile TarvixControllerIdentity _identity = TarvixControllerIdentity.Unknown;
    private volatile int _connectionRevision;
    private volatile int _identityRevision;
    private volatile bool _identityRefreshPending;
    private volatile ReceiverCounters _counters = new();

    public FrameHandOver Frames { get; } = new();

    public ConcurrentQueue<string> StatusQueue { get; } = new();

    public ReceiverCounters Counters => _counters;

    public int Generation => _generation;

    public bool IsRunning => _session is not null;

    public bool IsConnected => _isStreaming && Frames.InputValid && IsRunning;

    public string Address => _address;

    public TarvixControllerIdentity Identity => _identity;

    /// <summary>Changes whenever the connection or its address does.</summary>
    public int ConnectionRevision => _connectionRevision;

    public int IdentityRevision => _identityRevision;

    /// <summary>Whether an identity request is still to be sent, or its answer still awaited.</summary>
    public bool IdentityRefreshPending => _identityRefreshPending;

    public bool IsCurrent(ReceiverSession session) => _session == session;

    /// <summary>Begins a session from a clean slate; null while one is running. Main thread only.</summary>
    public ReceiverSession? Begin()
    {
        lock (_lifecycleLock)
        {
            if (IsRunning)
            {
                return null;
            }

            _counters = new ReceiverCounters();
            _identityRefreshPending = false;
            Disconnect();
            Frames.Publish();
            ReplaceIdentity(TarvixControllerIdentity.Unknown);

            // Generation 0 means that no session has run, so it is skipped when the count wraps.
            _generation += _generation == -1 ? 2 : 1;
            return _session = new ReceiverSession(_generation);
        }
    }

    /// <summary>Turns the input neutral at once and gives back the session that ran, if any. Main thread only.</summary>
    public ReceiverSession? Stop()
    {
        lock (_lifecycleLock)
        {
            var session = _session;
            _session = null;
            Disconnect();
            Frames.Publish();
            return session;
        }
    }

    public void RequestIdentityRefresh() => _identityRefreshPending = true;

    /// <summary>Hands a frame to the main thread. This is the frame path, so it takes no delegate.</summary>
    public void PublishLiveFrame(ReceiverSession session, TarvixQuestFrame frame)
    {
        lock (_lifecycleLock)
        {
            if (IsCurrent(session))
            {
                Frames.Offer(frame);
            }
        }
    }

    public void QueueStatus(ReceiverSession session, string status) => WhileCurrent(session, () => StatusQueue.Enqueue(status));

    public void SetAddress(ReceiverSession session, string address) => WhileCurrent(session, () => _address = address);

    public void SetIdentity(ReceiverSession session, TarvixControllerIdentity identity) =>
        WhileCurrent(session, () => ReplaceIdentity(identity));

    public void FinishIdentityRefresh(ReceiverSession session) => WhileCurrent(session, () => _identityRefreshPending = false);

    public void SetConnected(ReceiverSession session, string address, bool isRecovery) => WhileCurrent(session, () =>
    {
        if (isRecovery)
        {
            Counters.CountRecovery();
        }

        _address = address;
        _isStreaming = true;
        _connectionRevision++;
    });

    /// <summary>The session goes on, but must find its S3 again.</summary>
    public void LoseBoard(ReceiverSession session) => WhileCurrent(session, () =>
    {
        if (_isStreaming)
        {
            Counters.CountTimeout();
        }

        Disconnect();
    });

    /// <summary>The worker has ended by itself.</summary>
    public void End(ReceiverSession session) => WhileCurrent(session, () =>
    {
        Disconnect();
        _session = null;
    });

    private void WhileCurrent(ReceiverSession session, Action change)
    {
        lock (_lifecycleLock)
        {
            if (IsCurrent(session))
            {
                change();
            }
        }
    }

    private void Disconnect()
    {
        Frames.Neutralize();
        if (_isStreaming || _address.Length > 0)
        {
            _isStreaming = false;
            _address = "";
            _connectionRevision++;
        }
    }

    private void ReplaceIdentity(TarvixControllerIdentity identity)
    {
        if (!identity.SameAs(_identity))
        {
            _identity = identity;
            _identityRevision++;
        }
    }
}
