/*
 * Looks up, for each gamepad output, the controller source that a byte profile names. The
 * constructor decodes the axis records once, while Map reads the button and hat sources from the
 * profile on each call. Smoothing state is kept per output axis between calls, so a mapper should
 * see the frames of one controller in order.
 */
using System.Buffers.Binary;
using Tarvix.InputCore;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.BoardSimulator;

/// <summary>Maps and calibrates the controller's frames into gamepad output, as a 110-byte gamepad profile says.</summary>
internal sealed class GamepadMapper
{
    private const int AxisCountAt = 8;
    private const int ButtonCountAt = 9;
    private const int HatSourceAt = 10;
    private const int AxesAt = 12;
    /// <summary>
    /// Six records of 11 bytes put the button sources at 12 + 66 = 78; one byte for each of 32
    /// buttons then ends the profile at 110.
    /// </summary>
    private const int ButtonSourcesAt = AxesAt + QuestGamepadAxisCount * QuestGamepadAxisWireSize;
    private const byte DefaultDeadzonePercent = 3;

    private readonly byte[] _profile;
    private readonly (AxisTuning Tuning, AxisSmoothingState Smoothing)[] _axes;

    public GamepadMapper(byte[] profile)
    {
        // Not copied: a later change to the array would reach the buttons and the hat, but not the
        // axes decoded below.
        _profile = profile;
        var records = profile[AxesAt..ButtonSourcesAt].Chunk(QuestGamepadAxisWireSize);
        _axes = [.. records.Select(record => (ReadAxis(record), new AxisSmoothingState()))];
    }

    /// <summary>The profile of a controller for which none was pushed: every control goes to the output of its own number.</summary>
    public static byte[] PassThroughProfile(ushort vendorId, ushort productId)
    {
        var profile = new byte[QuestGamepadProfilePayloadSize];
        IdentityBody.WriteIds(vendorId, productId).CopyTo(profile, 0);
        (profile[AxisCountAt], profile[ButtonCountAt]) = (QuestGamepadAxisCount, QuestGamepadButtonCount);
        for (byte axis = 0; axis < QuestGamepadAxisCount; axis++)
        {
            // Little-endian minimum 0, centre 0x8000 (32768) and maximum 0xFFFF (65535), with no
            // flags, curve strength or smoothing.
            ReadOnlySpan<byte> fullRange = [axis, 0x00, 0x00, 0x00, 0x80, 0xFF, 0xFF, 0, DefaultDeadzonePercent, 0, 0];
            fullRange.CopyTo(profile.AsSpan(AxesAt + axis * QuestGamepadAxisWireSize));
        }

        for (byte button = 0; button < QuestGamepadButtonCount; button++)
        {
            profile[ButtonSourcesAt + button] = button;
        }

        return profile;
    }

    /// <summary>Takes one step of smoothing, so call it once per frame. A source that the frame does not report is at rest.</summary>
    public GamepadOutput Map(TarvixQuestFrame frame)
    {
        var buttons = 0u;
        for (var button = 0; button < QuestGamepadButtonCount; button++)
        {
            buttons |= frame.GetButton(_profile[ButtonSourcesAt + button]) ? 1u << button : 0;
        }

        var hat = Math.Min(frame.GetHat(_profile[HatSourceAt]), TarvixQuestFrame.HatCentered);
        return new GamepadOutput(new(Stick(0), Stick(1)), new(Stick(2), Stick(3)), Trigger(4), Trigger(5), buttons, hat);

        float Stick(int output) => Calibrate(frame, output) ?? 0;

        // Maps -1..1 to 0..1, so 0 gives 0.5. A missing source stays null through the arithmetic
        // and ends at 0; replacing null earlier would half-press the trigger.
        float Trigger(int output) => (Calibrate(frame, output) + 1) / 2 ?? 0;
    }

    /// <summary>
    /// Byte 7 packs two settings: 5 (binary 101) means inverted with response curve 2.
    /// </summary>
    private static AxisTuning ReadAxis(ReadOnlySpan<byte> record) => new()
    {
        AxisIndex = record[0],
        MinRaw = BinaryPrimitives.ReadUInt16LittleEndian(record[1..]),
        CenterRaw = BinaryPrimitives.ReadUInt16LittleEndian(record[3..]),
        MaxRaw = BinaryPrimitives.ReadUInt16LittleEndian(record[5..]),
        Invert = (record[7] & 1) != 0,
        ResponseCurve = (InputResponseCurve)(record[7] >> 1 & 0b11),
        Deadzone = record[8] / 100f,
        CurveStrength = record[9] / 100f,
        SmoothingStrength = record[10] / 100f,
    };

    /// <summary>
    /// Null when the frame has no such axis; the smoothing state is then left as it was.
    /// </summary>
    private float? Calibrate(TarvixQuestFrame frame, int output)
    {
        var (tuning, smoothing) = _axes[output];
        return tuning.AxisIndex < frame.AxisCount
            ? smoothing.Apply(AxisProcessor.Apply(frame.GetAxisRaw(tuning.AxisIndex), tuning), tuning.SmoothingStrength)
            : null;
    }
}
