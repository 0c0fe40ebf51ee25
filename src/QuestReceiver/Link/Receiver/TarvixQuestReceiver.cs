using System.Net;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Receives the Wi-Fi Native controller in the background and publishes its newest frame once per frame.</summary>
/// <remarks>Operations, events and <see cref="LatestFrame"/> belong to the main thread; any thread may read the rest.</remarks>
public sealed class TarvixQuestReceiver : Component
{
    internal const string LogPrefix = "[Tarvix Quest] ";

    private volatile IPAddress? _preferredAddress;
    private int _publishedConnectionRevision;
    private int _publishedIdentityRevision;
    private bool _publishedConnected;

    /// <summary>Raised with <see cref="IsConnected"/> when it or the S3's address has changed.</summary>
    public event Action<bool>? ConnectionChanged;

    /// <summary>
    /// Raised with the new <see cref="ControllerIdentity"/> when the S3 reports another one, or a new session forgets it.
    /// </summary>
    public event Action<TarvixControllerIdentity>? ControllerIdentityChanged;

    /// <summary>Raised with <see cref="LatestFrame"/>, at most once per frame.</summary>
    public event Action<TarvixQuestFrame>? FrameReceived;

    /// <summary>Raised with each status text of the receiver, such as "Realtime controller stream connected.", in order.</summary>
    public event Action<string>? StatusChanged;

    /// <summary>Whether a session starts when the component is enabled and when the application resumes or regains focus.</summary>
    public bool AutoStart { get; set; } = true;

    /// <summary>Whether to look for the mock S3 on 127.0.0.1 instead of a board on the local network.</summary>
    public bool UseLoopbackTestDevice { get; set; }

    /// <summary>How long to wait before broadcasting for the S3 again while none has answered; 1 s unless set.</summary>
    public float DiscoveryRetrySeconds { get; set; } = 1f;

    /// <summary>How long the S3 may send no frame before the input turns neutral and the S3 is looked for again.</summary>
    public float DisconnectTimeoutSeconds { get; set; } = 2f;

    /// <summary>Whether each status text also goes to the log, prefixed "[Tarvix Quest] ". On by default.</summary>
    public bool LogStatusChanges { get; set; } = true;

    /// <summary>The newest frame. It is always the same object, overwritten in place.</summary>
    public TarvixQuestFrame LatestFrame => State.Frames.LatestFrame;

    /// <summary>Whether the receiver has a session that is not cancelled; it may still be looking for the S3.</summary>
    public bool IsRunning => State.IsRunning;

    /// <summary>Whether <see cref="LatestFrame"/> holds live input.</summary>
    public bool IsConnected => State.IsConnected;

    /// <summary>The number of the last session started.</summary>
    public int ReceiverGeneration => State.Generation;

    /// <summary>Rises whenever the input is turned neutral; whoever smooths it starts afresh then.</summary>
    public long InputEpoch => State.Frames.InputEpoch;

    /// <summary>The address of this session's S3; empty while none is known.</summary>
    public string ControllerAddress => State.Address;

    /// <summary>The controller behind the S3; <see cref="TarvixControllerIdentity.Unknown"/>, never null, until the S3 says.</summary>
    public TarvixControllerIdentity ControllerIdentity => State.Identity;

    /// <summary>Whether an identity request to the S3 is waiting to be sent or answered.</summary>
    public bool ControllerIdentityRefreshPending => State.IdentityRefreshPending;

    /// <summary>The frames taken in, including those that a newer one replaced before they were published.</summary>
    public long PacketsReceived => State.Counters.PacketsReceived;

    /// <summary>The sender's sequence numbers that never arrived.</summary>
    public long SequenceGaps => State.Counters.SequenceGaps;

    /// <summary>How often the stream went silent for longer than <see cref="DisconnectTimeoutSeconds"/> since the session began.</summary>
    public long StreamTimeouts => State.Counters.StreamTimeouts;

    /// <summary>How often the stream came back within the session after it was lost.</summary>
    public long RealtimeRecoveries => State.Counters.RealtimeRecoveries;

    /// <summary>Always 0: datagrams that fail the checks are dropped without being counted.</summary>
    public long InvalidPackets => 0;

    /// <summary>Always false: nothing counts the datagrams that fail the checks.</summary>
    public bool InvalidPacketCountingEnabled => false;

    /// <summary>Infinite until the session's first frame.</summary>
    public double LastValidPacketAgeSeconds => Math.Max(0, Clock.RealTime - State.Counters.LastFrameTime);

    internal ReceiverState State { get; } = new();

    internal IPAddress? PreferredAddress => _preferredAddress;

