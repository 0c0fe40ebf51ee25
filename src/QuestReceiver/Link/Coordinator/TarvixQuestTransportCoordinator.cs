using System.Net.Sockets;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Decides how the S3 delivers the controller, keeps a verified picture of it, and runs the receiver to match.</summary>
/// <remarks>
/// Operations belong to the main thread and never wait: true means that a request was taken, not that the S3 agreed. Poll the
/// properties for the outcome; it is complete by the time the pending flag falls.
/// </remarks>
public sealed class TarvixQuestTransportCoordinator : Component
{
    /// <summary>The preference that remembers the S3's last address, so that the next run asks there first.</summary>
    public const string LastS3AddressPrefKey = "Tarvix.Quest.LastS3Address";

    private const string LogPrefix = TarvixQuestReceiver.LogPrefix;
    private const int MinMissesBeforeDisconnect = 2;

    private readonly Guarded<TransportPicture> _picture = new(new("Checking S3 transport state..."));
    private readonly Guarded<BleOutputState> _bleOutput = new(BleOutputState.Initial);
    private readonly Guarded<ProfileSyncState> _profileSync = new(ProfileSyncState.Initial);
    private readonly AddressMemory _addresses = new();
    private readonly CancellationTokenSource _lifetime = new();
    private ReceiverControl? _receiverControl;

    /// <summary>Whether the first frame has come, after which a missing receiver has switched the coordinator off for good.</summary>
    private bool _lookedForReceiver;

    /// <summary>Null until the first frame, before which nothing is probed.</summary>
    private double? _nextStatusProbeTime;

    /// <summary>How the S3 delivers the controller.</summary>
    public enum TransportMode
    {
        /// <summary>Neither: the S3 streams nothing and presents no gamepad.</summary>
        None = 0,

        /// <summary>Input frames over UDP to the receiver, which a game reads through TarvixInput.</summary>
        WiFiNative = 1,

        /// <summary>The S3 presents itself to the headset as the Bluetooth gamepad "Tarvix Gamepad".</summary>
        BluetoothHid = 2,
    }

    /// <summary>The kinds of gamepad as which the S3 can appear over Bluetooth. The numbers are those on the wire.</summary>
    public enum BleOutputProfile
    {
        /// <summary>"Standard Gamepad", which is assumed until the S3 reports one.</summary>
        StandardGamepad = 0,

        /// <summary>"Split Rudder + Throttle".</summary>
        SplitRudderThrottle = 1,

        /// <summary>"Hybrid Compatibility".</summary>
        HybridCompatibility = 2,
    }

    /// <summary>The receiver whose running state this component owns; unless set, the one on the same object.</summary>
    public TarvixQuestReceiver? Receiver { get; set; }

    /// <summary>The discovery passes of an exchange, and the sends of a request that is repeated.</summary>
    public int ManagementAttempts { get; set; } = 3;

    /// <summary>How long to wait for one reply.</summary>
    public int ManagementTimeoutMs { get; set; } = 750;

    /// <summary>The time from the start of one status probe to the next.</summary>
    public float StatusRefreshSeconds { get; set; } = 2.5f;

    /// <summary>The missed probe, at least the second in a row, at which a verified S3 counts as lost.</summary>
    public int StatusFailuresBeforeDisconnect { get; set; } = 3;

    /// <summary>The transport last verified; it means little unless <see cref="TransportStateKnown"/>.</summary>
    public TransportMode ActiveMode => Picture.ActiveMode;

    /// <summary>Whether Wi-Fi Native is the verified transport.</summary>
    public bool UdpRealtimeRequested => Picture.IsVerified(TransportMode.WiFiNative);

    /// <summary>Whether Bluetooth Gamepad is the verified transport.</summary>
    public bool BleGamepadRequested => Picture.IsVerified(TransportMode.BluetoothHid);

    /// <summary>The main status line, such as "Wi-Fi Native ACTIVE"; each change is logged.</summary>
    public string LastControllerStatus => Picture.Status;

