/*
 * Copies the simulated board's gamepad output to a virtual SDL gamepad. On each frame OnFrame asks
 * the board for its output: while there is some, Show writes the complete state, and when there is
 * none the gamepad is unplugged. OnDestroy removes the gamepad and then disposes the board.
 */
using Tarvix.BoardSimulator;
using Tarvix.Platform;
using Tarvix.Quest;

namespace Tarvix.Desktop;

/// <summary>Runs the simulated board beside the scene and, while the board is in Bluetooth mode, plugs it in as a gamepad.</summary>
internal sealed class SimulatedBoardDevice(INetwork network, TarvixMockControllerPreset preset) : Component
{
    /// <summary>The buttons behind the board's first outputs. A standard gamepad has no place for the others.</summary>
    private static readonly GamepadButton[] OutputButtons =
    [
        GamepadButton.South, GamepadButton.East, GamepadButton.West, GamepadButton.North,
        GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.Select, GamepadButton.Start,
        GamepadButton.LeftStick, GamepadButton.RightStick,
    ];

    private VirtualGamepad? _gamepad;

    public SimulatedBoard Board { get; } = new(network, preset);

    protected override void OnFrame()
    {
        if (Board.TryGetGamepadOutput(out var output))
        {
            // The gamepad is made on the first frame with output and then kept, so it stays
            // plugged in until the output stops.
            Show(_gamepad ??= new VirtualGamepad(SimulatedBoard.GamepadName), output);
        }
        else
        {
            Unplug();
        }
    }

    protected override void OnDestroy()
    {
        Unplug();
        Board.Dispose();
    }

    private static void Show(VirtualGamepad gamepad, in GamepadOutput output)
    {
        gamepad.Move(GamepadAxis.LeftStickX, output.LeftStick.X);
        gamepad.Move(GamepadAxis.LeftStickY, output.LeftStick.Y);
        gamepad.Move(GamepadAxis.RightStickX, output.RightStick.X);
        gamepad.Move(GamepadAxis.RightStickY, output.RightStick.Y);
        gamepad.Move(GamepadAxis.LeftTrigger, output.LeftTrigger);
        gamepad.Move(GamepadAxis.RightTrigger, output.RightTrigger);
        // Every button is written whether pressed or not, which is how releases get through. The
        // index is the board's output number: output 0 drives South.
        for (var i = 0; i < OutputButtons.Length; i++)
        {
            gamepad.Set(OutputButtons[i], output.IsPressed(i));
        }

        // The hat counts clockwise in eighths from 0 at the top, and a diagonal holds two buttons:
        // 1 is up and right, 7 is up and left. Any value outside 0..7 releases all four.
        gamepad.Set(GamepadButton.DpadUp, output.Hat is 7 or 0 or 1);
        gamepad.Set(GamepadButton.DpadRight, output.Hat is 1 or 2 or 3);
        gamepad.Set(GamepadButton.DpadDown, output.Hat is 3 or 4 or 5);
        gamepad.Set(GamepadButton.DpadLeft, output.Hat is 5 or 6 or 7);
    }

    /// <summary>
    /// Clearing the field lets the next output plug in a new gamepad, and lets this run on every
    /// frame without output.
    /// </summary>
    private void Unplug()
    {
        _gamepad?.Dispose();
        _gamepad = null;
    }
}
