/*
 * Runs one session on two sockets, one for the input stream and one for the handshake with the
 * board. Each turn of the loop searches for a board if that is due, moves an identity refresh on
 * by a step, takes at most one datagram and, unless it was a frame, checks for silence. A null
 * _board means searching; it is set by discovery or by the first frame's sender, and cleared after
 * too long a silence. The loop ends when the session stops being current or a found board does not
 * acknowledge the start.
 */
using System.Net;
using System.Net.Sockets;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The background loop of one session: it finds the S3, takes in its stream and notices when that stops.</summary>
internal sealed class SessionWorker(TarvixQuestReceiver receiver, ReceiverSession session, INetwork network, TimeProvider time)
{
    private static readonly TimeSpan InputTimeout = TimeSpan.FromMilliseconds(60);
    private static readonly TimeSpan IdlePause = TimeSpan.FromMilliseconds(5);

    private readonly ReceiverState _state = receiver.State;
    /// <summary>
    /// One buffer serves every datagram, which works because FrameHandOver copies the frame before
    /// the next one is parsed.
    /// </summary>
    private readonly TarvixQuestFrame _frame = new();
    private IPAddress? _board;
    private bool _isConnected;
    /// <summary>
    /// Stays true once set, so each connection after the first is counted as a recovery.
    /// </summary>
    private bool _hadConnection;
    private long? _lastDiscovery;

    /// <summary>When the last frame came or, before the first, when the stream was asked for.</summary>
    private long _silentSince;

    public void Run()
    {
        try
        {
            using var input = new LinkSocket(network.Open(TarvixQuestProtocol.InputPort, reuseAddress: true), session.Cts.Token);
            using var management = new LinkSocket(network.Open(), session.Cts.Token);
            Loop(input, new BoardHandshake(_state, session, management, time));
        }
        catch (ObjectDisposedException)
        {
            // Stopping closes the sockets under us.
        }
        catch (Exception exception)
        {
            // Queued before the finally block ends the session, because a status from a session
            // that is no longer current is dropped.
            Report(exception is SocketException ? $"UDP socket error: {exception.Message}" : $"Receiver error: {exception.Message}");
        }
        finally
        {
            // Does nothing after a stop, since the session is then no longer current and a newer
            // one must not be disturbed.
            _state.End(session);
        }
    }

    private void Loop(LinkSocket input, BoardHandshake handshake)
    {
        while (_state.IsCurrent(session))
        {
            // A search that finds nothing does not match the pattern, so the turn goes on and
            // frames are still taken without a known board.
            if (IsDiscoveryDue() && Discover(handshake) is var (board, identity) && !TryStartStream(handshake, board, identity))
            {
                return;
            }

            handshake.ServiceIdentityRefresh(_board);

            var arrived = input.TryReceive(InputTimeout, out var datagram);
            if (arrived && TryTakeFrame(datagram))
            {
                continue;
            }

            // Runs after stray datagrams too, so traffic from elsewhere cannot hide that the board
            // has gone silent.
            GiveUpOnSilentBoard(handshake);

            // Pausing after a stray datagram as well would let any host hold up the frames queued behind it.
            if (!arrived)
            {
                Thread.Sleep(IdlePause);
            }
        }
    }

    private bool IsDiscoveryDue() =>
        _board is null && (_lastDiscovery is not { } last || SecondsSince(last) >= receiver.DiscoveryRetrySeconds);

    private (IPAddress Address, TarvixControllerIdentity Identity)? Discover(BoardHandshake handshake)
    {
        // Taken before the search, so the retry interval includes its duration: with a retry of 2
        // s, a search begun at 10 s is followed by one at 12 s, not 2 s after it failed.
        _lastDiscovery = time.GetTimestamp();
        var loopbackOnly = receiver.UseLoopbackTestDevice;
        var targets = receiver.NetworkDiscovery.GetDiscoveryTargets(loopbackOnly);
        // The preferred address joins the targets except in loopback mode, and Distinct keeps it
        // from being probed twice.
        return handshake.DiscoverController(
            !loopbackOnly && receiver.PreferredAddress is { } preferred ? targets.Prepend(preferred).Distinct() : targets);
    }

    private bool TryStartStream(BoardHandshake handshake, IPAddress board, TarvixControllerIdentity identity)
    {
        _board = board;
        _state.SetAddress(session, board.ToString());
        _state.SetIdentity(session, identity);
        // Starts the silence count before the request, so waiting for the acknowledgement uses up
        // part of the disconnect timeout.
        _silentSince = time.GetTimestamp();
        if (!handshake.TryStartRuntime(board))
        {
            Report("ESP32-S3 discovered, but Quest Wi-Fi RUNTIME START was not acknowledged. Transport remains unchanged.");
            return false;
        }

        var controller = identity.IsKnown ? $"Controller: {identity.Description}." : "Controller identity not provided by this firmware.";
        Report($"ESP32-S3 discovered at {board}. {controller} Runtime streaming requested.");
        return true;
    }

    private bool TryTakeFrame(Received datagram)
    {
        // The sender is checked before parsing, so a datagram from another host never touches the
        // shared frame or resets the silence count.
        if ((_board is not null && !datagram.IsFrom(_board)) || !TarvixQuestProtocol.TryParseInput(datagram.Packet, _frame))
        {
            return false;
        }

        _state.PublishLiveFrame(session, _frame);
        _silentSince = time.GetTimestamp();
        if (!_isConnected)
        {
            // A board may still be streaming from an earlier session, so while none is known any sender becomes the board.
            _board ??= datagram.Sender.ToIPAddress();
            _state.SetConnected(session, _board.ToString(), isRecovery: _hadConnection);
            _isConnected = _hadConnection = true;
            Report("Realtime controller stream connected.");
        }

        return true;
    }

    private void GiveUpOnSilentBoard(BoardHandshake handshake)
    {
        if (_board is not null && SecondsSince(_silentSince) >= receiver.DisconnectTimeoutSeconds)
        {
            _state.LoseBoard(session);
            // The message depends on whether frames had been arriving, so it must be chosen before
            // _isConnected is cleared.
            Report(_isConnected
                ? "Realtime stream timed out. Reconnecting..."
                : "ESP32-S3 is reachable but no realtime input arrived. Retrying discovery/runtime start...");
            _board = null;
            _isConnected = false;

            // An old discovery reply would pass for the board's return, and the unacknowledged start would end the session.
            handshake.DiscardLateReplies();
        }
    }

    private double SecondsSince(long timestamp) => time.GetElapsedTime(timestamp).TotalSeconds;

    private void Report(string status) => _state.QueueStatus(session, status);
}