    /// <summary>Where the S3 was last seen, in this run or an earlier one; empty when it never was.</summary>
    public string LastControllerAddress => _addresses.LastAddress;

    /// <summary>Whether the last status probe found a Bluetooth host connected to the S3's gamepad.</summary>
    public bool BleConnected => Picture.BleConnected;

    /// <summary>Whether the S3's stream runs, by the last probe or by live input at the receiver.</summary>
    public bool UdpRuntimeActive => Picture.UdpRuntimeActive;

    /// <summary>Whether the S3 answers or streams; false once a transport command, or enough probes in a row, go unanswered.</summary>
    public bool S3Connected => Picture.S3Connected;

    /// <summary>Whether <see cref="ActiveMode"/> is what the S3 last confirmed, not a guess after a refusal or loss.</summary>
    public bool TransportStateKnown => Picture.TransportStateKnown;

    /// <summary>Whether a transport command waits for the S3's answer; no other one, and no probe, starts meanwhile.</summary>
    public bool CommandPending => Picture.CommandPending;

    /// <summary>Whether the S3 accepted the last transport command, or its target was active already.</summary>
    public bool LastCommandSucceeded => Picture.LastCommandSucceeded;

    /// <summary>The transport that the last command asked for.</summary>
    public TransportMode LastCommandTarget => Picture.LastCommandTarget;

    /// <summary>Whether a probe or a transport command has ended since the start, answered or not.</summary>
    public bool HasCompletedStatusCheck => Picture.HasCompletedStatusCheck;

    /// <summary>Whether a status probe waits for the S3's answer.</summary>
    public bool StatusProbeInFlight => Picture.ProbeInFlight;

    /// <summary>Whether the S3 answered the last status probe.</summary>
    public bool LastStatusProbeSucceeded => Picture.LastProbeSucceeded;

    /// <summary>The status probes missed since the last one the S3 answered.</summary>
    public int ConsecutiveStatusFailures => Picture.MissesInARow;

    /// <summary>The status probes the S3 has answered since the start.</summary>
    public long ManagementProbeSuccesses => Picture.ProbeSuccesses;

    /// <summary>The status probes the S3 has left unanswered since the start.</summary>
    public long ManagementProbeFailures => Picture.ProbeFailures;

    /// <summary>Infinite until the S3 has answered a probe or a transport command.</summary>
    public double LastManagementSuccessAgeSeconds =>
        Picture.LastAnswer is { } answer ? Math.Max(0, (Host.Time.GetUtcNow() - answer).TotalSeconds) : double.PositiveInfinity;

    /// <summary>The headset's preferred local address and prefix, such as 192.168.1.23/24, or "IPv4 unavailable".</summary>
    public string QuestNetworkSummary => NetworkDiscovery.GetLocalNetworkSummary();

    /// <summary>Whether the S3's last address lies on none of the headset's subnets, where a broadcast cannot reach it.</summary>
    public bool LastKnownS3AppearsOnDifferentSubnet => NetworkDiscovery.IsLikelyDifferentSubnet(LastControllerAddress);

    /// <summary>Explains why no S3 can be found.</summary>
    public string NetworkDiagnosticMessage =>
        $"S3 not found on current LAN — Quest {QuestNetworkSummary}; "
        + (LastKnownS3AppearsOnDifferentSubnet
            ? $"last known S3 {LastControllerAddress} appears on a different subnet. "
            : "tried cached unicast + directed/limited broadcast + bounded subnet unicast sweep. ")
        + "If the S3 is in RC mode, Wi-Fi management is unavailable: connect it to a PC by USB and change device mode from RC to PC/Quest.";

    /// <summary>The Bluetooth output profile that the S3 last confirmed or reported.</summary>
    public BleOutputProfile ActiveBleOutputProfile => _bleOutput.Value.Active;

    /// <summary>Whether a command for the Bluetooth output profile waits for the S3's answer.</summary>
    public bool BleOutputProfileCommandPending => _bleOutput.Value.Pending;

