/*
 * Plays the S3 on the loopback address so that the receiver can be tried without hardware. Run
 * opens a management socket and a sending socket, then blocks in Loop, which answers at most one
 * request per pass and sends synthetic frames while a runtime control request has streaming
 * switched on. Stop cancels the token that the sockets and the loop share. Nothing resets that
 * token or the ended flag, so an instance serves for one run.
 */
using System.Net;
using System.Net.Sockets;
using Tarvix.Platform;
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.Quest;

/// <summary>One run of the mock S3, from a start to a stop or an error.</summary>
internal sealed class MockWorker(TarvixQuestMockDevice device, HostServices host)
{
    private const int MinRateHz = 20;
    private const int MaxRateHz = 200;

    private static readonly UdpEndPoint StreamDestination = new(IPAddress.Loopback, InputPort);

    private readonly CancellationTokenSource _cts = new();
    private readonly long _start = host.Time.GetTimestamp();
    private readonly TarvixQuestFrame _frame = new();
    private readonly byte[] _packet = new byte[InputPacketSize];
    private volatile bool _hasEnded;
    private volatile bool _streaming;
    private long _packetsSent;

    public bool IsRunning => !_hasEnded && !IsStopped;

    public bool IsStopped => _cts.IsCancellationRequested;

    /// <summary>
    /// The streaming flag is not cleared when the run ends, so it counts only together with
    /// IsRunning.
    /// </summary>
    public bool IsStreaming => _streaming && IsRunning;

    public long PacketsSent => Interlocked.Read(ref _packetsSent);

    private TimeSpan Elapsed => host.Time.GetElapsedTime(_start);

    /// <summary>
    /// Only asks for the end: IsRunning turns false at once, while Run may still be closing its
    /// sockets.
    /// </summary>
    public void Stop() => _cts.Cancel();

    public void Run()
    {
        try
        {
            using var management = new LinkSocket(host.Network.Open(ManagementPort, reuseAddress: true, IPAddress.Loopback), _cts.Token);
            using var sender = new LinkSocket(host.Network.Open(), _cts.Token);
            Loop(management, sender);
        }
        catch (Exception exception)
        {
            // A stop can make a socket call fail, which is the normal way out and is not logged.
            // Other errors are logged and end the run without reaching the caller.
            if (!IsStopped && exception is not ObjectDisposedException)
            {
                var kind = exception is SocketException ? "UDP error" : "Error";
                host.Log.Error($"{TarvixQuestMockDevice.LogPrefix}{kind}: {exception.Message}");
            }
        }
        finally
        {
            _hasEnded = true;
        }
    }

    private void Loop(LinkSocket management, LinkSocket sender)
    {
        for (var next = TimeSpan.Zero; !IsStopped; Thread.Sleep(1))
        {
            // The zero timeout keeps an idle management port from holding up the stream.
            if (management.TryReceive(TimeSpan.Zero, out var request) && Answer(request.Packet) is { } reply)
            {
                management.Send(reply, request.Sender);
            }

            if (!_streaming)
            {
                // Keeps the due time at the present while idle, so the first frame goes out as
                // soon as streaming starts.
                next = Elapsed;
            }
            else if (Elapsed >= next)
            {
                // Counted from now, not from the missed due time, so a delay causes no burst of
                // late frames. The rate is read anew for each frame: 100 Hz gives 10 ms, and 500
                // is clamped to 200, or 5 ms.
                next = Elapsed + TimeSpan.FromSeconds(1) / Math.Clamp(device.StreamRateHz, MinRateHz, MaxRateHz);
                SendSyntheticFrame(sender);
            }
        }
    }

    private byte[]? Answer(ReadOnlySpan<byte> request)
    {
        if (TryParseRuntimeControl(request, out var start))
        {
            _streaming = start;
            return BuildRuntimeControlAck(start);
        }

        // A request of no known kind yields null, and Loop then sends no reply.
        return IsDiscoveryPacket(request) ? BuildDiscoveryResponse()
            : IsQuestControllerIdentityGet(request) ? BuildQuestControllerIdentityData(device.SimulatedIdentity)
            : null;
    }

    private void SendSyntheticFrame(LinkSocket sender)
    {
        var elapsed = Elapsed;
        var controller = device.ControllerOf(device.ControllerPreset);
        controller.Sample(_frame, elapsed.TotalSeconds, device.AnimateAxes, device.ToggleButtons, device.RotateHat);
        // The count rises only after a send, so the first frame is number 0 and a failed send uses
        // up no number.
        _frame.Sequence = (uint)PacketsSent;
        // Saturates at the largest uint, reached after about 71 minutes, and stays there.
        _frame.TimestampUs = uint.CreateSaturating(Math.Round(elapsed.TotalMicroseconds));
        InputPacket.Write(_packet, _frame);
        sender.Send(_packet, StreamDestination);
        Interlocked.Increment(ref _packetsSent);
    }
}
