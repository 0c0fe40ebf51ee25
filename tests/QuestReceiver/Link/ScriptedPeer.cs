using System.Net;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>One end of a conversation that a test holds datagram by datagram.</summary>
internal sealed class ScriptedPeer(UdpSocket socket) : IDisposable
{
    private UdpEndPoint _lastSender;

    public UdpEndPoint LastSender => _lastSender;

    public static byte[] Frame(uint sequence) => TarvixQuestProtocol.BuildInputPacket(sequence, 0, [1234], 1, [], 0, [], 0);

    public byte[] Receive()
    {
        var buffer = new byte[Datagram.BufferSize];
        Assert.True(socket.TryReceive(buffer, TimeSpan.FromMilliseconds(LinkRig.PatientMs), out var length, out _lastSender));
        return buffer[..length];
    }

    /// <summary>Waits for a message of a type, passing over any others.</summary>
    public byte[] Expect(byte type) => Enumerable.Range(0, 100).Select(_ => Receive()).First(packet => packet[3] == type);

    public void Reply(byte[] packet) => Send(packet, _lastSender);

    public void Send(byte[] packet, UdpEndPoint destination) => socket.Send(packet, destination);

    public void SendToReceiver(byte[] packet) => Send(packet, new(IPAddress.Loopback, TarvixQuestProtocol.InputPort));

    public void SendToBoard(byte[] packet) => Send(packet, new(IPAddress.Loopback, TarvixQuestProtocol.ManagementPort));

    public void Dispose() => socket.Dispose();
}
