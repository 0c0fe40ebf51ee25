using System.Collections.Concurrent;
using System.Net;

namespace Tarvix.Tests;

/// <summary>A loopback network that claims whatever interfaces a test gives it, and can be made to refuse sockets.</summary>
internal sealed class ScriptedNetwork : INetwork
{
    public LoopbackNetwork Loopback { get; } = new();

    /// <summary>Each an address, with or without a slash and a mask after it.</summary>
    public string[] Interfaces { get; set; } = [];

    public IPAddress? RoutingAddress { get; init; }

    public Exception? OpenError { get; set; }

    /// <summary>The thread behind each socket opened so far.</summary>
    public ConcurrentQueue<Thread> Openers { get; } = new();

    public UdpSocket Open(int port = 0, bool reuseAddress = false, IPAddress? address = null)
    {
        Openers.Enqueue(Thread.CurrentThread);
        return OpenError is { } error ? throw error : Loopback.Open(port, reuseAddress, address);
    }

    public IReadOnlyList<InterfaceAddress> GetInterfaceAddresses() =>
    [
        .. Interfaces
            .Select(text => Array.ConvertAll(text.Split('/'), IPAddress.Parse))
            .Select(parts => new InterfaceAddress(parts[0], parts.ElementAtOrDefault(1))),
    ];

    public IPAddress? GetLocalAddressToward(IPEndPoint destination) => RoutingAddress;
}
