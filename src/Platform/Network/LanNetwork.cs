using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Tarvix.Platform;

/// <summary>The machine's real interfaces and ports.</summary>
public sealed class LanNetwork : INetwork
{
    /// <summary>Binds a real socket; the port is the one asked for, so two networks cannot share one.</summary>
    public UdpSocket Open(int port = 0, bool reuseAddress = false, IPAddress? address = null) =>
        new(new IPEndPoint(address ?? IPAddress.Any, port), reuseAddress);

    /// <summary>The IPv4 addresses of interfaces that are up, without loopback and tunnels; one that does not answer is left out.</summary>
    public IReadOnlyList<InterfaceAddress> GetInterfaceAddresses() =>
        [.. (OrNull(NetworkInterface.GetAllNetworkInterfaces) ?? []).SelectMany(adapter => OrNull(() => AddressesOf(adapter)) ?? [])];

    /// <summary>The local address that the system's routes choose for a destination, or null; nothing is sent.</summary>
    public IPAddress? GetLocalAddressToward(IPEndPoint destination) => OrNull(() =>
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Connect(destination);
        return ((IPEndPoint)socket.LocalEndPoint!).Address;
    });

    private static InterfaceAddress[] AddressesOf(NetworkInterface adapter) =>
        adapter.OperationalStatus == OperationalStatus.Up
        && adapter.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
            ? [.. adapter.GetIPProperties().UnicastAddresses
                .Where(unicast => unicast.Address.AddressFamily == AddressFamily.InterNetwork)
                .Select(unicast => new InterfaceAddress(unicast.Address, OrNull(() => unicast.IPv4Mask)))]
            : [];

    // Interfaces come and go while they are listed, and not every system answers every question.
    private static T? OrNull<T>(Func<T> ask)
        where T : class
    {
        try
        {
            return ask();
        }
        catch (Exception exception) when (exception is NetworkInformationException or SocketException or NotSupportedException
            || SafeFile.IsFileError(exception))
        {
            return null;
        }
    }
}
