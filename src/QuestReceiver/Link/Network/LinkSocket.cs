using System.Net;
using System.Net.Sockets;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>A socket with its receive buffer. Cancellation closes it, which ends a waiting receive at once.</summary>
internal sealed class LinkSocket : IDisposable
{
    private readonly UdpSocket _socket;
    private readonly CancellationTokenRegistration _closeOnCancel;
    private readonly byte[] _buffer = new byte[Datagram.BufferSize];

    public LinkSocket(UdpSocket socket, CancellationToken token)
    {
        _socket = socket;
        _closeOnCancel = token.Register(socket.Dispose);
    }

    public void Send(ReadOnlySpan<byte> packet, UdpEndPoint destination) => _socket.Send(packet, destination);

    /// <summary>Sends to a board's management port; false when the address is out of reach.</summary>
    public bool TrySendRequest(ReadOnlySpan<byte> request, IPAddress board)
    {
        try
        {
            Send(request, new UdpEndPoint(board, TarvixQuestProtocol.ManagementPort));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Sends the discovery request to one target after the other, passing over those out of reach.</summary>
    public void SendDiscoveryProbes(IEnumerable<IPAddress> targets)
    {
        foreach (var target in targets)
        {
            TrySendRequest(TarvixQuestProtocol.DiscoveryPacket, target);
        }
    }

    /// <summary>Waits for one datagram; false when none came.</summary>
    public bool TryReceive(TimeSpan timeout, out Received received)
    {
        var arrived = _socket.TryReceive(_buffer, timeout, out var length, out var sender);
        received = new Received(_buffer.AsSpan(0, length), sender);
        return arrived;
    }

    /// <summary>Waits for one datagram; false once the deadline has passed, however many more are queued.</summary>
    public bool TryReceive(Deadline deadline, out Received received)
    {
        received = default;
        return !deadline.HasPassed && TryReceive(deadline.Remaining, out received);
    }

    public void Dispose()
    {
        _closeOnCancel.Dispose();
        _socket.Dispose();
    }
}
