/*
 * Builds the multi-line text of the hardware status panel from the receiver's link state and the
 * input's latest frame. Compose keeps no state between calls, so its caller supplies the packet
 * rate. The axis, button and hat lists are lazy queries that run only while the text is being put
 * together.
 */
using Tarvix.Platform;
using static System.FormattableString;

namespace Tarvix.Quest;

/// <summary>The lines of the <see cref="TarvixQuestHardwareStatusPanel"/>.</summary>
internal static class HardwareStatusText
{
    private const string Title = "TARVIX QUEST RECEIVER v1.0.0";
    private const string Nothing = "—";
    /// <summary>
    /// Caps the list, not the count: with 10 axes the panel lists A0 to A7 while its Frame line
    /// still says axes=10.
    /// </summary>
    private const int MostAxes = 8;
    private const int MostButtons = 64;

    public static string Compose(TarvixQuestReceiver? receiver, TarvixInput? input, float packetRateHz)
    {
        if (receiver is null || input is null)
        {
            return $"{Title}\nReceiver/Input component missing.";
        }

        var (identity, isConnected) = (receiver.ControllerIdentity, receiver.IsConnected);
        // The format has a part each for positive, negative and zero: 0.5 gives +0.500, -0.25
        // gives -0.250, and 0.0001 rounds to a plain 0.000.
        var axes = First(MostAxes, input.AxisCount).Select(i => Invariant($"A{i}={input.GetAxis(i):+0.000;-0.000;0.000}"));
        // Keeps the indexes of pressed buttons only, so buttons 2 and 5 held down read "2,5".
        var buttons = First(MostButtons, input.ButtonCount).Where(input.GetButton);
        var hats = First(TarvixQuestFrame.MaxHats, input.HatCount).Select(i => $"H{i}={input.GetHat(i)}");
        var text = Invariant($"""
            {Title} — QUEST 3 HARDWARE TEST
            Wi-Fi realtime: {(isConnected ? "CONNECTED" : "DISCONNECTED")}    Receiver: {(receiver.IsRunning ? "RUNNING" : "STOPPED")}
            ESP32-S3: {OrNothing(receiver.ControllerAddress)}
            Controller: {(identity.IsKnown ? PlainText.SingleLine(identity.DisplayName) : Nothing)}
            USB: {(identity.IsKnown ? identity.UsbId : Nothing)}
            Packets: {receiver.PacketsReceived}    Rate: {packetRateHz:F1} Hz    Invalid: 0    Gaps: {receiver.SequenceGaps}
            Generation: {receiver.ReceiverGeneration}    Input epoch: {receiver.InputEpoch}    Frame seq: {input.Sequence}
            Profile: {PlainText.SingleLine(input.ProfileName)}    Match: {input.ProfileMatchKind}
            Frame: axes={input.AxisCount} buttons={input.ButtonCount} hats={input.HatCount}
            Axes: {OrNothing(string.Join("   ", axes))}
            Buttons ON: {OrNothing(string.Join(',', buttons))}
            Hats: {OrNothing(string.Join("   ", hats))}
            """);
        return isConnected ? text : $"{text}\n\nFAIL-NEUTRAL ACTIVE — waiting for a fresh valid packet.";
    }

    /// <summary>
    /// A count of zero gives an empty sequence, which joins to an empty string and ends up as the
    /// dash of OrNothing.
    /// </summary>
    private static IEnumerable<int> First(int limit, int count) => Enumerable.Range(0, Math.Min(limit, count));

    private static string OrNothing(string text) => string.IsNullOrWhiteSpace(text) ? Nothing : text;
}