    /// <summary>Whether the S3 accepted the last command for the Bluetooth output profile.</summary>
    public bool LastBleOutputProfileCommandSucceeded => _bleOutput.Value.Succeeded;

    /// <summary>The status line of the Bluetooth output profile, such as "BLE output profile: Standard Gamepad".</summary>
    public string LastBleOutputProfileStatus => _bleOutput.Value.Status;

    /// <summary>Whether a pushed gamepad profile waits for the S3's answer or its read-back.</summary>
    public bool GamepadProfileSyncPending => _profileSync.Value.Pending;

    /// <summary>Whether the last push was accepted and read back byte for byte.</summary>
    public bool LastGamepadProfileSyncSucceeded => _profileSync.Value.Succeeded;

    /// <summary>The status line of the profile push, which says why one failed.</summary>
    public string LastGamepadProfileSyncStatus => _profileSync.Value.Status;

    /// <summary>Rises by one whenever a push ends, verified or not.</summary>
    public int GamepadProfileSyncGeneration => _profileSync.Value.Generation;

    private TransportPicture Picture => _picture.Value;

    private TarvixQuestNetworkDiscovery NetworkDiscovery => field ??= Receiver?.NetworkDiscovery ?? new(Host.Network, Host.Time);

    /// <summary>The wire number of a transport; anything but the two transports is off.</summary>
    public static byte EncodeMode(TransportMode mode) => mode switch
    {
        TransportMode.WiFiNative => TarvixQuestProtocol.QuestTransportWiFi,
        TransportMode.BluetoothHid => TarvixQuestProtocol.QuestTransportBluetooth,
        _ => TarvixQuestProtocol.QuestTransportOff,
    };

    /// <summary>The transport of a wire number; an unknown one counts as none.</summary>
    public static TransportMode DecodeMode(byte wire) => wire switch
    {
        TarvixQuestProtocol.QuestTransportWiFi => TransportMode.WiFiNative,
        TarvixQuestProtocol.QuestTransportBluetooth => TransportMode.BluetoothHid,
        _ => TransportMode.None,
    };

    /// <summary>The profile's name to show, such as "Split Rudder + Throttle"; an undefined value reads as the standard one.</summary>
    public static string BuildBleOutputProfileLabel(BleOutputProfile profile) => profile switch
    {
        BleOutputProfile.SplitRudderThrottle => "Split Rudder + Throttle",
        BleOutputProfile.HybridCompatibility => "Hybrid Compatibility",
        _ => "Standard Gamepad",
    };

    /// <summary>Asks the S3 for Wi-Fi Native; false without a receiver or while another transport command is pending.</summary>
    public bool SelectWiFiNative() => Select(TransportMode.WiFiNative);

    /// <summary>Asks the S3 for Bluetooth Gamepad; false without a receiver or while another transport command is pending.</summary>
    public bool SelectBluetoothHid() => Select(TransportMode.BluetoothHid);

    /// <summary>Asks the S3 for neither transport; false without a receiver or while another transport command is pending.</summary>
    public bool DisableTransport() => Select(TransportMode.None);

    /// <summary>The same as <see cref="DisableTransport"/>.</summary>
    public bool SelectNone() => DisableTransport();

    /// <summary>Starts a status probe now, unless a transport command or another probe is under way.</summary>
    public void RefreshTransportStatus()
    {
        if (_nextStatusProbeTime is null || IsDestroyed || Picture is { CommandPending: true } or { ProbeInFlight: true })
        {
            return;
        }

        _nextStatusProbeTime = Clock.UnscaledTime + StatusRefreshSeconds;
        _picture.Update(static picture => picture with { ProbeInFlight = true });
        StartExchange(
            _picture,
            exchanges => exchanges.ReadStatus(),
            ended: ConcludeProbe,
            failed: (picture, _) => picture with { ProbeInFlight = false },
            cancelled: picture => picture with { ProbeInFlight = false });
    }

