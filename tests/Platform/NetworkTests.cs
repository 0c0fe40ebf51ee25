/*
 * Exercises LoopbackNetwork through its sockets: outside addresses are refused, broadcasts stay
 * within one network, and disposal ends a receive. Each test makes its own networks, so reusing
 * port 5001 causes no clash between them.
 */
using System.Net;
using System.Net.Sockets;

namespace Tarvix.Tests;

public sealed class NetworkTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData("192.0.2.1")]
    [InlineData("192.168.1.255")]
    [InlineData("224.0.0.1")]
    [InlineData("0.0.0.0")]
    public void The_loopback_network_refuses_an_outside_address(string text)
    {
        var (network, outside) = (new LoopbackNetwork(), IPAddress.Parse(text));
        using var socket = network.Open();

        var refusal = Assert.Throws<SocketException>(() => socket.Send([1], new UdpEndPoint(outside, 5001)));

        Assert.Equal(SocketError.NetworkUnreachable, refusal.SocketErrorCode);
        Assert.Throws<SocketException>(() => network.Open(address: outside));
    }

    [Fact]
    public void Two_loopback_networks_keep_their_broadcasts_apart()
    {
        LoopbackNetwork ours = new(), theirs = new();
        using UdpSocket board = ours.Open(5001), otherBoard = theirs.Open(5001), client = ours.Open();
        var buffer = new byte[8];

        client.Send([1, 2, 3], new UdpEndPoint(IPAddress.Broadcast, 5001));

        Assert.True(board.TryReceive(buffer, Patience, out var length, out var sender));
        Assert.Equal((3, client.LocalEndPoint), (length, sender));
        // Asked only after board has its copy, so a zero wait is enough to look for a stray one.
        Assert.False(otherBoard.TryReceive(buffer, TimeSpan.Zero, out _, out _));
        // board still holds 5001 on this network, while theirs could open the same number.
        Assert.Throws<SocketException>(() => ours.Open(5001));
    }

    [Fact]
    public async Task Closing_a_socket_ends_a_waiting_receive()
    {
        var socket = new LoopbackNetwork().Open();
        var receiver = new TaskCompletionSource<Exception?>();
        // The receive may wait 60 seconds but the test only 10, so a timeout cannot pass for the
        // disposal.
        var thread = new Thread(
            () => receiver.SetResult(Record.Exception(() => socket.TryReceive(new byte[8], Patience * 6, out _, out _))));
        thread.Start();

        // Nothing waits for the thread to reach TryReceive, so either order must give
        // ObjectDisposedException.
        socket.Dispose();

        Assert.IsType<ObjectDisposedException>(await receiver.Task.WaitAsync(Patience, TestContext.Current.CancellationToken));
    }
}
