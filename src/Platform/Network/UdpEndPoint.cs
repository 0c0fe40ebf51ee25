using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Tarvix.Platform;

/// <summary>An IPv4 address, first byte highest, and a port: a value, so that the frame path allocates nothing.</summary>
public readonly record struct UdpEndPoint(uint Address, int Port)
{
    /// <summary>The end point of an IPv4 address and a port.</summary>
    /// <exception cref="SocketException">The address is not IPv4.</exception>
    public UdpEndPoint(IPAddress address, int port)
        : this(ToNumber(address), port) { }

    /// <summary>The address as the standard library's type; it allocates.</summary>
    public IPAddress ToIPAddress()
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, Address);
        return new IPAddress(bytes);
    }

    /// <summary>The address and port as "192.168.4.1:5001".</summary>
    public override string ToString() => $"{ToIPAddress()}:{Port}";

    // In a socket address the port follows the two bytes of the family, and the address follows the port.
    internal static UdpEndPoint Read(SocketAddress source) => new(
        BinaryPrimitives.ReadUInt32BigEndian(source.Buffer.Span[4..]),
        BinaryPrimitives.ReadUInt16BigEndian(source.Buffer.Span[2..]));

    internal void Write(SocketAddress target)
    {
        BinaryPrimitives.WriteUInt16BigEndian(target.Buffer.Span[2..], (ushort)Port);
        BinaryPrimitives.WriteUInt32BigEndian(target.Buffer.Span[4..], Address);
    }

    private static uint ToNumber(IPAddress address)
    {
        Span<byte> bytes = stackalloc byte[4];
        return address.TryWriteBytes(bytes, out _)
            ? BinaryPrimitives.ReadUInt32BigEndian(bytes)
            : throw new SocketException((int)SocketError.AddressFamilyNotSupported);
    }
}