    /// <summary>The route cache, which the transport coordinator shares.</summary>
    internal TarvixQuestNetworkDiscovery NetworkDiscovery =>
        LazyInitializer.EnsureInitialized(ref field, () => new TarvixQuestNetworkDiscovery(Host.Network, Host.Time));

    /// <summary>Starts a session unless one is running.</summary>
    public void StartReceiver()
    {
        if (State.Begin() is not { } session)
        {
            return;
        }

        State.StatusQueue.Enqueue(UseLoopbackTestDevice
            ? $"Wi-Fi receiver session {session.Generation} starting in LOOPBACK TEST mode. Waiting for mock Tarvix device..."
            : $"Wi-Fi receiver session {session.Generation} starting. Waiting for ESP32-S3 discovery...");
        Background.Run(new SessionWorker(this, session, Host.Network, Host.Time).Run);
    }

    /// <summary>Ends the session and turns the input neutral. The S3 is told nothing and keeps its transport.</summary>
    public void StopReceiver()
    {
        if (State.Stop() is { } session)
        {
            session.Cts.Cancel();
            State.StatusQueue.Enqueue($"Wi-Fi receiver session {session.Generation} stopped locally; S3 Wi-Fi transport unchanged.");
        }
    }

    /// <summary>Asks the S3 for the controller's identity unless that is known. False when there is no address to ask.</summary>
    public bool RequestControllerIdentityRefresh()
    {
        if (ControllerIdentity.IsKnown || ControllerIdentityRefreshPending)
        {
            return true;
        }

        if (ControllerAddress.Length == 0 && PreferredAddress is null)
        {
            return false;
        }

        State.RequestIdentityRefresh();
        return true;
    }

    /// <summary>Sets the address that discovery tries first; a text that is no address clears it.</summary>
    public void SetPreferredControllerAddress(string? address) =>
        _preferredAddress = IPAddress.TryParse(address, out var parsed) ? parsed : null;

    /// <summary>
    /// Hands itself to a transport coordinator that is already on the object, which decides from then on when it runs: so it
    /// starts no session of its own when it is enabled a moment later.
    /// </summary>
    protected override void OnCreate() => Object.Get<TarvixQuestTransportCoordinator>()?.Adopt(this);

    /// <summary>Starts a session when <see cref="AutoStart"/> is on.</summary>
    protected override void OnEnable() => FollowApplication(isActive: true);

    /// <summary>Stops the session on a pause; on resuming starts one when <see cref="AutoStart"/> is on.</summary>
    protected override void OnPause(bool paused) => FollowApplication(isActive: !paused);

    /// <summary>Stops the session when focus is lost; when it returns starts one if <see cref="AutoStart"/> is on.</summary>
    protected override void OnFocus(bool hasFocus) => FollowApplication(isActive: hasFocus);

    /// <summary>Stops the session.</summary>
    protected override void OnDisable() => StopReceiver();

    /// <summary>Stops the session.</summary>
    protected override void OnDestroy() => StopReceiver();

    /// <summary>Publishes, in this order, the queued status texts, the newest frame, a change of connection and one of identity.</summary>
    protected override void OnFrame()
    {
        PublishStatusTexts();
        PublishFrame();
        PublishConnection();
        PublishIdentity();
    }

    private void FollowApplication(bool isActive)
    {
        if (!isActive)
        {
            StopReceiver();
        }
        else if (AutoStart)
        {
            StartReceiver();
        }
    }

    private void PublishStatusTexts()
    {
        while (State.StatusQueue.TryDequeue(out var status))
        {
            if (LogStatusChanges)
            {
                Log.Info(LogPrefix + status);
            }

            StatusChanged?.Invoke(status);
        }
    }

    private void PublishFrame()
    {
        if (State.Frames.Publish() is { } stamp)
        {
            State.Counters.CountFrame(stamp, Clock.RealTime);
            FrameReceived?.Invoke(LatestFrame);
        }
    }

    private void PublishConnection()
    {
        // The worker may connect just after the frame was published. IsConnected then turns true a frame after the revision changed.
        var (revision, connected) = (State.ConnectionRevision, IsConnected);
        if (revision != _publishedConnectionRevision || connected != _publishedConnected)
        {
            (_publishedConnectionRevision, _publishedConnected) = (revision, connected);
            ConnectionChanged?.Invoke(connected);
        }
    }

    private void PublishIdentity()
    {
        var revision = State.IdentityRevision;
        if (revision != _publishedIdentityRevision)
        {
            _publishedIdentityRevision = revision;
            ControllerIdentityChanged?.Invoke(ControllerIdentity);
        }
    }
}