    /// <summary>Asks the S3 for a Bluetooth output profile; false for an undefined one or while any S3 command is pending.</summary>
    public bool SetBleOutputProfile(BleOutputProfile profile)
    {
        if (!Enum.IsDefined(profile))
        {
            return false;
        }

        if (CommandPending || BleOutputProfileCommandPending)
        {
            _bleOutput.Update(state => state.Busy());
            return false;
        }

        _bleOutput.Update(state => state.Begun(profile));
        StartExchange(
            _bleOutput,
            exchanges => exchanges.SetBleOutput(profile),
            ended: (state, accepted) => state.Ended(profile, accepted),
            failed: (state, reason) => state.Failed(reason));
        return true;
    }

    /// <summary>Sends a complete gamepad profile to the S3 and checks that it reads back byte for byte.</summary>
    public bool PushAndVerifyGamepadProfile(byte[]? payload)
    {
        if (payload?.Length != TarvixQuestProtocol.QuestGamepadProfilePayloadSize)
        {
            _profileSync.Update(state => state.Refused("invalid local profile payload"));
            return false;
        }

        if (_profileSync.Update(state => state.Pending ? state.Busy() : state).Pending)
        {
            return false;
        }

        if (Picture is not { S3Connected: true, TransportStateKnown: true })
        {
            _profileSync.Update(state => state.Refused("management connection is not verified"));
            return false;
        }

        byte[] expected = [.. payload];
        _profileSync.Update(state => state.Begun());
        StartExchange(
            _profileSync,
            exchanges => exchanges.PushProfile(expected),
            ended: (state, result) => state.Ended(result),
            failed: (state, reason) => state.Failed(reason));
        return true;
    }

    /// <summary>The same as <see cref="PushAndVerifyGamepadProfile"/>, without its answer.</summary>
    public void PushGamepadProfile(byte[]? payload) => PushAndVerifyGamepadProfile(payload);

    /// <summary>Sends a request once to the known S3; true when it is acknowledged as accepted. This alone waits for the reply.</summary>
    public bool SendSimpleManagement(byte[] request, byte responseCommand)
    {
        try
        {
            return CreateExchanges().SendSimpleManagement(request, responseCommand);
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
            // Once the coordinator is destroyed its sockets close as they open; either way nothing was acknowledged.
            return false;
        }
    }

    /// <summary>The exchanges with the S3, under the settings as they are now.</summary>
    internal ManagementExchanges CreateExchanges() => new(
        new BoardFinder(Host, NetworkDiscovery, _addresses, TimeSpan.FromMilliseconds(ManagementTimeoutMs), _lifetime.Token),
        ManagementAttempts);

    /// <summary>Reads the last S3 address and takes the receiver from the same object unless set; it stays off until verified.</summary>
    protected override void OnCreate()
    {
        _addresses.Load(Host.Preferences);
        Host.Preferences.StoredValuesArrived += LoadStoredAddress;
        TakeReceiver();
    }

    /// <summary>Takes a receiver added after the coordinator, or switches off without one; then sends the first status probe.</summary>
    protected override void OnFirstFrame()
    {
        // A receiver may have been added to the object after the coordinator; only now does a missing one count.
        _lookedForReceiver = true;
        if (_receiverControl is null && !TakeReceiver())
        {
            Log.Error(LogPrefix + "Transport coordinator requires TarvixQuestReceiver.");
            Enabled = false;
            return;
        }

        _nextStatusProbeTime = Clock.UnscaledTime;
        RefreshTransportStatus();
    }

    /// <summary>Saves a new S3 address, takes live input as proof of Wi-Fi Native, runs the receiver to match, probes when due.</summary>
    protected override void OnFrame()
    {
        _addresses.Persist(Host.Preferences);
        _receiverControl?.NoteAddress();
        _picture.Update(_receiverControl is { HasLiveInput: true }
            ? static picture => picture.WithLiveInput()
            : static picture => picture with { HasLiveInput = false });

        var picture = _picture.Update(static picture => picture with { Work = MainThreadWork.None });
        _receiverControl?.Follow(picture);
        if (picture.Needs(MainThreadWork.LogStatus))
        {
            Log.Info(LogPrefix + picture.Status);
        }

        if (Clock.UnscaledTime >= _nextStatusProbeTime)
        {
            RefreshTransportStatus();
        }
    }

