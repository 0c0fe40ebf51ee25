using System.Net;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>How every management exchange reaches the S3: at its known address first, and by discovery after that.</summary>
/// <remarks>Cancellation closes the sockets, so an exchange under way ends with an <see cref="ObjectDisposedException"/>.</remarks>
internal sealed class BoardFinder(
    HostServices host, TarvixQuestNetworkDiscovery discovery, AddressMemory addresses, TimeSpan timeout, CancellationToken token)
{
    private const int MaxSweepTargets = 254;

    private static readonly TimeSpan MaxBroadcastWait = TimeSpan.FromMilliseconds(300);

    /// <summary>Runs a step wherever an S3 may be, until one answers it. Null when none did.</summary>
    /// <param name="passes">How often to try discovery; only the first pass sweeps the subnet.</param>
    /// <param name="onOneClient">Whether a late reply from the known address may still be heard after discovery.</param>
    public T? Reach<T>(int passes, Func<ManagementClient, IPAddress, T?> step, bool onOneClient = false)
        where T : struct
    {
        if (!onOneClient && AtKnownAddress(step) is { } direct)
        {
            return direct;
        }

        using var client = OpenClient(mayBroadcast: true);
        var answer = onOneClient && addresses.KnownAddress is { } known ? step(client, known) : null;
        for (var pass = 0; answer is null && pass < passes; pass++)
        {
            answer = DiscoverAddress(client, allowUnicastSweep: pass == 0) is { } found ? step(client, found) : null;
        }

        return answer;
    }

    /// <summary>Runs a step at the known address alone. Null when there is none or it stays silent.</summary>
    public T? AtKnownAddress<T>(Func<ManagementClient, IPAddress, T?> step)
        where T : struct
    {
        if (addresses.KnownAddress is not { } known)
        {
            return null;
        }

        using var client = OpenClient(mayBroadcast: false);
        return step(client, known);
    }

    // Some access points drop broadcasts between their clients; the sweep finds the board behind them.
    private IPAddress? DiscoverAddress(ManagementClient client, bool allowUnicastSweep) =>
        client.Discover(discovery.GetDiscoveryTargets(loopbackOnly: false), timeout < MaxBroadcastWait ? timeout : MaxBroadcastWait)
        ?? (allowUnicastSweep ? client.Discover(discovery.GetUnicastProbeTargets(MaxSweepTargets), timeout) : null);

    private ManagementClient OpenClient(bool mayBroadcast)
    {
        var socket = host.Network.Open();
        socket.MayBroadcast = mayBroadcast;
        return new ManagementClient(new LinkSocket(socket, token), addresses, host.Time, timeout);
    }
}
