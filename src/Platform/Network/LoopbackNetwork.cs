using System.Net;
using System.Net.Sockets;

namespace Tarvix.Platform;

/// <summary>
/// A network that reaches nothing but 127.0.0.0/8. Broadcasts go to 127.0.0.1, and the protocol's two fixed ports
/// stand for free ones of this instance, so that any number of these networks can run side by side.
/// </summary>
public sealed class LoopbackNetwork : INetwork
{
    private const uint Localhost = 0x7F000001;
    private const uint DirectedBroadcast = 0x7FFFFFFF;
    private const uint LimitedBroadcast = 0xFFFFFFFF;

    private readonly Lock _lock = new();
    private readonly List<LoopbackSocket> _sockets = [];

    /// <summary>How many sockets of this network are open, to show that none is left behind.</summary>
    public int OpenSocketCount
    {
        get
        {
            lock (_lock)
            {
                return _sockets.Count;
            }
        }
    }

    /// <summary>Binds a socket on 127.0.0.0/8, where ports 5000 and 5001 stand for free ones; other addresses are refused.</summary>
    public UdpSocket Open(int port = 0, bool reuseAddress = false, IPAddress? address = null)
    {
        var name = new UdpEndPoint(address ?? IPAddress.Loopback, port);
        if (!IsLoopback(name))
        {
            throw new SocketException((int)SocketError.AddressNotAvailable);
        }

        lock (_lock)
        {
            if (IsMapped(port) && SocketNamed(name) is { } holder && !(reuseAddress && holder.ReusesAddress))
            {
                throw new SocketException((int)SocketError.AddressAlreadyInUse);
            }

            _sockets.Add(new LoopbackSocket(this, name, reuseAddress));
            return _sockets[^1];
        }
    }

    /// <summary>None: loopback is no interface to a network.</summary>
    public IReadOnlyList<InterfaceAddress> GetInterfaceAddresses() => [];

    /// <summary>127.0.0.1, whatever the destination.</summary>
    public IPAddress? GetLocalAddressToward(IPEndPoint destination) => IPAddress.Loopback;

    private static bool IsMapped(int port) => port is 5000 or 5001;

    private static bool IsLoopback(UdpEndPoint endPoint) => endPoint.Address >> 24 == 127;

    /// <summary>Where a datagram really goes; null for a fixed port on which nobody listens.</summary>
    private UdpEndPoint? Route(UdpEndPoint destination)
    {
        if (destination.Address is LimitedBroadcast or DirectedBroadcast)
        {
            destination = destination with { Address = Localhost };
        }

        if (!IsLoopback(destination))
        {
            throw new SocketException((int)SocketError.NetworkUnreachable);
        }

        lock (_lock)
        {
            return IsMapped(destination.Port) ? SocketNamed(destination)?.LocalEndPoint : destination;
        }
    }

    // Of several sockets that share a port the newest gets the datagrams.
    private LoopbackSocket? SocketNamed(UdpEndPoint name)
    {
        for (var i = _sockets.Count - 1; i >= 0; i--)
        {
            if (_sockets[i].Name == name)
            {
                return _sockets[i];
            }
        }

        return null;
    }

    private sealed class LoopbackSocket(LoopbackNetwork network, UdpEndPoint name, bool reusesAddress)
        : UdpSocket(new IPEndPoint(name.ToIPAddress(), IsMapped(name.Port) ? 0 : name.Port), reusesAddress && !IsMapped(name.Port))
    {
        public UdpEndPoint Name => name;

        public bool ReusesAddress { get; } = reusesAddress;

        public override void Send(ReadOnlySpan<byte> datagram, UdpEndPoint destination)
        {
            if (network.Route(destination) is { } real)
            {
                base.Send(datagram, real);
            }
        }

        public override void Dispose()
        {
            lock (network._lock)
            {
                network._sockets.Remove(this);
            }

            base.Dispose();
        }
    }
}