    /// <summary>Cancels every exchange still under way; the S3 keeps its transport.</summary>
    protected override void OnDestroy()
    {
        Host.Preferences.StoredValuesArrived -= LoadStoredAddress;
        _lifetime.Cancel();
    }

    // The stored preferences could not be read at the start.
    private void LoadStoredAddress() => _addresses.Load(Host.Preferences);

    /// <summary>
    /// Takes a receiver that is being added to this object after the coordinator, before it can start a session of its own.
    /// </summary>
    internal void Adopt(TarvixQuestReceiver receiver)
    {
        if (_receiverControl is null && !_lookedForReceiver && !IsDestroyed && (Receiver ?? receiver) == receiver)
        {
            Receiver = receiver;
            TakeReceiver();
        }
    }

    private bool TakeReceiver()
    {
        Receiver ??= Object.Get<TarvixQuestReceiver>();
        if (Receiver is null)
        {
            return false;
        }

        _receiverControl = new ReceiverControl(Receiver, _addresses);
        _receiverControl.Stop();
        _picture.Update(picture => picture with { Status = "Checking for ESP32-S3..." });
        return true;
    }

    private bool Select(TransportMode target)
    {
        if (_receiverControl is not { } receiver)
        {
            return false;
        }

        var before = _picture.Update(picture =>
            picture.CommandPending ? picture.Saying("Please wait — another S3 transport command is still pending")
            : picture.IsVerified(target) ? picture.CommandConfirmed(receiver.HasLiveInput)
            : picture.CommandBegun(target));
        if (!before.CommandPending && !before.IsVerified(target))
        {
            receiver.Stop();
            StartExchange(
                _picture,
                exchanges => exchanges.SetTransport(target),
                ended: (picture, accepted) => picture.CommandEnded(accepted, Host.Time.GetUtcNow()),
                failed: (picture, _) => picture with { CommandPending = false },
                cancelled: picture => picture with { CommandPending = false });
        }

        return !before.CommandPending;
    }

    private TransportPicture ConcludeProbe(TransportPicture picture, TransportStatusSample? answer)
    {
        // The sample may show the transport that a pending command is just replacing.
        if (picture.CommandPending)
        {
            return picture with { ProbeInFlight = false };
        }

        if (answer is not { } sample)
        {
            return picture.ProbeMissed(Math.Max(MinMissesBeforeDisconnect, StatusFailuresBeforeDisconnect));
        }

        _bleOutput.Update(state => state.Reported(sample.BleOutputProfile));
        return picture.ProbeAnswered(sample, Host.Time.GetUtcNow());
    }

    /// <summary>Runs an exchange in the background and writes its outcome, pending flag included, in one step.</summary>
    private void StartExchange<TState, TAnswer>(
        Guarded<TState> state,
        Func<ManagementExchanges, TAnswer> exchange,
        Func<TState, TAnswer, TState> ended,
        Func<TState, string, TState> failed,
        Func<TState, TState>? cancelled = null)
        where TState : struct
    {
        var exchanges = CreateExchanges();
        Background.Run(() =>
        {
            try
            {
                var answer = exchange(exchanges);
                _lifetime.Token.ThrowIfCancellationRequested();
                state.Update(current => ended(current, answer));
            }
            catch (Exception) when (_lifetime.IsCancellationRequested)
            {
                // The S3 may or may not have obeyed, so there is no outcome to report.
                state.Update(cancelled ?? (current => current));
            }
            catch (Exception exception)
            {
                Log.Error($"{LogPrefix}S3 management failed: {exception.Message}", exception is SocketException ? null : exception);
                state.Update(current => failed(current, exception.Message));
            }
        });
    }
}
