using System.Buffers.Binary;
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.Quest;

/// <summary>The envelope of every message: four bytes of header and, on all but discovery, two of checksum.</summary>
internal static class Datagram
{
    public const int HeaderSize = 4;
    public const int ChecksumSize = 2;

    /// <summary>More than the longest message, so that a datagram cut to this size never passes for one.</summary>
    public const int BufferSize = 256;

    private const ushort Polynomial = 0xA001;

    private static readonly ushort[] ChecksumTable = [.. Enumerable.Range(0, 256).Select(ChecksumOfByte)];

    /// <summary>CRC-16/MODBUS.</summary>
    public static ushort Checksum(ReadOnlySpan<byte> data)
    {
        var crc = ushort.MaxValue;
        foreach (var value in data)
        {
            crc = (ushort)((crc >> 8) ^ ChecksumTable[(byte)(crc ^ value)]);
        }

        return crc;
    }

    /// <summary>A new message of header, body and checksum.</summary>
    public static byte[] Build(byte type, params ReadOnlySpan<byte> body)
    {
        var packet = new byte[HeaderSize + body.Length + ChecksumSize];
        body.CopyTo(packet.AsSpan(HeaderSize));
        Seal(packet, type);
        return packet;
    }

    /// <summary>Writes header and checksum around a body that is already in place.</summary>
    public static void Seal(Span<byte> packet, byte type)
    {
        (packet[0], packet[1], packet[2], packet[3]) = (Magic0, Magic1, TarvixQuestProtocol.Version, type);
        BinaryPrimitives.WriteUInt16LittleEndian(packet[^ChecksumSize..], Checksum(packet[..^ChecksumSize]));
    }

    public static bool HasHeader(ReadOnlySpan<byte> packet, byte type) =>
        packet is [Magic0, Magic1, TarvixQuestProtocol.Version, var actual, ..] && actual == type;

    /// <summary>The body of an undamaged message of a type.</summary>
    public static bool TryOpen(ReadOnlySpan<byte> packet, byte type, out ReadOnlySpan<byte> body)
    {
        var intact = packet.Length >= HeaderSize + ChecksumSize
            && HasHeader(packet, type)
            && BinaryPrimitives.ReadUInt16LittleEndian(packet[^ChecksumSize..]) == Checksum(packet[..^ChecksumSize]);
        body = intact ? packet[HeaderSize..^ChecksumSize] : [];
        return intact;
    }

    private static ushort ChecksumOfByte(int crc)
    {
        for (var bit = 0; bit < 8; bit++)
        {
            crc = (crc >> 1) ^ ((crc & 1) * Polynomial);
        }

        return (ushort)crc;
    }
}
