using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Knows the headset's own IPv4 networks, and so where to look for an S3. It sends nothing and is safe on any thread.</summary>
public sealed class TarvixQuestNetworkDiscovery(INetwork network, TimeProvider time)
{
    /// <summary>The mask of a /24, which is assumed where the real one is unknown or of no use.</summary>
    private const uint AssumedMask = 0xFFFFFF00;

    private static readonly TimeSpan CacheLifetime = TimeSpan.FromSeconds(2);

    // Only ever used to ask the system which way it would go.
    private static readonly IPEndPoint PublicResolver = new(IPAddress.Parse("9.9.9.9"), 53);

    private readonly Lock _cacheLock = new();
    private LocalIpv4Route[] _cachedRoutes = [];
    private long _cachedAt;

    /// <summary>The local routes, private ones first. A list that is not empty is reused for two seconds.</summary>
    public LocalIpv4Route[] GetLocalRoutes()
    {
        lock (_cacheLock)
        {
            if (_cachedRoutes.Length == 0 || time.GetElapsedTime(_cachedAt) > CacheLifetime)
            {
                _cachedRoutes = BuildLocalRoutes();
                _cachedAt = time.GetTimestamp();
            }

            return [.. _cachedRoutes];
        }
    }

    /// <summary>Where to send a discovery request: the directed broadcast of each route, then the limited broadcast.</summary>
    public IPAddress[] GetDiscoveryTargets(bool loopbackOnly) => loopbackOnly
        ? [IPAddress.Loopback]
        : [.. GetLocalRoutes().Select(DirectedBroadcastOf).OfType<IPAddress>().Append(IPAddress.Broadcast).Distinct()];

    /// <summary>The other hosts of the preferred subnet, or of the /24 around our address when the subnet is too large to sweep.</summary>
    public IPAddress[] GetUnicastProbeTargets(int maxTargets)
    {
        if (maxTargets <= 0 || ChoosePreferredRoute(GetLocalRoutes()) is not { } route || !IsIpv4(route.Address))
        {
            return [];
        }

        var (own, mask) = (ToUInt32(route.Address), MaskOf(route));
        if (HostCount(mask) <= 0 || HostCount(mask) > maxTargets)
        {
            mask = AssumedMask;
        }

        var hosts = Enumerable.Range(1, (int)HostCount(mask)).Select(host => (own & mask) + (uint)host);
        return [.. hosts.Where(address => address != own).Take(maxTargets).Select(FromUInt32)];

        static long HostCount(uint mask) => ~mask - 1L;
    }

    /// <summary>The preferred route in a few characters, such as 192.168.1.23/24.</summary>
    public string GetLocalNetworkSummary() => ChoosePreferredRoute(GetLocalRoutes()) switch
    {
        null => "IPv4 unavailable",
        { Mask: null } route => route.Address.ToString(),
        { } route => $"{route.Address}/{route.PrefixLength}",
    };

    /// <summary>Whether a text is an IPv4 address that lies on none of the local routes, of which there is at least one.</summary>
    public bool IsLikelyDifferentSubnet(string? remoteAddressText) =>
        IPAddress.TryParse(remoteAddressText, out var remote)
        && IsIpv4(remote)
        && GetLocalRoutes() is [_, ..] routes
        && !routes.Any(route => IsOnRoute(remote, route));

    /// <summary>The local address from which the public internet would be reached, or null.</summary>
    public IPAddress? GetRoutingSocketLocalAddress() => network.GetLocalAddressToward(PublicResolver);

    /// <summary>The first route with a private address, else the first of all; null when there is none.</summary>
    public static LocalIpv4Route? ChoosePreferredRoute(LocalIpv4Route[] routes) =>
        routes.Length == 0 ? null : routes.FirstOrDefault(route => IsPrivateAddress(route.Address), routes[0]);

    /// <summary>Whether an IPv4 address lies in a route's subnet; a route without a mask counts as a /24.</summary>
    public static bool IsOnRoute(IPAddress remote, LocalIpv4Route route) =>
        IsIpv4(remote) && ((ToUInt32(remote) ^ ToUInt32(route.Address)) & MaskOf(route)) == 0;

    /// <summary>Whether an address can be a host's own on a LAN: not loopback, link-local, multicast or unspecified.</summary>
    public static bool IsUsableIpv4(IPAddress? address) =>
        IsIpv4(address) && address.GetAddressBytes() is not ([0 or 127 or >= 224, ..] or [169, 254, ..]);

    /// <summary>Whether an address is IPv4 in 10.0.0.0/8, 172.16.0.0/12 or 192.168.0.0/16.</summary>
    public static bool IsPrivateAddress(IPAddress? address) =>
        IsIpv4(address) && address.GetAddressBytes() is [10, ..] or [172, >= 16 and <= 31, ..] or [192, 168, ..];

    /// <summary>The directed broadcast address of a subnet; null unless both address and mask are IPv4.</summary>
    public static IPAddress? ComputeBroadcast(IPAddress? address, IPAddress? mask) =>
        IsIpv4(address) && IsIpv4(mask) ? FromUInt32(ToUInt32(address) | ~ToUInt32(mask)) : null;

    /// <summary>The address as a number, first byte highest; 0 unless it is IPv4.</summary>
    public static uint ToUInt32(IPAddress address) => IsIpv4(address) ? BinaryPrimitives.ReadUInt32BigEndian(address.GetAddressBytes()) : 0;

    /// <summary>The IPv4 address of a number, first byte highest.</summary>
    public static IPAddress FromUInt32(uint value) => new UdpEndPoint(value, 0).ToIPAddress();

    private static bool IsIpv4([NotNullWhen(true)] IPAddress? address) => address?.AddressFamily == AddressFamily.InterNetwork;

    private static uint MaskOf(LocalIpv4Route route) => route.Mask is null ? AssumedMask : ToUInt32(route.Mask);

    private static IPAddress? DirectedBroadcastOf(LocalIpv4Route route) =>
        route.Broadcast ?? (IsPrivateAddress(route.Address) ? ComputeBroadcast(route.Address, FromUInt32(AssumedMask)) : null);

    private LocalIpv4Route[] BuildLocalRoutes()
    {
        LocalIpv4Route[] routes =
        [
            .. network.GetInterfaceAddresses()
                .Where(entry => IsUsableIpv4(entry.Address))
                .DistinctBy(entry => entry.Address)
                .Select(entry => new LocalIpv4Route(entry.Address, entry.Mask, ComputeBroadcast(entry.Address, entry.Mask)))
                .OrderByDescending(route => IsPrivateAddress(route.Address))
                .ThenBy(route => route.Address.ToString(), StringComparer.Ordinal),
        ];
        return routes.Length == 0 && GetRoutingSocketLocalAddress() is { } address ? [new(address, null, null)] : routes;
    }

    /// <summary>One of the headset's own addresses; mask and broadcast are null when the system does not tell the mask.</summary>
    public readonly record struct LocalIpv4Route(IPAddress Address, IPAddress? Mask, IPAddress? Broadcast)
    {
        /// <summary>The number of leading ones in the mask, or -1 without one.</summary>
        public int PrefixLength => Mask is null ? -1 : BitOperations.LeadingZeroCount(~ToUInt32(Mask));
    }
}
