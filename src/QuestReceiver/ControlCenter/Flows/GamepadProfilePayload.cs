/*
 * Lays a controller profile out as fixed little-endian bytes: a header with ids, revision, counts
 * and hat, then the axis records, then one source index per output button. Build asks
 * BluetoothOutput which source axis feeds each output, and the given delegate for the calibration
 * of that source. The offsets depend on each other: 12 + 6 × 11 = 78, where the buttons start, and
 * 78 + 32 = 110, the whole length.
 */
using System.Buffers.Binary;

namespace Tarvix.Quest;

/// <summary>Chooses the values of the 110-byte profile by which the S3 turns the USB controller into a Bluetooth gamepad.</summary>
internal static class GamepadProfilePayload
{
    private const int Length = TarvixQuestProtocol.QuestGamepadProfilePayloadSize;
    private const int AxesOffset = 12;
    private const int AxisRecordLength = 11;
    private const int ButtonsOffset = 78;
    private const int ButtonCount = 32;
    private const byte Unmapped = 0xFF;

    private const int LastSourceAxis = 15;
    private const int LastSourceButton = 127;
    private const int LastSourceHat = 3;

    public static byte[] Build(
        TarvixControllerIdentity identity, long revision, TarvixInputProfile profile, Func<int, TarvixAxisCalibration?> getAxisCalibration)
    {
        var passesThrough = BluetoothOutput.IsUnboundGeneric(profile);
        var payload = new byte[Length];
        BinaryPrimitives.WriteUInt16LittleEndian(payload, identity.VendorId);
        BinaryPrimitives.WriteUInt16LittleEndian(payload.AsSpan(2), identity.ProductId);
        BinaryPrimitives.WriteUInt32LittleEndian(payload.AsSpan(4), uint.CreateSaturating(revision));
        payload[8] = BluetoothOutput.AxisCount;
        payload[9] = ButtonCount;
        // The first hat alone counts. An index outside 0 to 3 moves to the nearer end, whereas an
        // axis source out of range becomes unmapped.
        payload[10] = profile.Hats is [{ } hat, ..] ? Clamp(hat.index, LastSourceHat) : passesThrough ? (byte)0 : Unmapped;

        for (var axis = 0; axis < BluetoothOutput.AxisCount; axis++)
        {
            var source = BluetoothOutput.ResolveBluetoothProfileSourceAxis(profile, axis);
            var isMapped = source is >= 0 and <= LastSourceAxis;
            var record = payload.AsSpan(AxesOffset + axis * AxisRecordLength, AxisRecordLength);
            record[0] = isMapped ? (byte)source : Unmapped;
            // The calibration is looked up by source axis, not by output axis. An unmapped axis,
            // or one without a calibration, still gets a full record from the defaults.
            WriteCalibration(record, (isMapped ? getAxisCalibration(source) : null) ?? new TarvixAxisCalibration());
        }

        // Output buttons go by position, whatever their names. A gap in a list that a game handed over maps nothing.
        var buttons = profile.Buttons;
        for (var button = 0; button < ButtonCount; button++)
        {
            // With 3 bound buttons, outputs 3 to 31 are unmapped. An empty list maps each output
            // to its own index for the unbound generic profile, and to nothing for others.
            payload[ButtonsOffset + button] = button < buttons.Length && buttons[button] is { } bound ? Clamp(bound.index, LastSourceButton)
                : buttons.Length == 0 && passesThrough ? (byte)button
                : Unmapped;
        }

        return payload;
    }

    private static void WriteCalibration(Span<byte> record, TarvixAxisCalibration calibration)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(record[1..], ushort.CreateSaturating(calibration.minRaw));
        BinaryPrimitives.WriteUInt16LittleEndian(record[3..], ushort.CreateSaturating(calibration.centerRaw));
        BinaryPrimitives.WriteUInt16LittleEndian(record[5..], ushort.CreateSaturating(calibration.maxRaw));
        // Bit 0 holds the inversion and the bits above it the curve: inverted with curve value 1
        // gives 1 | (1 << 1) = 3.
        record[7] = (byte)((calibration.invert ? 1 : 0) | (Clamp((int)calibration.responseCurve, (int)TarvixResponseCurve.SCurve) << 1));
        // Fractions become whole percents: 0.125 gives 12.5, which rounds to 12, and a deadzone of
        // 0.97 is held at 95.
        record[8] = ToPercent(calibration.deadzone, 95);
        record[9] = ToPercent(calibration.curveStrength, 100);
        record[10] = ToPercent(calibration.smoothingStrength, 100);
    }

    // In single precision, halves to even.
    private static byte ToPercent(float fraction, int max) => Clamp((int)MathF.Round(fraction * 100f), max);

    private static byte Clamp(int value, int max) => (byte)Math.Clamp(value, 0, max);
}
