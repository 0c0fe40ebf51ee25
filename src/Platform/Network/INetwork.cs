using System.Net;

namespace Tarvix.Platform;

/// <summary>An address of one of the machine's network interfaces; the mask is null when it is unknown.</summary>
public readonly record struct InterfaceAddress(IPAddress Address, IPAddress? Mask);

/// <summary>IPv4 datagrams and what is known about the local network. Safe on any thread.</summary>
public interface INetwork
{
    /// <summary>Binds a socket that may broadcast.</summary>
    /// <param name="port">The local port, or 0 for any free one.</param>
    /// <param name="reuseAddress">Whether other sockets may hold the same port.</param>
    /// <param name="address">The local address, or null for all of them.</param>
    UdpSocket Open(int port = 0, bool reuseAddress = false, IPAddress? address = null);

    /// <summary>The IPv4 addresses of the interfaces that are up, without loopback and tunnels. An error shortens the list.</summary>
    IReadOnlyList<InterfaceAddress> GetInterfaceAddresses();

    /// <summary>The local address from which a destination would be reached, or null. Nothing is sent.</summary>
    IPAddress? GetLocalAddressToward(IPEndPoint destination);
}
