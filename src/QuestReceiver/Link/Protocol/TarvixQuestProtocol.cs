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

    public const byte Magic0 = 0x55;
    public const byte Magic1 = 0x43;
    public const byte Version = 0x01;

    public const byte Discovery = 0x01;
    public const byte DiscoveryResponse = 0x02;
    public const byte Input = 0x11;
    public const byte RuntimeControl = 0x1A;
    public const byte Ack = 0x21;
    public const byte QuestTransportSet = 0x31;
    public const byte QuestTransportResponse = 0x32;
    public const byte QuestTransportStatusRequest = 0x33;
    public const byte QuestTransportStatusResponse = 0x34;
    public const byte QuestGamepadProfileSet = 0x35;
    public const byte QuestGamepadProfileResponse = 0x36;
    public const byte QuestGamepadProfileGet = 0x37;
    public const byte QuestGamepadProfileData = 0x38;
    public const byte QuestBleOutputProfileSet = 0x39;
    public const byte QuestBleOutputProfileResponse = 0x3A;
    public const byte QuestControllerIdentityGet = 0x3B;
    public const byte QuestControllerIdentityData = 0x3C;

    public const byte RuntimeStop = 0;
    public const byte RuntimeStart = 1;

    public const byte QuestTransportWiFi = 0;
    public const byte QuestTransportBluetooth = 1;
    public const byte QuestTransportOff = 2;

    public const byte BleOutputStandardGamepad = 0;
    public const byte BleOutputSplitRudderThrottle = 1;
    public const byte BleOutputHybridCompatibility = 2;

    public const byte QuestManagementClientTag = 0x51;
    public const byte QuestRuntimeOriginTag = 0x51;

    public const int InputPacketSize = 70;
    public const int DiscoveryIdentityHeaderSize = 10;
    public const int MaxIdentityTextBytes = 63;
    public const int QuestGamepadAxisCount = 6;
    public const int QuestGamepadButtonCount = 32;
    public const int QuestGamepadAxisWireSize = 11;
    public const int QuestGamepadProfilePayloadSize = 110;

    public static ReadOnlySpan<byte> DiscoveryPacket => [Magic0, Magic1, Version, Discovery];

    public static byte[] BuildRuntimeControl(bool start) => Datagram.Build(RuntimeControl, StartByte(start), QuestRuntimeOriginTag);

    public static byte[] BuildQuestControllerIdentityGet() => Datagram.Build(QuestControllerIdentityGet);

    public static byte[] BuildQuestTransportSet(byte mode)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(mode, QuestTransportOff);
        return Datagram.Build(QuestTransportSet, mode);
    }

    public static byte[] BuildQuestTransportStatusRequest() => Datagram.Build(QuestTransportStatusRequest, QuestManagementClientTag);

    public static byte[] BuildQuestBleOutputProfileSet(byte profile)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(profile, BleOutputHybridCompatibility);
        return Datagram.Build(QuestBleOutputProfileSet, profile);
    }

    public static byte[] BuildQuestGamepadProfileSet(ReadOnlySpan<byte> payload) => payload.Length == QuestGamepadProfilePayloadSize
        ? Datagram.Build(QuestGamepadProfileSet, payload)
        : throw new ArgumentException(
            $"Quest gamepad profile payload must be exactly {QuestGamepadProfilePayloadSize} bytes.", nameof(payload));

    public static byte[] BuildQuestGamepadProfileGet(ushort vid, ushort pid) =>
        Datagram.Build(QuestGamepadProfileGet, IdentityBody.WriteIds(vid, pid));

    /// <summary>The short form, which carries no identity.</summary>
    public static byte[] BuildDiscoveryResponse() => [Magic0, Magic1, Version, DiscoveryResponse];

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

    public static bool TryParseDiscoveryResponse(ReadOnlySpan<byte> packet, out TarvixControllerIdentity identity)
    {
        TarvixControllerIdentity? reported = null;
        var valid = Datagram.HasHeader(packet, DiscoveryResponse)
            && (packet.Length == Datagram.HeaderSize || IdentityBody.TryRead(packet[Datagram.HeaderSize..], out reported));
        identity = reported ?? TarvixControllerIdentity.Unknown;
        return valid;
    }

    public static bool IsDiscoveryResponse(ReadOnlySpan<byte> packet) => TryParseDiscoveryResponse(packet, out _);

    /// <summary>A reply whose two ids are 0 is valid and means that the S3 does not know the identity yet.</summary>
    public static bool TryParseQuestControllerIdentityData(ReadOnlySpan<byte> packet, out TarvixControllerIdentity identity)
    {
        var valid = IdentityBody.TryRead(BodyOf(packet, QuestControllerIdentityData), out var reported);
        identity = reported is null || reported.Matches(0, 0) ? TarvixControllerIdentity.Unknown : reported;
        return valid;
    }

    public static bool TryParseRuntimeControlAck(ReadOnlySpan<byte> packet, bool expectedStart) =>
        BodyOf(packet, Ack) is [RuntimeControl, var start] && start == StartByte(expectedStart);

    public static bool TryParseQuestTransportResponse(ReadOnlySpan<byte> packet, out byte mode, out bool accepted)
    {
        var body = BodyOf(packet, QuestTransportResponse);
        var valid = body is [<= QuestTransportOff, _];
        (mode, accepted) = valid ? (body[0], body[1] != 0) : (QuestTransportOff, false);
        return valid;
    }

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

    public static bool TryParseQuestBleOutputProfileResponse(ReadOnlySpan<byte> packet, out byte profile, out bool accepted)
    {
        var body = BodyOf(packet, QuestBleOutputProfileResponse);
        var valid = body is [<= BleOutputHybridCompatibility, _];
        (profile, accepted) = valid ? (body[0], body[1] != 0) : (BleOutputStandardGamepad, false);
        return valid;
    }

    public static bool TryParseQuestGamepadProfileResponse(ReadOnlySpan<byte> packet, out bool accepted, out byte reason)
    {
        var body = BodyOf(packet, QuestGamepadProfileResponse);
        var valid = body is [_, _];
        (accepted, reason) = valid ? (body[0] != 0, body[1]) : (false, byte.MaxValue);
        return valid;
    }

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

    public static bool TryParseRuntimeControl(ReadOnlySpan<byte> packet, out bool start)
    {
        // Without the origin tag, eight bytes are the seven-byte form and one of padding.
        var body = BodyOf(packet is [_, _, _, _, _, not QuestRuntimeOriginTag, _, _] ? packet[..^1] : packet, RuntimeControl);
        var valid = body is [<= RuntimeStart] or [<= RuntimeStart, QuestRuntimeOriginTag];
        start = valid && body[0] == RuntimeStart;
        return valid;
    }

    public static bool IsQuestControllerIdentityGet(ReadOnlySpan<byte> packet) =>
        Datagram.TryOpen(packet, QuestControllerIdentityGet, out var body) && body.IsEmpty;

    /// <summary>CRC-16/MODBUS.</summary>
    public static ushort Crc16(ReadOnlySpan<byte> data, int offset, int length) =>
        Datagram.Checksum(length > 0 ? data.Slice(offset, length) : []);

    public static uint ReadUInt32LE(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32LittleEndian(data[offset..]);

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
