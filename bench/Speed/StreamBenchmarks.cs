/*
 * Measures how long a frame takes from being sent until a game can read it, and how many bytes are
 * allocated on the way. For latency, MeasureRound sends numbered frames from a paced thread while
 * the calling thread polls for the latest number; its callers supply the send and the poll, so a
 * bare socket and the game are timed by the same code. For allocation, each frame is sent, stepped
 * and read on one thread, and the growth of the process-wide allocation counter is divided by the
 * number of frames.
 */
using System.Net;
using System.Net.Sockets;

namespace Tarvix.Bench;

/// <summary>The way of a frame from the socket to a game: how long it takes and what it leaves behind.</summary>
internal static class StreamBenchmarks
{
    private const int Rate = 125;
    private const int StrayRate = 5000;
    private const int WarmUpRounds = 5;
    private const int Rounds = 50;
    /// <summary>
    /// 125 / 5 = 25 frames, so a round streams for 200 ms.
    /// </summary>
    private const int FramesPerRound = Rate / 5;
    /// <summary>
    /// 5000 * 25 / 125 = 1000 strays, which last the same 200 ms as the frames.
    /// </summary>
    private const int StraysPerRound = StrayRate * FramesPerRound / Rate;
    /// <summary>
    /// The raw axis value between one frame number and the next. The last frame of a round carries
    /// 25 * 400 = 10000, well within a ushort.
    /// </summary>
    private const int RawStep = 400;

    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(10);

    public static void Latency(Report report)
    {
        using var game = new Game();
        using var board = new FrameSender(game.Host.Network);
        using var stranger = new FrameSender(game.Host.Network, IPAddress.Parse("127.0.0.2"));
        List<double> bare = [], quiet = [], noisy = [];

        // The cores that a round's threads land on can treble its figure, so the three take turns in many short rounds.
        var gaps = 0L;
        // Rounds -5 to -1 warm the code up; their latencies are dropped, but their sequence gaps
        // still count.
        for (var round = -WarmUpRounds; round < Rounds; round++)
        {
            var bareRound = MeasureBareSocket();
            board.Connect(game);
            // The tuple is evaluated from left to right, so the gaps are read before the quiet
            // round and the difference below covers both rounds.
            var (gapsBefore, quietRound) = (game.Receiver.SequenceGaps, MeasureGame(game, board));
            // Every second stray lacks its first byte. Their axis value would read as frame 164,
            // beyond any that MeasureRound accepts. Leaving the loop body joins this thread, so no
            // stray runs into the next bare or quiet round.
            using var strays = new PacedThread(StraysPerRound, StrayRate, i => stranger.Send(stranger.Next(ushort.MaxValue)[(i % 2)..]));
            var noisyRound = MeasureGame(game, board);
            gaps += game.Receiver.SequenceGaps - gapsBefore;
            if (round >= 0)
            {
                bare.AddRange(bareRound);
                quiet.AddRange(quietRound);
                noisy.AddRange(noisyRound);
            }
        }

        report.Ratio("frame sent until GetAxis returns it, median", quiet.Median(), bare.Median(), "µs", "bare socket", limit: 1.5);
        report.Ratio($"the same among {StrayRate} strays a second", noisy.Median(), quiet.Median(), "µs", "quiet", limit: 2);
        report.Check(gaps == 0, $"sequence gaps: {gaps}");
    }

    public static void Allocation(Report report)
    {
        const int Frames = 3 * Rate;
        using var game = new Game();
        using var board = new FrameSender(game.Host.Network);
        board.Connect(game);
        // Each axis gets a full calibration, every other one inverted, so that the reads below
        // include that work.
        for (var axis = 0; axis < TarvixQuestFrame.MaxAxes; axis++)
        {
            game.Input.SetAxisCalibration(axis, 500, 30000, 65000, invert: axis % 2 == 0, 0.05f, TarvixResponseCurve.Expo, 0.5f, 0.5f);
        }

        var ours = BytesPerFrame(frame =>
        {
            board.Send(board.Next((ushort)(frame * 100)));
            // Steps until the input shows another sequence number, or gives up after ten seconds.
            for (var (before, start) = (game.Input.Sequence, Stopwatch.GetTimestamp()); game.Input.Sequence == before && IsInTime(start);)
            {
                game.Host.Scene.Step();
            }

            for (var axis = 0; axis < TarvixQuestFrame.MaxAxes; axis++)
            {
                game.Input.GetAxis(axis);
            }
        });

        using var client = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var self = (IPEndPoint)client.Client.LocalEndPoint!;
        // The same packet through UdpClient, for comparison only; the check does not judge it.
        var usual = BytesPerFrame(_ =>
        {
            IPEndPoint? sender = null;
            client.Send(board.Next(0), self);
            client.Receive(ref sender);
        });

        report.Check(
            ours == 0,
            $"allocated per frame, socket to 16 calibrated axes, all threads: {ours:0.##} bytes; UdpClient: {usual:F0} bytes");

        // Runs one second of warm-up under negative numbers, then reads the counter just before
        // frame 0. Dividing as a double keeps small leaks visible: one object of 24 bytes in 375
        // frames gives 0.064, which fails the check for zero.
        static double BytesPerFrame(Action<int> frame)
        {
            var before = 0L;
            for (var i = -Rate; i < Frames; i++)
            {
                before = i == 0 ? GC.GetTotalAllocatedBytes(precise: true) : before;
                frame(i);
                Thread.Sleep(1000 / Rate);
            }

            return (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)Frames;
        }
    }

