using System.Numerics;
using Tarvix.Quest;

namespace Tarvix.BoardSimulator;

/// <summary>The Bluetooth gamepad at one moment. Sticks run from -1 to 1 with y up, triggers from 0 to 1.</summary>
/// <param name="Buttons">Output button j is bit j.</param>
/// <param name="Hat">0 is up and the positions run clockwise to 7; 8 is centred.</param>
public readonly record struct GamepadOutput(
    Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger, uint Buttons, byte Hat)
{
    /// <summary>Sticks centred, triggers released, no button pressed and the hat centred: the gamepad outside Bluetooth mode.</summary>
    public static GamepadOutput Neutral => default(GamepadOutput) with { Hat = TarvixQuestFrame.HatCentered };

    /// <summary>Whether an output button, 0..31, is pressed; false for any other number.</summary>
    public bool IsPressed(int button) => button is >= 0 and < TarvixQuestProtocol.QuestGamepadButtonCount && (Buttons >> button & 1) != 0;
}
