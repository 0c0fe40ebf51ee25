using System.Net;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>A datagram and where it came from. The bytes are good until the socket's next receive.</summary>
internal readonly ref struct Received(ReadOnlySpan<byte> packet, UdpEndPoint sender)
{
    public ReadOnlySpan<byte> Packet { get; } = packet;

    public UdpEndPoint Sender { get; } = sender;

    /// <summary>Compares addresses only: a board may send from any port.</summary>
    public bool IsFrom(IPAddress address) => Sender.Address == new UdpEndPoint(address, 0).Address;
}