    private static bool IsInTime(long start) => Stopwatch.GetElapsedTime(start) < RoundLimit;

    private static List<double> MeasureGame(Game game, FrameSender board) => MeasureRound(board, board.Send, () =>
    {
        game.Host.Scene.Step();
        // Turns the axis from -1…1 back into its raw value and then into the frame number: raw
        // 1200 reads as -0.963 and gives 3. A centred axis gives 82, which MeasureRound ignores as
        // out of range.
        return (int)MathF.Round((game.Input.GetAxis(0) + 1f) / 2f * ushort.MaxValue / RawStep);
    });

    private static List<double> MeasureBareSocket()
    {
        using var receiving = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        receiving.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Should a datagram be lost, Receive throws after ten seconds, so the Join below cannot
        // wait for ever.
        receiving.ReceiveTimeout = (int)RoundLimit.TotalMilliseconds;

        var network = new LoopbackNetwork();
        // Only builds the packets here; they leave through the socket opened below.
        using var frames = new FrameSender(network);
        using var sending = network.Open();
        var destination = new UdpEndPoint(IPAddress.Loopback, ((IPEndPoint)receiving.LocalEndPoint!).Port);

        var latest = 0;
        var worker = new Thread(() =>
        {
            Span<byte> buffer = stackalloc byte[TarvixQuestProtocol.InputPacketSize];
            // Numbers the datagrams by arrival without reading them, which equals the frame number
            // as long as none is lost or overtaken.
            for (var frame = 1; frame <= FramesPerRound; frame++)
            {
                receiving.Receive(buffer);
                Volatile.Write(ref latest, frame);
            }
        });
        worker.Start();
        var latencies = MeasureRound(frames, packet => sending.Send(packet, destination), () => Volatile.Read(ref latest));
        worker.Join();
        return latencies;
    }

    /// <summary>Streams frames 1, 2, … while this thread polls flat out for the number of the latest; gives microseconds.</summary>
    private static List<double> MeasureRound(FrameSender frames, Action<ReadOnlySpan<byte>> send, Func<int> poll)
    {
        // One slot more than there are frames, since they count from 1. Zero means not sent yet.
        var (sentAt, latencies) = (new long[FramesPerRound + 1], new List<double>(FramesPerRound));
        // Disposal joins the sender, so the method returns only after the last frame has been
        // sent, even if polling gave up early.
        using var sender = new PacedThread(FramesPerRound, Rate, i =>
        {
            var packet = frames.Next((ushort)((i + 1) * RawStep));
            // Stamped before the send, so that the poller cannot see a frame whose time is still
            // missing.
            Volatile.Write(ref sentAt[i + 1], Stopwatch.GetTimestamp());
            send(packet);
        });

        for (var (seen, start) = (0, Stopwatch.GetTimestamp()); seen < FramesPerRound && IsInTime(start);)
        {
            // The upper bound protects the index. The test for a time rejects a value left from an
            // earlier round: a 25 still on the axis has no time yet, and taking it would end the
            // round at once. Frames that the poll skips give no sample.
            if (poll() is var frame and <= FramesPerRound && frame > seen && Volatile.Read(ref sentAt[frame]) is > 0 and var sent)
            {
                latencies.Add(Stopwatch.GetElapsedTime(sent).TotalMicroseconds);
                seen = frame;
            }
        }

        return latencies;
    }
}
