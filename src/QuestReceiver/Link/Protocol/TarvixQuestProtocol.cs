using System.Buffers.Binary;
using System.Text;

namespace Tarvix.Quest;

/// <summary>Builds and parses the datagrams between headset and S3. Parsers never throw, and leave defaults when they fail.</summary>
public static class TarvixQuestProtocol
{
    /// <summary>Where the headset listens for the stream.</summary>
    public const int InputPort = 5000;

    /// <summary>Where the S3 listens for requests.</summary>
    public const int ManagementPort = 5001;

    /// <summary>The first byte of every message, 'U'.</summary>
    public const byte Magic0 = 0x55;

    /// <summary>The second byte of every message, 'C'.</summary>
    public const byte Magic1 = 0x43;

    /// <summary>The third byte of every message: the one version of the protocol.</summary>
    public const byte Version = 0x01;

    /// <summary>The type of the broadcast that asks an S3 to answer; the only message without a checksum besides its answer.</summary>
    public const byte Discovery = 0x01;

    /// <summary>The type of the S3's answer to discovery: four bytes, or with the controller's ids and names.</summary>
    public const byte DiscoveryResponse = 0x02;

    /// <summary>The type of a 70-byte input frame, sent to the headset's <see cref="InputPort"/>.</summary>
    public const byte Input = 0x11;

    /// <summary>The type of the request that starts or stops the stream.</summary>
    public const byte RuntimeControl = 0x1A;

    /// <summary>The type of the S3's answer to <see cref="RuntimeControl"/>, which echoes the start byte.</summary>
    public const byte Ack = 0x21;

    /// <summary>The type of the request that switches the S3 to Wi-Fi Native, Bluetooth Gamepad or off.</summary>
    public const byte QuestTransportSet = 0x31;

    /// <summary>The type of the answer to <see cref="QuestTransportSet"/>: the mode and whether it was accepted.</summary>
    public const byte QuestTransportResponse = 0x32;

    /// <summary>The type of the status probe.</summary>
    public const byte QuestTransportStatusRequest = 0x33;

    /// <summary>The type of the answer to a status probe: the active mode and a byte of flags.</summary>
    public const byte QuestTransportStatusResponse = 0x34;

    /// <summary>The type of the request that stores a 110-byte gamepad profile on the S3.</summary>
    public const byte QuestGamepadProfileSet = 0x35;

    /// <summary>The type of the answer to <see cref="QuestGamepadProfileSet"/>: accepted, and a reason code.</summary>
    public const byte QuestGamepadProfileResponse = 0x36;

    /// <summary>The type of the request that reads a stored gamepad profile back, by vendor and product id.</summary>
    public const byte QuestGamepadProfileGet = 0x37;

    /// <summary>The type of the answer to <see cref="QuestGamepadProfileGet"/>, which carries the stored profile.</summary>
    public const byte QuestGamepadProfileData = 0x38;

    /// <summary>The type of the request that chooses the Bluetooth gamepad's output profile.</summary>
    public const byte QuestBleOutputProfileSet = 0x39;

    /// <summary>The type of the answer to <see cref="QuestBleOutputProfileSet"/>: the profile and whether it was accepted.</summary>
    public const byte QuestBleOutputProfileResponse = 0x3A;

    /// <summary>The type of the request for the identity of the controller plugged into the S3.</summary>
    public const byte QuestControllerIdentityGet = 0x3B;

    /// <summary>The type of the answer to <see cref="QuestControllerIdentityGet"/>: ids and names; ids 0 mean not known yet.</summary>
    public const byte QuestControllerIdentityData = 0x3C;

    /// <summary>The start byte that stops the stream.</summary>
    public const byte RuntimeStop = 0;

    /// <summary>The start byte that starts the stream towards the sender of the request.</summary>
    public const byte RuntimeStart = 1;

    /// <summary>Wi-Fi Native on the wire: the S3 streams input frames to the headset.</summary>
    public const byte QuestTransportWiFi = 0;

    /// <summary>Bluetooth Gamepad on the wire: the S3 presents itself as a Bluetooth LE gamepad.</summary>
    public const byte QuestTransportBluetooth = 1;

    /// <summary>Neither transport on the wire.</summary>
    public const byte QuestTransportOff = 2;

    /// <summary>The wire number of the Bluetooth output profile "Standard Gamepad".</summary>
    public const byte BleOutputStandardGamepad = 0;

