/*
 * Holds what the coordinator knows of the S3's transport as an immutable value; each transition
 * returns a changed copy, which the coordinator stores through its guard in one step. Verified,
 * Streaming and Lost set the connection fields together, so that no stale flag outlives a change.
 * Effects are not carried out here: transitions add flags to Work, which pile up until OnFrame
 * takes and clears them, then steers the receiver and logs the status. Live input outweighs a
 * contrary probe or a missing reply, but not the S3's explicit answer to a command.
 */
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Quest;

/// <summary>The verified picture of the S3, and how commands, probes and live input change it.</summary>
internal readonly record struct TransportPicture(string Status)
{
    /// <summary>The transport last verified. It keeps its value when the S3 is lost.</summary>
    public TransportMode ActiveMode { get; init; }

    public bool S3Connected { get; init; }

    public bool TransportStateKnown { get; init; }

    public bool BleConnected { get; init; }

    public bool UdpRuntimeActive { get; init; }

    public bool HasCompletedStatusCheck { get; init; }

    /// <summary>When the S3 last answered a probe or a transport command.</summary>
    public DateTimeOffset? LastAnswer { get; init; }

    public bool CommandPending { get; init; }

    /// <summary>
    /// CommandEnded reads this to learn which transport was accepted, so it must not change while a
    /// command is pending; Select ensures that by refusing a second one.
    /// </summary>
    public TransportMode LastCommandTarget { get; init; }

    public bool LastCommandSucceeded { get; init; }

    public bool ProbeInFlight { get; init; }

    public bool LastProbeSucceeded { get; init; }

    public long ProbeSuccesses { get; init; }

    public long ProbeFailures { get; init; }

    /// <summary>Probes missed since one succeeded.</summary>
    public int MissesInARow { get; init; }

    /// <summary>Whether the receiver was connected in the latest frame. That outweighs what probes and commands find.</summary>
    public bool HasLiveInput { get; init; }

    /// <summary>What is left for the main thread to do in its next frame.</summary>
    public MainThreadWork Work { get; init; }

    /// <summary>Probes missed since the S3 was verified in any way; null when it never was.</summary>
    private int? MissesSinceVerified { get; init; }

    /// <summary>
    /// All three are needed: ActiveMode survives a loss, and its initial value None would otherwise
    /// pass as a verified "off" before the S3 has ever answered.
    /// </summary>
    public bool IsVerified(TransportMode mode) => S3Connected && TransportStateKnown && ActiveMode == mode;

    public bool Needs(MainThreadWork work) => (Work & work) != 0;

    /// <summary>Changes the status line and has it logged.</summary>
    public TransportPicture Saying(string status) => Requesting(MainThreadWork.LogStatus) with { Status = status };

    public TransportPicture WithLiveInput()
    {
        // Runs in each frame with live input, which also resets MissesSinceVerified. The test
        // below reads the picture as it was before, so the status is logged only on the change to
        // verified Wi-Fi, not in every frame.
        var proven = Streaming() with { HasLiveInput = true };
        return IsVerified(TransportMode.WiFiNative) ? proven : proven.Saying("Wi-Fi Native ACTIVE — realtime input confirms S3 connection");
    }

    /// <summary>A command for the transport that is active already.</summary>
    public TransportPicture CommandConfirmed(bool receiverConnected)
    {
        var confirmed = this with { LastCommandTarget = ActiveMode, LastCommandSucceeded = true };
        // Sends nothing to the S3, so LastAnswer stays as it was. For Wi-Fi Native, Described also
        // asks for a receiver start, so selecting it again can revive a stopped receiver.
        return confirmed.Described(udpRuntimeActive: receiverConnected);
    }

    public TransportPicture CommandBegun(TransportMode target)
    {
        // Select stops the receiver right after this. A start left over from an earlier probe is
        // dropped here, or the next frame would undo that stop while the S3 is still switching.
        var begun = this with
        {
            CommandPending = true,
            LastCommandSucceeded = false,
            LastCommandTarget = target,
            Work = Work & ~MainThreadWork.StartReceiver,
        };
        return begun.Saying(target switch
        {
            TransportMode.WiFiNative => "Activating Wi-Fi Native — waiting for S3 confirmation...",
            TransportMode.BluetoothHid => "Activating Bluetooth Gamepad — waiting for S3 confirmation...",
            _ => "Disabling S3 realtime transport...",
        });
    }

    /// <param name="accepted">The S3's answer, or null when none came.</param>
    public TransportPicture CommandEnded(bool? accepted, DateTimeOffset now)
    {
        var ended = this with
        {
            CommandPending = false,
            LastCommandSucceeded = accepted == true,
            HasCompletedStatusCheck = true,
            LastAnswer = accepted is null ? LastAnswer : now,
        };
        // A refusal proves that the S3 is reachable but not which transport it runs, so ActiveMode
        // stays as a mere guess. Silence counts as a loss unless live input shows that the stream
        // still runs.
        return accepted switch
        {
            true => ended.SwitchedTo(LastCommandTarget),
            false => (ended with { S3Connected = true, TransportStateKnown = false })
                .Saying("S3 CONNECTED, but the requested transport was rejected — previous transport was kept / status UNKNOWN"),
            null when HasLiveInput => ended.Streaming().Saying(
                "S3 realtime input is still active, but the transport command was not acknowledged — current Wi-Fi transport was kept"),
            null => ended.Lost().Saying("S3 management command was not acknowledged — transport unchanged / status UNKNOWN"),
        };
    }

    public TransportPicture ProbeAnswered(TransportStatusSample sample, DateTimeOffset now)
    {
        var answered = ProbeEnded(succeeded: true) with { ProbeSuccesses = ProbeSuccesses + 1, MissesInARow = 0, LastAnswer = now };
        var isWiFi = sample.Mode == TransportMode.WiFiNative;
        // Receiving frames is taken as stronger evidence than what the S3 says of itself. The
        // probe still counts as answered, but its mode and Bluetooth flag are discarded.
        if (HasLiveInput && !isWiFi)
        {
            return answered.Streaming().Saying("Wi-Fi Native ACTIVE — live realtime input overrides a conflicting passive status sample");
        }

        // BleConnected must be set before Described, which words the Bluetooth status by it.
        // Described does not ask for logging, so that is requested here together with the receiver
        // work.
        return (answered.Verified(sample.Mode) with { BleConnected = sample.BleConnected && !isWiFi })
            .Described(sample.UdpRuntimeActive)
            .Requesting(MainThreadWork.LogStatus | ReceiverWorkFor(sample.Mode));
    }

    /// <param name="limit">The miss at which an S3 that was once verified is given up.</param>
    public TransportPicture ProbeMissed(int limit)
    {
        // Adding one to a null MissesSinceVerified leaves it null, so an S3 that was never
        // verified is reported as not connected at the first miss. MissesInARow counts regardless,
        // and only an answered probe resets it.
        var missed = ProbeEnded(succeeded: false) with
        {
            ProbeFailures = ProbeFailures + 1,
            MissesInARow = MissesInARow + 1,
            MissesSinceVerified = MissesSinceVerified + 1,
        };
        if (HasLiveInput)
        {
            return missed.Streaming();
        }

        // With a limit of 3, the first and second misses keep the verified transport and the third
        // gives it up. Later misses stay at or above the limit until something verifies the S3
        // again.
        return missed.MissesSinceVerified is { } misses && misses < limit
            ? missed.Saying($"S3 status probe missed ({misses}/{limit}) — retaining last verified transport")
            : missed.Lost().Saying("S3 NOT CONNECTED — transport status UNKNOWN");
    }

    private static MainThreadWork ReceiverWorkFor(TransportMode mode) =>
        mode == TransportMode.WiFiNative ? MainThreadWork.StartReceiver : MainThreadWork.StopReceiver;

    /// <summary>
    /// Adds to the work already waiting instead of replacing it, since several transitions can
    /// happen between two frames.
    /// </summary>
    private TransportPicture Requesting(MainThreadWork work) => this with { Work = Work | work };

    private TransportPicture ProbeEnded(bool succeeded) =>
        this with { ProbeInFlight = false, LastProbeSucceeded = succeeded, HasCompletedStatusCheck = true };

    private TransportPicture Lost() =>
        this with { S3Connected = false, TransportStateKnown = false, BleConnected = false, UdpRuntimeActive = false };

    /// <summary>
    /// Starts from Lost to clear the Bluetooth and UDP flags of the previous transport; callers put
    /// back what they know. Counters, the command state and HasLiveInput are untouched.
    /// </summary>
    private TransportPicture Verified(TransportMode mode) =>
        Lost() with { S3Connected = true, TransportStateKnown = true, ActiveMode = mode, MissesSinceVerified = 0 };

    private TransportPicture Streaming() => Verified(TransportMode.WiFiNative) with { UdpRuntimeActive = true };

    /// <summary>
    /// For Wi-Fi Native, UdpRuntimeActive stays false here: the S3's consent does not show that
    /// frames flow, which a later probe or live input must report.
    /// </summary>
    private TransportPicture SwitchedTo(TransportMode mode) => Verified(mode).Requesting(ReceiverWorkFor(mode)).Saying(mode switch
    {
        TransportMode.WiFiNative => "Wi-Fi Native selected — S3 confirmed BLE HID OFF; starting UDP realtime",
        TransportMode.BluetoothHid => "Bluetooth Gamepad ACTIVE — pair/reconnect 'Tarvix Gamepad' in Horizon Bluetooth settings",
        _ => "Transport disabled — UDP realtime OFF / BLE HID OFF",
    });

    /// <summary>Puts the verified transport into words. Wi-Fi Native also needs the receiver running.</summary>
    private TransportPicture Described(bool udpRuntimeActive) => ActiveMode switch
    {
        TransportMode.WiFiNative => Requesting(MainThreadWork.StartReceiver) with
        {
            UdpRuntimeActive = udpRuntimeActive,
            Status = udpRuntimeActive ? "Wi-Fi Native ACTIVE" : "Wi-Fi Native selected — recovering UDP realtime",
        },
        TransportMode.BluetoothHid when BleConnected => this with { Status = "Bluetooth Gamepad ACTIVE / CONNECTED" },
        TransportMode.BluetoothHid => this with { Status = "Bluetooth Gamepad ACTIVE / waiting for Horizon reconnect" },
        _ => this with { Status = "No realtime transport active" },
    };
}
