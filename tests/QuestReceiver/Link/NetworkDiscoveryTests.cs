/*
 * Checks how local interface addresses become broadcast targets, sweep targets and a subnet
 * verdict. Interfaces are given as text, an address with an optional mask, separated by spaces.
 * `On` builds a fresh discovery object for each case with a clock that stands still, so cached
 * routes play no part except in the last test, which moves the clock itself.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class NetworkDiscoveryTests
{
    [Theory]
    [InlineData("192.168.1.23/255.255.255.0 10.0.0.5/255.0.0.0", "10.0.0.5/8", "10.255.255.255 192.168.1.255")]
    [InlineData("192.168.1.9/255.255.255.0 192.168.1.10/255.255.255.0", "192.168.1.10/24", "192.168.1.255")]
    [InlineData("100.64.0.2/255.255.255.252 172.31.0.2/255.255.0.0", "172.31.0.2/16", "172.31.255.255 100.64.0.3")]
    [InlineData("192.168.4.7 192.168.4.7/255.255.0.0", "192.168.4.7", "192.168.4.255")]
    [InlineData("172.32.0.2", "172.32.0.2", "")]
    [InlineData("169.254.3.4 0.1.2.3 127.0.0.1 224.0.0.1 fe80::1", "IPv4 unavailable", "")]
    public void Private_routes_come_first_and_each_is_broadcast_to_once(string interfaces, string summary, string directed)
    {
        var discovery = On(interfaces);

        Assert.Equal(summary, discovery.GetLocalNetworkSummary());
        Assert.Equal($"{directed} 255.255.255.255".Trim(), string.Join<IPAddress>(' ', discovery.GetDiscoveryTargets(loopbackOnly: false)));
        Assert.Equal([IPAddress.Loopback], discovery.GetDiscoveryTargets(loopbackOnly: true));
    }

    [Theory]
    [InlineData("192.168.1.23/255.255.255.0", 254, "253: 192.168.1.1 to 192.168.1.254")]
    [InlineData("10.1.3.3/255.255.254.0", 254, "253: 10.1.3.1 to 10.1.3.254")]
    [InlineData("10.1.2.70/255.255.255.192", 254, "61: 10.1.2.65 to 10.1.2.126")]
    [InlineData("10.1.2.5/255.255.255.252", 254, "1: 10.1.2.6 to 10.1.2.6")]
    [InlineData("10.1.2.1/255.255.255.255", 254, "253: 10.1.2.2 to 10.1.2.254")]
    [InlineData("10.1.2.3/0.0.0.0", int.MaxValue, "253: 10.1.2.1 to 10.1.2.254")]
    [InlineData("10.1.2.3", 10, "10: 10.1.2.1 to 10.1.2.11")]
    [InlineData("10.1.2.3", 0, "0:  to ")]
    [InlineData("127.0.0.1", 254, "0:  to ")]
    public void The_sweep_is_bounded_and_leaves_out_our_own_address(string route, int limit, string expected)
    {
        var targets = On(route).GetUnicastProbeTargets(limit);

        // An empty result has null as first and last, which prints as nothing and gives "0:  to ".
        Assert.Equal(expected, $"{targets.Length}: {targets.FirstOrDefault()} to {targets.LastOrDefault()}");
    }

    /// <summary>
    /// Without a mask, a /24 is assumed. One matching route is enough for false, and so is having
    /// no usable route or a remote that is not an IPv4 address.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.23/255.255.255.0", "192.168.2.50", true)]
    [InlineData("192.168.1.23", "192.168.2.50", true)]
    [InlineData("192.168.1.23/255.255.0.0", "192.168.2.50", false)]
    [InlineData("10.0.0.5 192.168.2.1", "192.168.2.50", false)]
    [InlineData("127.0.0.1", "192.168.2.50", false)]
    [InlineData("192.168.1.23", "abc", false)]
    [InlineData("192.168.1.23", "::1", false)]
    public void An_address_is_on_another_subnet_only_when_it_is_on_none_of_ours(string interfaces, string remote, bool different) =>
        Assert.Equal(different, On(interfaces).IsLikelyDifferentSubnet(remote));

    [Fact]
    public void Routes_are_reused_for_two_seconds_and_fall_back_on_the_routing_address()
    {
        var (network, time) = (new ScriptedNetwork { RoutingAddress = IPAddress.Parse("169.254.1.1") }, new FakeTimeProvider());
        var discovery = new TarvixQuestNetworkDiscovery(network, time);
        Assert.Equal("169.254.1.1", discovery.GetLocalNetworkSummary());

        network.Interfaces = ["10.0.0.5"];
        // At exactly two seconds the old route is still served; it takes the further 0.1 s for the
        // new interface to be seen.
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal("169.254.1.1", discovery.GetLocalNetworkSummary());

        time.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal("10.0.0.5", discovery.GetLocalNetworkSummary());
    }

    private static TarvixQuestNetworkDiscovery On(string interfaces) =>
        new(new ScriptedNetwork { Interfaces = interfaces.Split(' ') }, new FakeTimeProvider());
}
