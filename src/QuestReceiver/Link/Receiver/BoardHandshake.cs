/*
 * Exchanges management packets with the board: a request goes out, then the socket is read until a
 * fitting reply comes or time runs out. Discovery and the stream start block the calling worker,
 * while an identity refresh is spread over repeated calls that only poll. All share one socket, so
 * each skips replies it cannot use, and a reply left from an earlier request can reach a later one
 * unless DiscardLateReplies has emptied the queue.
 */
using System.Net;
using System.Net.Sockets;
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.Quest;

/// <summary>A session's requests to the S3: finding it, starting its stream and asking which controller it carries.</summary>
internal sealed class BoardHandshake(ReceiverState state, ReceiverSession session, LinkSocket socket, TimeProvider time)
{
    private static readonly TimeSpan ReceiveTimeout = TimeSpan.FromMilliseconds(450);
    private static readonly TimeSpan ReplyWindow = TimeSpan.FromMilliseconds(650);

    /// <summary>
    /// Null while no identity request is under way, which is how KeepAwaitingIdentity tells its
    /// sending step from its polling steps.
    /// </summary>
    private Deadline? _identityDeadline;

    /// <summary>The first board to answer, whichever address it answers from.</summary>
    public (IPAddress Address, TarvixControllerIdentity Identity)? DiscoverController(IEnumerable<IPAddress> targets)
    {
        socket.SendDiscoveryProbes(targets);
        try
        {
            // The first receive that gives nothing ends the search, so silence costs about 450 ms,
            // not 650. Unusable replies at 300 and 640 ms each earn another receive, which can
            // stretch the search to about 1090 ms.
            for (var window = new Deadline(time, ReplyWindow); !window.HasPassed && socket.TryReceive(ReceiveTimeout, out var reply);)
            {
                if (TryParseDiscoveryResponse(reply.Packet, out var identity))
                {
                    return (reply.Sender.ToIPAddress(), identity);
                }
            }
        }
        catch (SocketException exception)
        {
            state.QueueStatus(session, $"Discovery error: {exception.Message}");
        }

        return null;
    }

    /// <summary>Asks the board to stream and waits for its acknowledgement.</summary>
    public bool TryStartRuntime(IPAddress board)
    {
        try
        {
            socket.Send(BuildRuntimeControl(start: true), new(board, ManagementPort));
            for (var window = new Deadline(time, ReplyWindow); socket.TryReceive(window, out var reply);)
            {
                if (reply.IsFrom(board) && TryParseRuntimeControlAck(reply.Packet, expectedStart: true))
                {
                    return true;
                }
            }

            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Throws away the replies that nobody was waiting for when they came.</summary>
    public void DiscardLateReplies()
    {
        // The window ends the loop even if packets keep arriving as fast as they are read.
        for (var window = new Deadline(time, ReplyWindow); !window.HasPassed && socket.TryReceive(TimeSpan.Zero, out _);) { }
    }

    /// <summary>Moves a pending identity request on by one step. It never waits, so the stream keeps flowing.</summary>
    public void ServiceIdentityRefresh(IPAddress? board)
    {
        // The order of these conditions matters: KeepAwaitingIdentity sends and reads, so it must
        // run only while a refresh is pending and the identity unknown. A known identity finishes
        // the refresh without a request.
        if (state.IdentityRefreshPending && (state.Identity.IsKnown || !KeepAwaitingIdentity(board)))
        {
            _identityDeadline = null;
            state.FinishIdentityRefresh(session);
        }
    }

    /// <summary>
    /// True asks for another step on a later turn; false ends the refresh, be it by answer,
    /// timeout, failed send, missing board or socket error.
    /// </summary>
    private bool KeepAwaitingIdentity(IPAddress? board)
    {
        if (_identityDeadline is not { } deadline)
        {
            _identityDeadline = new Deadline(time, ReplyWindow);
            return board is not null && socket.TrySendRequest(BuildQuestControllerIdentityGet(), board);
        }

        try
        {
            while (socket.TryReceive(TimeSpan.Zero, out var reply))
            {
                if ((board is null || reply.IsFrom(board)) && TryParseQuestControllerIdentityData(reply.Packet, out var identity))
                {
                    Accept(identity);
                    return false;
                }
            }

            // Checked only after the queue is drained, so an answer that has already arrived
            // counts even past the deadline.
            return !deadline.HasPassed;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private void Accept(TarvixControllerIdentity identity)
    {
        state.SetIdentity(session, identity);
        state.QueueStatus(session, identity.IsKnown
            ? $"USB controller identity refreshed: {identity.Description}."
            : "USB controller identity is not available yet; a later explicit refresh may retry.");
    }
}
