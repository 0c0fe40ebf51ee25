/*
 * Next takes one of a few well-formed messages and cuts, damages or extends it, or ignores it for
 * plain noise or a frame with a bad count. The messages are shared by all instances, so whatever
 * alters bytes works on a copy. The choices come from the Random passed in, so its seed fixes the
 * sequence.
 */
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.Bench;

/// <summary>Makes datagrams that no correct peer would send: noise, and real messages with something wrong.</summary>
internal sealed class Junk(Random random)
{
    private const int LargestNoise = 400;

    private static readonly byte[][] Messages =
    [
        BuildInputPacket(7, 7, [.. Enumerable.Repeat((ushort)0xBAD, 16)], 16, [0xFF, 0xFF], 2, [1], 1),
        Datagram.Build(QuestTransportResponse, QuestTransportBluetooth, 1),
        Datagram.Build(QuestTransportStatusResponse, QuestTransportWiFi, StatusFlags.Valid),
        Datagram.Build(QuestBleOutputProfileResponse, BleOutputSplitRudderThrottle, 1),
        Datagram.Build(QuestGamepadProfileResponse, 1, 0),
        Datagram.Build(QuestGamepadProfileData, new byte[QuestGamepadProfilePayloadSize]),
        BuildQuestControllerIdentityData(new TarvixControllerIdentity(1, 2, "Junk", "Stick")),
    ];

    public byte[] Next()
    {
        // The product is 0 whenever the first draw is 0, so the input frame at index 0 comes up in
        // 4 of 7 draws and each of the other six messages in 1 of 14.
        var message = Messages[random.Next(2) * random.Next(Messages.Length)];
        return random.Next(5) switch
        {
            0 => Noise(random.Next(LargestNoise)),
            1 => message[..random.Next(message.Length)],
            2 => WithDamagedByte(message),

            // These two carry a correct checksum, so that the checks behind it are reached.
            3 => Datagram.Build(message[Datagram.HeaderSize - 1], [.. BodyOf(message), .. Noise(random.Next(1, 8))]),
            _ => FrameWithImpossibleCount(),
        };
    }

    private static byte[] BodyOf(byte[] message) => message[Datagram.HeaderSize..^Datagram.ChecksumSize];

    private byte[] Noise(int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    // The checksum is sure to catch damage within one byte.
    private byte[] WithDamagedByte(byte[] message)
    {
        byte[] damaged = [.. message];
        // The mask runs from 1 to 255, because XOR with 0 would leave the message valid.
        damaged[random.Next(damaged.Length)] ^= (byte)random.Next(1, 256);
        return damaged;
    }

    private byte[] FrameWithImpossibleCount()
    {
        const int FirstCountAt = 8;
        // A range of an array is a new array, so the write below does not reach the shared
        // message.
        var body = BodyOf(Messages[0]);
        body[FirstCountAt + random.Next(4)] = (byte)random.Next(17, 256);
        return Datagram.Build(Input, body);
    }
}