    /// <summary>The wire number of the Bluetooth output profile "Split Rudder + Throttle".</summary>
    public const byte BleOutputSplitRudderThrottle = 1;

    /// <summary>The wire number of the Bluetooth output profile "Hybrid Compatibility".</summary>
    public const byte BleOutputHybridCompatibility = 2;

    /// <summary>Byte 4 of a status probe, 'Q': the headset asks.</summary>
    public const byte QuestManagementClientTag = 0x51;

    /// <summary>Byte 5 of <see cref="RuntimeControl"/>, 'Q': the request comes from the headset.</summary>
    public const byte QuestRuntimeOriginTag = 0x51;

    /// <summary>The length of an <see cref="Input"/> datagram, checksum included.</summary>
    public const int InputPacketSize = 70;

    /// <summary>The bytes of a long <see cref="DiscoveryResponse"/> before its two names.</summary>
    public const int DiscoveryIdentityHeaderSize = 10;

    /// <summary>The most UTF-8 bytes of a manufacturer or product name on the wire.</summary>
    public const int MaxIdentityTextBytes = 63;

    /// <summary>The output axes of a gamepad profile: two sticks and two triggers.</summary>
    public const int QuestGamepadAxisCount = 6;

    /// <summary>The output buttons of a gamepad profile.</summary>
    public const int QuestGamepadButtonCount = 32;

    /// <summary>The bytes of one output-axis record in a gamepad profile.</summary>
    public const int QuestGamepadAxisWireSize = 11;

    /// <summary>The length of a complete gamepad profile, as it is pushed and read back.</summary>
    public const int QuestGamepadProfilePayloadSize = 110;

    /// <summary>The four-byte discovery request, 55 43 01 01, shared and never changed.</summary>
    public static ReadOnlySpan<byte> DiscoveryPacket => [Magic0, Magic1, Version, Discovery];

    /// <summary>The 8-byte request that starts or stops the stream.</summary>
    public static byte[] BuildRuntimeControl(bool start) => Datagram.Build(RuntimeControl, StartByte(start), QuestRuntimeOriginTag);

    /// <summary>The 6-byte request for the controller's identity.</summary>
    public static byte[] BuildQuestControllerIdentityGet() => Datagram.Build(QuestControllerIdentityGet);

