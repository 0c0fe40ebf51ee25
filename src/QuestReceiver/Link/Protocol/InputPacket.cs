using System.Buffers.Binary;
using static Tarvix.Quest.TarvixQuestFrame;
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.Quest;

/// <summary>The layout of the streamed message. Nothing here allocates.</summary>
internal static class InputPacket
{
    private const int SequenceAt = 4;
    private const int TimestampAt = 8;
    private const int AxisCountAt = 12;
    private const int ButtonByteCountAt = 13;
    private const int HatCountAt = 14;
    private const int ReservedAt = 15;
    private const int AxesAt = 16;
    private const int ButtonsAt = 48;
    private const int HatsAt = 64;

    /// <summary>Fills a buffer of <see cref="InputPacketSize"/> bytes. Slots beyond the frame's counts go out as zero.</summary>
    public static void Write(Span<byte> packet, TarvixQuestFrame frame)
    {
        packet.Clear();
        WriteUInt32LE(packet, SequenceAt, frame.Sequence);
        WriteUInt32LE(packet, TimestampAt, frame.TimestampUs);
        (packet[AxisCountAt], packet[ButtonByteCountAt], packet[HatCountAt]) = (frame.AxisCount, frame.ButtonByteCount, frame.HatCount);
        for (var i = 0; i < frame.AxisCount; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(packet[(AxesAt + i * sizeof(ushort))..], frame.Axes[i]);
        }

        frame.Buttons.AsSpan(0, frame.ButtonByteCount).CopyTo(packet[ButtonsAt..]);
        frame.Hats.AsSpan(0, frame.HatCount).CopyTo(packet[HatsAt..]);
        Datagram.Seal(packet, Input);
    }

    public static bool TryRead(ReadOnlySpan<byte> packet, TarvixQuestFrame frame)
    {
        if (packet.Length != InputPacketSize
            || !Datagram.TryOpen(packet, Input, out _)
            || packet[ReservedAt] != 0
            || packet[AxisCountAt] > MaxAxes
            || packet[ButtonByteCountAt] > MaxButtonBytes
            || packet[HatCountAt] > MaxHats)
        {
            return false;
        }

        frame.Clear();
        (frame.Sequence, frame.TimestampUs) = (ReadUInt32LE(packet, SequenceAt), ReadUInt32LE(packet, TimestampAt));
        (frame.AxisCount, frame.ButtonByteCount, frame.HatCount) = (packet[AxisCountAt], packet[ButtonByteCountAt], packet[HatCountAt]);
        for (var i = 0; i < frame.AxisCount; i++)
        {
            frame.Axes[i] = BinaryPrimitives.ReadUInt16LittleEndian(packet[(AxesAt + i * sizeof(ushort))..]);
        }

        packet.Slice(ButtonsAt, frame.ButtonByteCount).CopyTo(frame.Buttons);
        packet.Slice(HatsAt, frame.HatCount).CopyTo(frame.Hats);
        return true;
    }
}
