using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.Quest;

/// <summary>The identity on the wire: vendor id, product id, the byte counts of the two texts, and the texts.</summary>
internal static class IdentityBody
{
    private const int FixedSize = DiscoveryIdentityHeaderSize - Datagram.HeaderSize;

    public static byte[] Write(TarvixControllerIdentity identity)
    {
        var (manufacturer, product) = (GetIdentityBytes(identity.Manufacturer), GetIdentityBytes(identity.ProductName));
        var ids = WriteIds(identity.VendorId, identity.ProductId);
        return [.. ids, (byte)manufacturer.Length, (byte)product.Length, .. manufacturer, .. product];
    }

    public static bool TryRead(ReadOnlySpan<byte> body, [NotNullWhen(true)] out TarvixControllerIdentity? identity)
    {
        identity = null;
        if (body is not [_, _, _, _, <= MaxIdentityTextBytes and var manufacturer, <= MaxIdentityTextBytes and var product, ..]
            || body.Length != FixedSize + manufacturer + product)
        {
            return false;
        }

        var (vendorId, productId) = ReadIds(body);
        var texts = body[FixedSize..];
        identity = new(vendorId, productId, Encoding.UTF8.GetString(texts[..manufacturer]), Encoding.UTF8.GetString(texts[manufacturer..]));
        return true;
    }

    /// <summary>The four bytes with which an identity, a gamepad profile and the request for one all begin.</summary>
    public static byte[] WriteIds(ushort vendorId, ushort productId) =>
        [(byte)vendorId, (byte)(vendorId >> 8), (byte)productId, (byte)(productId >> 8)];

    public static (ushort VendorId, ushort ProductId) ReadIds(ReadOnlySpan<byte> body) =>
        (BinaryPrimitives.ReadUInt16LittleEndian(body), BinaryPrimitives.ReadUInt16LittleEndian(body[2..]));
}
