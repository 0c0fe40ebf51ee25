using System.ComponentModel;
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>The LAN network as seen from a Linux network namespace of its own, from which no datagram can leave the machine.</summary>
internal sealed partial class NetworkNamespace : INetwork, IDisposable
{
    private const int CloneNewNet = 0x40000000;
    private const string Device = "lan0";

    private readonly string _name = $"tarvix-{Guid.NewGuid():N}";

    /// <summary>Makes the namespace, or skips the test where that is not allowed.</summary>
    public NetworkNamespace()
    {
        var error = OperatingSystem.IsLinux() ? Ip($"netns add {_name}") : "they exist on Linux only";
        Assert.SkipUnless(error is null, $"Network namespaces cannot be made here: {error}");
    }

    /// <summary>Lays a cable to another namespace and gives both ends their addresses.</summary>
    public void Connect(string address, NetworkNamespace other, string otherAddress)
    {
        var error = Ip($"-n {_name} link add name {Device} type veth peer name {Device} netns {other._name}");
        Assert.SkipUnless(error is null, $"Virtual network devices cannot be made here: {error}");
        foreach (var (name, cidr) in new[] { (_name, address), (other._name, otherAddress) })
        {
            Assert.Null(Ip($"-n {name} address add {cidr} dev {Device}") ?? Ip($"-n {name} link set {Device} up"));

            // The limited broadcast goes out only where there is a default route.
            Assert.Null(Ip($"-n {name} route add default dev {Device}"));
        }
    }

    public UdpSocket Open(int port = 0, bool reuseAddress = false, IPAddress? address = null) =>
        Inside(lan => lan.Open(port, reuseAddress, address));

    public IReadOnlyList<InterfaceAddress> GetInterfaceAddresses() => Inside(lan => lan.GetInterfaceAddresses());

    public IPAddress? GetLocalAddressToward(IPEndPoint destination) => Inside(lan => lan.GetLocalAddressToward(destination));

    public void Dispose() => Assert.Null(Ip($"netns delete {_name}"));

    /// <summary>Runs the ip tool and gives its complaint, or null when it succeeded.</summary>
    private static string? Ip(string arguments)
    {
        try
        {
            using var ip = Process.Start(new ProcessStartInfo("ip", arguments) { RedirectStandardError = true })!;
            var complaint = ip.StandardError.ReadToEnd();
            ip.WaitForExit();
            return ip.ExitCode == 0 ? null : complaint.Trim();
        }
        catch (Win32Exception exception)
        {
            return exception.Message;
        }
    }

    [LibraryImport("libc", EntryPoint = "setns", SetLastError = true)]
    private static partial int SetNamespace(SafeFileHandle file, int kind);

    // A socket stays for life in the namespace of the thread that made it, so a throwaway thread enters and makes it.
    private T Inside<T>(Func<LanNetwork, T> use)
    {
        T result = default!;
        Background.Run(() =>
        {
            using var file = File.OpenHandle($"/var/run/netns/{_name}");
            result = SetNamespace(file, CloneNewNet) == 0 ? use(new LanNetwork()) : throw new Win32Exception();
        }).GetAwaiter().GetResult();
        return result;
    }
}
