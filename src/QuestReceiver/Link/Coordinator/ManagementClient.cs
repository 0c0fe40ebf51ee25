using System.Net;
using System.Net.Sockets;

namespace Tarvix.Quest;

/// <summary>Reads the awaited reply out of a datagram; null when the datagram is something else.</summary>
internal delegate T? ReplyParser<T>(ReadOnlySpan<byte> packet)
    where T : struct;

/// <summary>The socket of one management exchange. It remembers the address of every S3 that answers.</summary>
internal sealed class ManagementClient(LinkSocket socket, AddressMemory addresses, TimeProvider time, TimeSpan replyTimeout) : IDisposable
{
    /// <summary>Sends a request until it is answered, with one receive for each send.</summary>
    public T? Request<T>(IPAddress board, byte[] request, int sends, ReplyParser<T> parse)
        where T : struct
    {
        for (var attempt = 0; attempt < sends; attempt++)
        {
            if (socket.TrySendRequest(request, board) && ReceiveReply(board, parse) is { } reply)
            {
                addresses.Record(board.ToString());
                return reply;
            }
        }

        return null;
    }

    /// <summary>Calls to all targets at once and gives the first S3 to answer, whichever address it answers from.</summary>
    public IPAddress? Discover(IPAddress[] targets, TimeSpan wait)
    {
        socket.SendDiscoveryProbes(targets);
        for (var deadline = new Deadline(time, wait); socket.TryReceive(deadline, out var reply);)
        {
            if (TarvixQuestProtocol.IsDiscoveryResponse(reply.Packet))
            {
                var board = reply.Sender.ToIPAddress();
                addresses.Record(board.ToString());
                return board;
            }
        }

        return null;
    }

    public void Dispose() => socket.Dispose();

    private T? ReceiveReply<T>(IPAddress board, ReplyParser<T> parse)
        where T : struct
    {
        try
        {
            for (var deadline = new Deadline(time, replyTimeout); socket.TryReceive(deadline, out var reply);)
            {
                // The board answers every broadcast it hears, so late discovery replies may still be queued here.
                if (!TarvixQuestProtocol.IsDiscoveryResponse(reply.Packet))
                {
                    return reply.IsFrom(board) ? parse(reply.Packet) : null;
                }
            }

            return null;
        }
        catch (SocketException)
        {
            return null;
        }
    }
}
