using Tarvix.BoardSimulator;

namespace Tarvix.Bench;

/// <summary>Streams and pushes profiles over a network that loses a fifth of everything, to a board that keeps restarting.</summary>
internal static class LossDrill
{
    private const double Loss = 0.2;
    private const int Restarts = 20;

    // The worker looks at the clock between receives of 60 ms, and the reader needs a frame of its own.
    private const double NoticingSeconds = 0.15;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static void Run(Report report, Random random)
    {
        var coordinator = new TarvixQuestTransportCoordinator();
        using var game = new Game(coordinator);
        using var board = new SimulatedBoard(game.Host.Network);
        board.HoldInput([ushort.MaxValue]);
        board.Faults.LoseDatagrams(Loss, random.Next());

        var payload = new byte[TarvixQuestProtocol.QuestGamepadProfilePayloadSize];
        int pushes = 0, verified = 0, falselyVerified = 0;
        List<double> toNeutral = [], toLive = [];
        SecondsUntil(1f);
        for (var restart = 0; restart < Restarts; restart++)
        {
            board.Restart();
            toNeutral.Add(SecondsUntil(0f));
            toLive.Add(SecondsUntil(1f));
        }

        var timeout = game.Receiver.DisconnectTimeoutSeconds;
        report.Check(
            toNeutral.Max() <= timeout + NoticingSeconds,
            $"{Restarts} restarts: neutral after {toNeutral.Max():F2} s at most; the time-out is {timeout} s");
        report.Check(
            double.IsFinite(toLive.Max()),
            $"back by itself after {toLive.Median():F1} s in the median and {toLive.Max():F1} s at most");
        report.Check(
            verified > 0 && falselyVerified == 0,
            $"{pushes} pushes, {verified} called verified, {falselyVerified} of them wrongly");

        double SecondsUntil(float value)
        {
            for (var clock = Stopwatch.StartNew(); clock.Elapsed < Limit; KeepPushing())
            {
                Thread.Sleep(5);
                game.Host.Step(0.005);
                if (game.Input.GetAxis(0) == value)
                {
                    return clock.Elapsed.TotalSeconds;
                }
            }

            return double.PositiveInfinity;
        }

        // Every push is another profile, and one in four meets a board that reads it back wrong.
        void KeepPushing()
        {
            if (coordinator.GamepadProfileSyncPending)
            {
                return;
            }

            if (coordinator.LastGamepadProfileSyncSucceeded)
            {
                verified++;
                falselyVerified += board.Faults.WrongReadBack || !payload.SequenceEqual(board.GetStoredProfile(0, 0)) ? 1 : 0;
            }

            random.NextBytes(payload.AsSpan(4));
            board.Faults.WrongReadBack = random.Next(4) == 0;
            pushes += coordinator.PushAndVerifyGamepadProfile(payload) ? 1 : 0;
        }
    }
}
