using System.Net;

namespace Tarvix.Bench;

/// <summary>Sends numbered frames of sixteen axes to a network's input port, without allocating. Every axis holds the same value.</summary>
internal sealed class FrameSender(INetwork network, IPAddress? address = null) : IDisposable
{
    private static readonly UdpEndPoint InputPort = new(IPAddress.Loopback, TarvixQuestProtocol.InputPort);

    private readonly UdpSocket _socket = network.Open(address: address);
    private readonly TarvixQuestFrame _frame = new() { AxisCount = TarvixQuestFrame.MaxAxes };
    private readonly byte[] _packet = new byte[TarvixQuestProtocol.InputPacketSize];

    /// <summary>The next frame, for <see cref="Send"/>. It is good until the next call.</summary>
    public ReadOnlySpan<byte> Next(ushort value)
    {
        _frame.Sequence++;
        Array.Fill(_frame.Axes, value);
        InputPacket.Write(_packet, _frame);
        return _packet;
    }

    public void Send(ReadOnlySpan<byte> datagram) => _socket.Send(datagram, InputPort);

    /// <summary>Streams until a game is connected and has read everything sent.</summary>
    public void Connect(Game game)
    {
        game.Host.WaitUntil(() =>
        {
            Thread.Sleep(8);
            Send(Next(0));
            return game.Input.IsConnected;
        });
        Send(Next(0));
        game.Host.WaitUntil(() => game.Input.Sequence == _frame.Sequence);
    }

    public void Dispose() => _socket.Dispose();
}
