namespace Tarvix.Bench;

/// <summary>Floods the live receiver and the coordinator's exchanges with datagrams that are not valid.</summary>
internal static class JunkDrill
{
    private const int Datagrams = 1_000_000;

    // Few enough for the socket's buffer, so that the system drops none before they are read.
    private const int Burst = 100;

    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public static void Run(Report report, Random random)
    {
        FloodReceiver(report, new Junk(random));
        FloodCoordinator(report, new Junk(random));
    }

    private static void FloodReceiver(Report report, Junk junk)
    {
        using var game = new Game();
        using var board = new FrameSender(game.Host.Network);
        board.Connect(game);
        var (sent, wrongReads, packetsBefore, clock) = (0, 0, game.Receiver.PacketsReceived, Stopwatch.StartNew());

        // The junk comes from the board's own socket, and a valid frame after each burst tells when it has been read.
        for (; sent < Datagrams && clock.Elapsed < Limit; sent += Burst)
        {
            for (var i = 0; i < Burst; i++)
            {
                board.Send(junk.Next());
            }

            var before = game.Input.Sequence;
            board.Send(board.Next(0));
            do
            {
                game.Host.Scene.Step();
                wrongReads += game.Input.GetAxisRaw(0) != 0 || game.Input.GetButton(0) ? 1 : 0;
            }
            while (game.Input.Sequence == before && clock.Elapsed < Limit);
        }

        var taken = game.Receiver.PacketsReceived - packetsBefore - sent / Burst;
        var exceptions = game.Host.TakeLoggedExceptions().Count;
        report.Check(
            sent == Datagrams && (taken, wrongReads, exceptions) == (0, 0, 0) && game.Receiver.IsConnected,
            $"{sent:N0} at the receiver: {taken} taken for frames, {wrongReads} wrong values read, {exceptions} exceptions");
    }

    private static void FloodCoordinator(Report report, Junk junk)
    {
        var coordinator = new TarvixQuestTransportCoordinator { ManagementTimeoutMs = 5 };
        using var game = new Game(coordinator);
        using var socket = game.Host.Network.Open(TarvixQuestProtocol.ManagementPort);
        var clock = Stopwatch.StartNew();
        var board = Task.Factory.StartNew(() => AnswerWithJunk(socket, junk, clock), TaskCreationOptions.LongRunning);

        // The exchanges are called directly because the coordinator itself would start no push toward such a board.
        var (exchanges, rounds, believed) = (coordinator.CreateExchanges(), 0, 0);
        for (; !board.IsCompleted; rounds++)
        {
            coordinator.SelectBluetoothHid();
            game.Host.Step();
            object?[] outcomes =
            [
                exchanges.ReadStatus(),
                exchanges.SetBleOutput(TarvixQuestTransportCoordinator.BleOutputProfile.SplitRudderThrottle),
                exchanges.PushProfile(new byte[TarvixQuestProtocol.QuestGamepadProfilePayloadSize]),
            ];
            believed += outcomes.Count(outcome => outcome is not null) + (coordinator.S3Connected ? 1 : 0);
        }

        var exceptions = game.Host.TakeLoggedExceptions().Count;
        report.Check(
            board.Result >= Datagrams && (believed, exceptions) == (0, 0),
            $"{board.Result:N0} in answer to {rounds} rounds of all four exchanges: {believed} believed, {exceptions} exceptions");
    }

    /// <summary>Lets itself be found, after a burst of junk, and answers every other request with one more piece.</summary>
    private static int AnswerWithJunk(UdpSocket socket, Junk junk, Stopwatch clock)
    {
        var (buffer, sent) = (new byte[Datagram.BufferSize], 0);
        while (sent < Datagrams && clock.Elapsed < Limit)
        {
            if (socket.TryReceive(buffer, TimeSpan.FromSeconds(1), out var length, out var sender))
            {
                var isDiscovery = TarvixQuestProtocol.IsDiscoveryPacket(buffer.AsSpan(0, length));
                for (var end = sent + (isDiscovery ? Burst : 1); sent < end; sent++)
                {
                    socket.Send(junk.Next(), sender);
                }

                if (isDiscovery)
                {
                    socket.Send(TarvixQuestProtocol.BuildDiscoveryResponse(), sender);
                }
            }
        }

        return sent;
    }
}
