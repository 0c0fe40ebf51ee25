/*
 * Plays a whole session of a game against a simulated board and the headless host. The game
 * connects, captures a calibration while the axes move, saves it, and must read the same values
 * after a restart. At last the board falls silent and the inputs must go back to rest. The local
 * functions work on the current input, so it has to be reassigned after the restart before they
 * are used.
 */
using Tarvix.BoardSimulator;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class GameOnABoardTests
{
    private const int ThrottleAxis = 3;
    private const int UnboundAxis = 5;

    [Fact]
    public void A_game_calibrates_saves_and_reads_the_same_after_a_restart_until_the_stream_is_lost()
    {
        using var host = new HeadlessHost();
        using var board = new SimulatedBoard(host.Network, TarvixMockControllerPreset.GenericHotas);
        var input = StartGame();
        Assert.True(input.SetAxisBinding(UnboundAxis, "Dial", 0));

        // The axes rest at 30000 when the capture begins, then visit 10000 and 50000 as their
        // ends.
        MoveEveryAxisTo(30000);
        Assert.True(input.BeginCalibrationCapture());
        MoveEveryAxisTo(10000);
        MoveEveryAxisTo(50000);
        Assert.True(input.SetAxisDeadzone("Throttle", 0) && input.SetAxisResponseCurve("Throttle", TarvixResponseCurve.Expo, 1));
        Assert.True(input.SetAxisDeadzone(UnboundAxis, 0) && input.SetAxisInvert(UnboundAxis, true));
        Assert.True(input.EndCalibrationCapture(save: true));
        MoveEveryAxisTo(40000);
        AssertCalibrated();

        host.Restart();
        input = StartGame();
        MoveEveryAxisTo(40000);
        AssertCalibrated();

        board.Faults.Silent = true;
        host.WaitUntil(() => !input.IsConnected);
        // At rest an axis reads 0, which is 0.5 on the scale from 0 to 1.
        Assert.Equal((0f, 0.5f, false), (input.GetAxis("Throttle"), input.GetAxis01("Throttle"), input.GetButton("Trigger")));

        TarvixInput StartGame()
        {
            var game = host.Scene.CreateObject("Game");
            game.Add<TarvixQuestReceiver>();
            var added = game.Add<TarvixInput>();
            host.WaitUntil(() => added.HasAxis("Throttle"));
            return added;
        }

        void MoveEveryAxisTo(ushort raw)
        {
            board.HoldInput([.. Enumerable.Repeat(raw, UnboundAxis + 1)], buttons: 1);
            host.WaitUntil(() => input.GetAxisRaw(ThrottleAxis) == raw);
        }

        // 40000 lies halfway between 30000 and 50000, so it reads 0.5 before shaping. The full
        // expo curve makes that 0.0625, and the inverted axis without a curve gives -0.5.
        void AssertCalibrated()
        {
            Assert.Equal((0.0625f, -0.5f, true), (input.GetAxis("Throttle"), input.GetAxis(UnboundAxis), input.GetButton("Trigger")));
            Assert.Equal(("ACTIVE — SAVED", 1), (input.OverrideStatus, input.UnifiedProfileRevision));
        }
    }
}
