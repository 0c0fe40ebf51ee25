using System.Net;
using System.Net.Sockets;

namespace Tarvix.Platform;

/// <summary>
/// A datagram socket that allocates nothing per datagram. One thread may receive while others send;
/// disposing it from any thread ends a waiting receive with an <see cref="ObjectDisposedException"/>.
/// </summary>
public class UdpSocket : IDisposable
{
    /// <summary>A receive buffer of this size holds any datagram.</summary>
    public const int MaxDatagramSize = 65535;

    // Linux holds datagrams to absent hosts against the send buffer for seconds. Its default takes 256, barely one subnet sweep.
    private const int SendBufferSize = 512 * 1024;

    private const int SioUdpConnectionReset = unchecked((int)0x9800000C);

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly SocketAddress _source = new(AddressFamily.InterNetwork);
    private readonly SocketAddress _destination = new(AddressFamily.InterNetwork);
    private readonly Lock _sendLock = new();
    private volatile bool _disposed;

    internal UdpSocket(IPEndPoint local, bool reuseAddress)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // Otherwise a datagram sent to a closed port makes the next receive fail.
                _socket.IOControl(SioUdpConnectionReset, new byte[4], null);
            }

            _socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, reuseAddress);
            _socket.EnableBroadcast = true;
            _socket.SendBufferSize = SendBufferSize;
            _socket.Blocking = false;
            _socket.Bind(local);
            var bound = (IPEndPoint)_socket.LocalEndPoint!;
            LocalEndPoint = new UdpEndPoint(bound.Address, bound.Port);
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
    }

    /// <summary>Where the socket is really bound.</summary>
    public UdpEndPoint LocalEndPoint { get; }

    /// <summary>Whether a datagram may be sent to a broadcast address; at first it may.</summary>
    public bool MayBroadcast
    {
        get => _socket.EnableBroadcast;
        set => _socket.EnableBroadcast = value;
    }

    /// <summary>Sends one datagram without waiting.</summary>
    /// <exception cref="SocketException">The destination is out of reach or the send buffer is full.</exception>
    public virtual void Send(ReadOnlySpan<byte> datagram, UdpEndPoint destination)
    {
        lock (_sendLock)
        {
            destination.Write(_destination);
            _socket.SendTo(datagram, SocketFlags.None, _destination);
        }
    }

    /// <summary>Waits for one datagram; false when none came. With a zero time-out it only looks.</summary>
    public bool TryReceive(Span<byte> buffer, TimeSpan timeout, out int length, out UdpEndPoint sender)
    {
        (length, sender) = (0, default);
        try
        {
            // Polling first keeps a quiet socket from costing an exception per time-out.
            var readable = _socket.Poll(timeout < TimeSpan.Zero ? TimeSpan.Zero : timeout, SelectMode.SelectRead);
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!readable)
            {
                return false;
            }

            length = _socket.ReceiveFrom(buffer, SocketFlags.None, _source);
        }
        catch (SocketException) when (_disposed)
        {
            throw new ObjectDisposedException(nameof(UdpSocket));
        }
        catch (SocketException exception) when (exception.SocketErrorCode is SocketError.WouldBlock or SocketError.TimedOut)
        {
            return false;
        }
        catch (SocketException exception) when (exception.SocketErrorCode is SocketError.MessageSize)
        {
            // Windows reports an oversized datagram where other systems cut it short. It counts as an empty one.
            return true;
        }

        sender = UdpEndPoint.Read(_source);
        return true;
    }

    /// <summary>Closes the socket; a receive that waits on another thread ends with an ObjectDisposedException.</summary>
    public virtual void Dispose()
    {
        _disposed = true;
        _socket.Dispose();
    }
}