    /// <summary>The request for a transport, 0..2; a larger mode is an argument error.</summary>
    public static byte[] BuildQuestTransportSet(byte mode)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(mode, QuestTransportOff);
        return Datagram.Build(QuestTransportSet, mode);
    }

    /// <summary>The 7-byte status probe.</summary>
    public static byte[] BuildQuestTransportStatusRequest() => Datagram.Build(QuestTransportStatusRequest, QuestManagementClientTag);

    /// <summary>The request for a Bluetooth output profile, 0..2; a larger one is an argument error.</summary>
    public static byte[] BuildQuestBleOutputProfileSet(byte profile)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(profile, BleOutputHybridCompatibility);
        return Datagram.Build(QuestBleOutputProfileSet, profile);
    }

    /// <summary>The request that stores a profile; any length but 110 bytes is an argument error.</summary>
    public static byte[] BuildQuestGamepadProfileSet(ReadOnlySpan<byte> payload) => payload.Length == QuestGamepadProfilePayloadSize
        ? Datagram.Build(QuestGamepadProfileSet, payload)
        : throw new ArgumentException(
            $"Quest gamepad profile payload must be exactly {QuestGamepadProfilePayloadSize} bytes.", nameof(payload));

    /// <summary>The request that reads back the profile stored for a controller's ids.</summary>
    public static byte[] BuildQuestGamepadProfileGet(ushort vid, ushort pid) =>
        Datagram.Build(QuestGamepadProfileGet, IdentityBody.WriteIds(vid, pid));

    /// <summary>The short form, which carries no identity.</summary>
    public static byte[] BuildDiscoveryResponse() => [Magic0, Magic1, Version, DiscoveryResponse];

    /// <summary>The S3's identity answer; null answers ids 0 and no names, which means not known yet.</summary>
    public static byte[] BuildQuestControllerIdentityData(TarvixControllerIdentity? identity) =>
        Datagram.Build(QuestControllerIdentityData, IdentityBody.Write(identity ?? TarvixControllerIdentity.Unknown));

    /// <summary>Counts are clamped to what a frame holds; where an array is shorter than its count, zeros follow.</summary>
    public static byte[] BuildInputPacket(
        uint sequence, uint timestampUs, ushort[] axes, int axisCount, byte[] buttons, int buttonByteCount, byte[] hats, int hatCount)
    {
        ArgumentNullException.ThrowIfNull(axes);
        ArgumentNullException.ThrowIfNull(buttons);
        ArgumentNullException.ThrowIfNull(hats);

        var frame = new TarvixQuestFrame { Sequence = sequence, TimestampUs = timestampUs };
        frame.AxisCount = Fill(frame.Axes, axes, axisCount);
        frame.ButtonByteCount = Fill(frame.Buttons, buttons, buttonByteCount);
        frame.HatCount = Fill(frame.Hats, hats, hatCount);

        var packet = new byte[InputPacketSize];
        InputPacket.Write(packet, frame);
        return packet;

        static byte Fill<T>(T[] slots, T[] values, int count)
        {
            Array.Copy(values, slots, Math.Min(values.Length, slots.Length));
            return (byte)Math.Clamp(count, 0, slots.Length);
        }
    }

    /// <summary>Reads a discovery answer; the short form and a failure give the unknown identity, never null.</summary>
    public static bool TryParseDiscoveryResponse(ReadOnlySpan<byte> packet, out TarvixControllerIdentity identity)
    {
        TarvixControllerIdentity? reported = null;
        var valid = Datagram.HasHeader(packet, DiscoveryResponse)
            && (packet.Length == Datagram.HeaderSize || IdentityBody.TryRead(packet[Datagram.HeaderSize..], out reported));
        identity = reported ?? TarvixControllerIdentity.Unknown;
        return valid;
    }

    /// <summary>Whether a datagram is a discovery answer of either form.</summary>
    public static bool IsDiscoveryResponse(ReadOnlySpan<byte> packet) => TryParseDiscoveryResponse(packet, out _);

    /// <summary>A reply whose two ids are 0 is valid and means that the S3 does not know the identity yet.</summary>
    public static bool TryParseQuestControllerIdentityData(ReadOnlySpan<byte> packet, out TarvixControllerIdentity identity)
    {
        var valid = IdentityBody.TryRead(BodyOf(packet, QuestControllerIdentityData), out var reported);
        identity = reported is null || reported.Matches(0, 0) ? TarvixControllerIdentity.Unknown : reported;
        return valid;
    }

    /// <summary>Whether a datagram acknowledges a start, or a stop, as expected.</summary>
    public static bool TryParseRuntimeControlAck(ReadOnlySpan<byte> packet, bool expectedStart) =>
        BodyOf(packet, Ack) is [RuntimeControl, var start] && start == StartByte(expectedStart);

    /// <summary>Reads a transport answer; on failure the mode is off and nothing was accepted.</summary>
    public static bool TryParseQuestTransportResponse(ReadOnlySpan<byte> packet, out byte mode, out bool accepted)
    {
        var body = BodyOf(packet, QuestTransportResponse);
        var valid = body is [<= QuestTransportOff, _];
        (mode, accepted) = valid ? (body[0], body[1] != 0) : (QuestTransportOff, false);
        return valid;
    }

    /// <summary>Reads a status answer; one whose flags lack the valid bit fails, as off without a connection.</summary>
    public static bool TryParseQuestTransportStatus(
        ReadOnlySpan<byte> packet, out byte mode, out bool bleConnected, out bool udpRuntimeActive, out byte bleOutputProfile)
    {
        var body = BodyOf(packet, QuestTransportStatusResponse);
        var valid = body is [<= QuestTransportOff, _] && (body[1] & StatusFlags.Valid) != 0;
        (mode, var flags) = valid ? (body[0], body[1]) : (QuestTransportOff, 0);
        bleConnected = (flags & StatusFlags.BleConnected) != 0;
        udpRuntimeActive = (flags & StatusFlags.UdpRuntimeActive) != 0;
        var profile = (byte)((flags >> StatusFlags.BleOutputShift) & StatusFlags.BleOutputMask);
        bleOutputProfile = profile <= BleOutputHybridCompatibility ? profile : BleOutputStandardGamepad;
        return valid;
    }

    /// <summary>Reads an output-profile answer; on failure the profile is the standard one and nothing was accepted.</summary>
    public static bool TryParseQuestBleOutputProfileResponse(ReadOnlySpan<byte> packet, out byte profile, out bool accepted)
    {
        var body = BodyOf(packet, QuestBleOutputProfileResponse);
        var valid = body is [<= BleOutputHybridCompatibility, _];
        (profile, accepted) = valid ? (body[0], body[1] != 0) : (BleOutputStandardGamepad, false);
        return valid;
    }

    /// <summary>Reads a push answer; on failure nothing was accepted and the reason is 0xFF.</summary>
    public static bool TryParseQuestGamepadProfileResponse(ReadOnlySpan<byte> packet, out bool accepted, out byte reason)
    {
        var body = BodyOf(packet, QuestGamepadProfileResponse);
        var valid = body is [_, _];
        (accepted, reason) = valid ? (body[0] != 0, body[1]) : (false, byte.MaxValue);
        return valid;
    }

    /// <summary>Reads a profile read back; on failure the payload is empty, never null.</summary>
    public static bool TryParseQuestGamepadProfileData(ReadOnlySpan<byte> packet, out byte[] payload)
    {
        var body = BodyOf(packet, QuestGamepadProfileData);
        var valid = body.Length == QuestGamepadProfilePayloadSize;
        payload = valid ? body.ToArray() : [];
        return valid;
    }

    /// <summary>Parses the generic reply, whose type byte echoes the command.</summary>
    public static bool TryParseQuestSimpleAck(ReadOnlySpan<byte> packet, byte expectedCommand, out bool accepted)
    {
        var body = BodyOf(packet, expectedCommand);
        accepted = body is [not 0];
        return body is [_];
    }

    /// <summary>Fills the caller's frame without allocating; a failure leaves it untouched.</summary>
    public static bool TryParseInput(ReadOnlySpan<byte> packet, TarvixQuestFrame? frame) =>
        frame is not null && InputPacket.TryRead(packet, frame);

    /// <summary>Reads a start or stop request, as the S3 does; the 7-byte form without the origin tag is taken too.</summary>
    public static bool TryParseRuntimeControl(ReadOnlySpan<byte> packet, out bool start)
    {
        // Without the origin tag, eight bytes are the seven-byte form and one of padding.
        var body = BodyOf(packet is [_, _, _, _, _, not QuestRuntimeOriginTag, _, _] ? packet[..^1] : packet, RuntimeControl);
        var valid = body is [<= RuntimeStart] or [<= RuntimeStart, QuestRuntimeOriginTag];
        start = valid && body[0] == RuntimeStart;
        return valid;
    }

    /// <summary>Whether a datagram is an identity request.</summary>
    public static bool IsQuestControllerIdentityGet(ReadOnlySpan<byte> packet) =>
        Datagram.TryOpen(packet, QuestControllerIdentityGet, out var body) && body.IsEmpty;

    /// <summary>CRC-16/MODBUS.</summary>
    public static ushort Crc16(ReadOnlySpan<byte> data, int offset, int length) =>
        Datagram.Checksum(length > 0 ? data.Slice(offset, length) : []);

    /// <summary>Reads four bytes at an offset, low byte first.</summary>
    public static uint ReadUInt32LE(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32LittleEndian(data[offset..]);

    /// <summary>Writes four bytes at an offset, low byte first.</summary>
    public static void WriteUInt32LE(Span<byte> data, int offset, uint value) =>
        BinaryPrimitives.WriteUInt32LittleEndian(data[offset..], value);

    /// <summary>An identity text as it goes on the wire: trimmed, in UTF-8 and cut to <see cref="MaxIdentityTextBytes"/>.</summary>
    public static byte[] GetIdentityBytes(string? value) => [.. Encoding.UTF8.GetBytes(value?.Trim() ?? "").Take(MaxIdentityTextBytes)];

    internal static byte[] BuildRuntimeControlAck(bool start) => Datagram.Build(Ack, RuntimeControl, StartByte(start));

    internal static bool IsDiscoveryPacket(ReadOnlySpan<byte> packet) => packet.SequenceEqual(DiscoveryPacket);

    /// <summary>The body of a message; empty for a datagram that is damaged or of another type.</summary>
    internal static ReadOnlySpan<byte> BodyOf(ReadOnlySpan<byte> packet, byte type) =>
        Datagram.TryOpen(packet, type, out var body) ? body : [];

    private static byte StartByte(bool start) => start ? RuntimeStart : RuntimeStop;
}
