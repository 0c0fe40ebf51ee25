/*
 * Plays the board's side of the protocol as a plain state machine: Answer takes one datagram,
 * changes the state if the request asks for it, and returns the reply or null. It tries discovery
 * first, then runtime control, then the management requests, which AnswerManagement sorts by type
 * and body. Mode, stream destination, output profile and stored profiles live here without a lock,
 * so one thread at a time must make the calls. The faults are consulted at each request, so a
 * change takes effect with the next one.
 */
using Tarvix.Platform;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProtocol;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.BoardSimulator;

/// <summary>What the board remembers and how it answers each request. It touches no socket and takes no lock.</summary>
internal sealed class BoardFirmware(TarvixControllerIdentity identity, TransportMode mode, BoardFaults faults)
{
    private const byte NoReason = 0;
    private const byte ReasonRefused = 1;

    /// <summary>
    /// The last accepted profile for each pair of ids, whether or not that controller is the one
    /// plugged in.
    /// </summary>
    private readonly Dictionary<(ushort VendorId, ushort ProductId), byte[]> _profiles = [];

    public TransportMode Mode { get; private set; } = mode;

    public BleOutputProfile BleOutput { get; private set; }

    /// <summary>
    /// Every well-formed transport request in order of arrival, refused ones included.
    /// </summary>
    public List<TransportMode> RequestedModes { get; } = [];

    /// <summary>Where the stream goes; null until runtime control has started it.</summary>
    public UdpEndPoint? StreamDestination { get; private set; }

    /// <summary>Applies the stored profile of the controller that is plugged in.</summary>
    public GamepadMapper Mapper { get; private set; } = new(GamepadMapper.PassThroughProfile(identity.VendorId, identity.ProductId));

    /// <summary>
    /// Gives the stored array itself, not a copy, so a caller must not write to it.
    /// </summary>
    public byte[]? GetStoredProfile(ushort vendorId, ushort productId) => _profiles.GetValueOrDefault((vendorId, productId));

    public void StopStream() => StreamDestination = null;

    /// <summary>Obeys a request and gives the reply; null for a datagram that gets none.</summary>
    public byte[]? Answer(ReadOnlySpan<byte> request, UdpEndPoint sender)
    {
        if (IsDiscoveryPacket(request))
        {
            return faults.WithholdsIdentity ? BuildDiscoveryResponse() : [.. BuildDiscoveryResponse(), .. IdentityBody.Write(identity)];
        }

        if (TryParseRuntimeControl(request, out var start))
        {
            // Streams to the address that asked, but on the fixed input port, not the port it sent
            // from. A start in any other mode leaves the destination null, though it is
            // acknowledged all the same.
            StreamDestination = start && Mode == TransportMode.WiFiNative ? sender with { Port = InputPort } : null;
            return BuildRuntimeControlAck(start);
        }

        // The fourth byte names the type, and TryOpen is asked for just that type. Anything
        // shorter than four bytes gets no reply.
        return request is [_, _, _, var type, ..] && Datagram.TryOpen(request, type, out var body) ? AnswerManagement(type, body) : null;
    }

    /// <summary>
    /// A body of the wrong length or a value above the highest known one falls through to null.
    /// That silence differs from a refusal, which does get a reply.
    /// </summary>
    private byte[]? AnswerManagement(byte type, ReadOnlySpan<byte> body) => type switch
    {
        QuestControllerIdentityGet when body is [] => BuildQuestControllerIdentityData(faults.WithholdsIdentity ? null : identity),
        QuestTransportStatusRequest when body is [QuestManagementClientTag] => ReportStatus(),
        QuestTransportSet when body is [<= QuestTransportOff and var transport] => SetTransport(transport),
        QuestBleOutputProfileSet when body is [<= BleOutputHybridCompatibility and var output] => SetBleOutput(output),
        QuestGamepadProfileSet when body.Length == QuestGamepadProfilePayloadSize => StoreProfile(body.ToArray()),
        QuestGamepadProfileGet when body is [_, _, _, _] && !faults.WithholdsReadBack => ReadBackProfile(body),
        _ => null,
    };

    private byte[] ReportStatus()
    {
        // The output profile is shifted into its place among the flags, and the whole must fit
        // into the one byte that is sent. In Bluetooth mode the board reports itself connected at
        // once.
        var flags = StatusFlags.Valid
            | (Mode == TransportMode.BluetoothHid ? StatusFlags.BleConnected : 0)
            | (StreamDestination is null ? 0 : StatusFlags.UdpRuntimeActive)
            | (int)BleOutput << StatusFlags.BleOutputShift;
        return Datagram.Build(QuestTransportStatusResponse, EncodeMode(Mode), (byte)flags);
    }

    private byte[] SetTransport(byte transport)
    {
        // Read once, because another thread may change the faults meanwhile: the state and the
        // reply then agree.
        var accepted = !faults.Rejects;
        RequestedModes.Add(DecodeMode(transport));
        if (accepted)
        {
            Mode = DecodeMode(transport);
            // Even a request for the current mode ends the stream; only another runtime start
            // brings it back.
            StopStream();
        }

        return Datagram.Build(QuestTransportResponse, transport, Convert.ToByte(accepted));
    }

    private byte[] SetBleOutput(byte output)
    {
        var accepted = !faults.Rejects;
        BleOutput = accepted ? (BleOutputProfile)output : BleOutput;
        // Repeats the requested output even when it was refused and the old one stays in force.
        return Datagram.Build(QuestBleOutputProfileResponse, output, Convert.ToByte(accepted));
    }

    private byte[] StoreProfile(byte[] profile)
    {
        var accepted = !faults.Rejects;
        if (accepted)
        {
            var (vendorId, productId) = IdentityBody.ReadIds(profile);
            _profiles[(vendorId, productId)] = profile;
            // A profile for another controller is stored, but leaves the mapping of the plugged-in
            // one alone.
            Mapper = identity.Matches(vendorId, productId) ? new GamepadMapper(profile) : Mapper;
        }

        return Datagram.Build(QuestGamepadProfileResponse, Convert.ToByte(accepted), accepted ? NoReason : ReasonRefused);
    }

    private byte[] ReadBackProfile(ReadOnlySpan<byte> ids)
    {
        var (vendorId, productId) = IdentityBody.ReadIds(ids);
        // Ids without a stored profile read back as pass-through. The spread makes a copy, without
        // which the fault below would damage the stored profile.
        byte[] profile = [.. GetStoredProfile(vendorId, productId) ?? GamepadMapper.PassThroughProfile(vendorId, productId)];
        if (faults.WrongReadBack)
        {
            // Flips the lowest bit of the last byte, so the length stays right and the content is
            // sure to differ: 0x40 becomes 0x41.
            profile[^1] ^= 1;
        }

        return Datagram.Build(QuestGamepadProfileData, profile);
    }
}
