using System.Text;
using CsCheck;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.Tests;

public sealed class ProtocolTests
{
    private static readonly TarvixControllerIdentity Remote = new(0x2CA3, 0x1020, "DJI", "C5");
    private static readonly byte[] Stream = BuildInputPacket(0x04030201, 0x08070605, [0x1122, 0xFFFF, 3], 5, [0x81, 2, 7], 2, [3, 5], 1);

    [Fact]
    public void Messages_have_the_bytes_that_a_real_board_expects()
    {
        (string Expected, byte[] Actual)[] vectors =
        [
            ("55430101", DiscoveryPacket.ToArray()),
            ("55430102", BuildDiscoveryResponse()),
            ("5543013BA07F", BuildQuestControllerIdentityGet()),
            ("5543013351B944", BuildQuestTransportStatusRequest()),
            ("5543011A0151A986", BuildRuntimeControl(true)),
            ("5543011A0051A816", BuildRuntimeControl(false)),
            ("554301211A01D287", BuildRuntimeControlAck(true)),
            ("554301310079D8", BuildQuestTransportSet(0)),
            ("5543013101B818", BuildQuestTransportSet(1)),
            ("5543013102F819", BuildQuestTransportSet(2)),
            ("55430139007E18", BuildQuestBleOutputProfileSet(0)),
            ("5543013901BFD8", BuildQuestBleOutputProfileSet(1)),
            ("5543013902FFD9", BuildQuestBleOutputProfileSet(2)),
        ];

        Assert.All(vectors, vector => Assert.Equal(vector.Expected, Convert.ToHexString(vector.Actual)));
        Assert.Equal(Sealed("37 A32C 2010"), BuildQuestGamepadProfileGet(0x2CA3, 0x1020));
        Assert.Equal(Sealed("35" + new string('A', 220)), BuildQuestGamepadProfileSet([.. Enumerable.Repeat((byte)0xAA, 110)]));
        Assert.Equal(Sealed("3C A32C 2010 03 02 444A49 4335"), BuildQuestControllerIdentityData(Remote));
        var (axes, buttons) = ("2211FFFF0300".PadRight(64, '0'), "8102".PadRight(32, '0'));
        Assert.Equal(Sealed($"11 01020304 05060708 05 02 01 00 {axes} {buttons} 03000000"), Stream);
        Assert.Equal((0x4B37, 0xFFFF), (Crc16("-123456789"u8, 1, 9), Crc16([], 0, -1)));
    }

    [Fact]
    public void Builders_refuse_mistakes_and_cut_what_does_not_fit()
    {
        Assert.Throws<ArgumentOutOfRangeException>("mode", () => BuildQuestTransportSet(3));
        Assert.Throws<ArgumentOutOfRangeException>("profile", () => BuildQuestBleOutputProfileSet(3));
        Assert.Throws<ArgumentNullException>("buttons", () => BuildInputPacket(0, 0, [], 0, null!, 0, null!, 0));
        Assert.All([null, new byte[109], new byte[111]], payload => Assert.StartsWith(
            "Quest gamepad profile payload must be exactly 110 bytes.",
            Assert.Throws<ArgumentException>("payload", () => BuildQuestGamepadProfileSet(payload)).Message));

        Assert.Equal([16, 0, 4], BuildInputPacket(0, 0, new ushort[50], 40, [], -1, [], 9)[12..15]);
        Assert.Equal((63, 0), (GetIdentityBytes(new string('x', 70)).Length, GetIdentityBytes("  ").Length));
    }

    [Fact]
    public void A_frame_replaces_all_of_the_previous_one_and_reads_neutral_beyond_its_counts()
    {
        var frame = FullFrame();

        Assert.True(TryParseInput(Stream, frame));

        Assert.Equal((0x04030201u, 0x08070605u), (frame.Sequence, frame.TimestampUs));
        Assert.Equal([0x1122, 0xFFFF, 3, .. new ushort[13]], frame.Axes);
        Assert.Equal([0x81, 2, .. new byte[14]], frame.Buttons);
        Assert.Equal([3, 8, 8, 8], frame.Hats);
        Assert.Equal([0, 7, 9], Enumerable.Range(-1, 200).Where(frame.GetButton));
        Assert.Equal([0x8000, 0, 0x8000, 0x8000], new[] { -1, 4, 5, 16 }.Select(frame.GetAxisRaw));
        Assert.Equal([8, 3, 8], new[] { -1, 0, 1 }.Select(frame.GetHat));
        Assert.Equal((1f, -1f, 1 / 65536f), (frame.GetAxis(1), frame.GetAxis(4), frame.GetAxis(5)));
    }

    [Theory]
    [InlineData(12, 17)]
    [InlineData(13, 17)]
    [InlineData(14, 5)]
    [InlineData(15, 1)]
    public void A_frame_with_a_good_checksum_but_an_impossible_field_is_refused(int offset, byte value)
    {
        byte[] packet = [.. Stream];
        packet[offset] = value;
        Datagram.Seal(packet, Input);

        Assert.False(TryParseInput(packet, new TarvixQuestFrame()));
    }

    [Theory]
    [InlineData("", "Unknown controller")]
    [InlineData("A32C 2010 03 02 444A49 4335", "DJI C5")]
    [InlineData("0000 0000 00 03 204335", "C5")]
    [InlineData("A32C 2010 03 00 444A49", "DJI")]
    [InlineData("A32C 2010 00", null)]
    [InlineData("A32C 2010 03 02 444A49 43", null)]
    [InlineData("A32C 2010 03 02 444A49 433535", null)]
    public void A_discovery_reply_is_short_or_exactly_as_long_as_it_says(string body, string? name)
    {
        Assert.Equal(name is not null, TryParseDiscoveryResponse(Hex("55430102" + body), out var identity));
        Assert.Equal(name ?? "Unknown controller", identity.DisplayName);
    }

    [Fact]
    public void An_identity_needs_an_id_and_texts_of_at_most_63_bytes()
    {
        Assert.True(TryParseQuestControllerIdentityData(BuildQuestControllerIdentityData(Remote), out var identity));
        Assert.True(identity.SameAs(Remote));
        Assert.False(identity.SameAs(new(0x2CA3, 0x1020, "DJI", "c5")));
        Assert.Equal("VID 0x2CA3 / PID 0x1020", identity.UsbId);

        Assert.True(TryParseQuestControllerIdentityData(BuildQuestControllerIdentityData(new(0, 0, "DJI", "C5")), out identity));
        Assert.False(identity.IsKnown);
        Assert.False(IsDiscoveryResponse([.. Hex("55430102 A32C 2010 40 00"), .. Encoding.ASCII.GetBytes(new string('x', 64))]));
    }

    [Theory]
    [InlineData("01 8A", true, 1, true, true, 0)]
    [InlineData("00 E5", true, 0, false, false, 2)]
    [InlineData("02 B0", true, 2, false, false, 0)]
    [InlineData("01 3A", false, 2, false, false, 0)]
    [InlineData("03 8A", false, 2, false, false, 0)]
    public void A_status_needs_its_top_bit_and_a_defined_mode(string body, bool valid, byte mode, bool ble, bool udp, byte profile)
    {
        var parsed = TryParseQuestTransportStatus(Sealed("34" + body), out var wire, out var hasHost, out var streams, out var output);

        Assert.Equal((valid, mode, ble, udp, profile), (parsed, wire, hasHost, streams, output));
    }

    [Fact]
    public void Short_replies_give_their_fields_or_their_defaults()
    {
        Assert.Equal((true, 1, true), (TryParseQuestTransportResponse(Sealed("32 01 07"), out var value, out var yes), value, yes));
        Assert.Equal((false, 2, false), (TryParseQuestTransportResponse(Sealed("32 03 01"), out value, out yes), value, yes));
        Assert.Equal((true, 2, false), (TryParseQuestBleOutputProfileResponse(Sealed("3A 02 00"), out value, out yes), value, yes));
        Assert.Equal((false, 0, false), (TryParseQuestBleOutputProfileResponse(Sealed("3A 03 01"), out value, out yes), value, yes));
        Assert.Equal((true, 9, false), (TryParseQuestGamepadProfileResponse(Sealed("36 00 09"), out yes, out value), value, yes));
        Assert.Equal((false, 255, false), (TryParseQuestGamepadProfileResponse(null, out yes, out value), value, yes));
        Assert.Equal((true, true), (TryParseQuestSimpleAck(Sealed("44 01"), 0x44, out yes), yes));
        Assert.Equal((false, false), (TryParseQuestSimpleAck(Sealed("44 01"), 0x45, out yes), yes));
        Assert.False(TryParseRuntimeControlAck(BuildRuntimeControlAck(false), expectedStart: true));
    }

    [Fact]
    public void Runtime_control_is_taken_with_the_origin_tag_without_it_and_padded()
    {
        Assert.All([Sealed("1A 01 51"), Sealed("1A 01"), [.. Sealed("1A 01"), 0xEE]], packet =>
            Assert.True(TryParseRuntimeControl(packet, out var start) && start));
        Assert.All([Sealed("1A 02 51"), Sealed("1A 01 52"), Sealed("1A 01 51 00")], packet =>
            Assert.False(TryParseRuntimeControl(packet, out _)));
    }

    [Fact]
    public void No_datagram_makes_a_parser_throw_or_touches_the_frame_when_it_fails()
    {
        byte[][] valid =
        [
            Stream, BuildQuestControllerIdentityData(Remote), BuildRuntimeControl(true), BuildRuntimeControlAck(true), Sealed("32 01 01"),
            Sealed("34 01 8A"), Sealed("36 01 00"), Sealed("3A 01 01"), Sealed("38" + new string('0', 220)),
            Hex("55430102 A32C 2010 00 01 43"),
        ];
        var originals = Gen.Int[0, valid.Length - 1].Select(index => valid[index]);
        var growths = Gen.OneOf(Gen.Const(0), Gen.Int[-12, 3]);
        var damaged = Gen.Select(originals, growths, Gen.Select(Gen.Int[0, 200], Gen.Byte).Array[0, 3], Gen.Bool, Damage);
        var before = Contents(FullFrame());

        Gen.OneOf(damaged, Gen.Byte.Array[0, 150]).Sample(iter: 30_000, threads: 1, assert: packet =>
        {
            TryParseDiscoveryResponse(packet, out _);
            TryParseQuestControllerIdentityData(packet, out _);
            TryParseRuntimeControlAck(packet, true);
            TryParseQuestTransportResponse(packet, out _, out _);
            TryParseQuestTransportStatus(packet, out _, out _, out _, out _);
            TryParseQuestBleOutputProfileResponse(packet, out _, out _);
            TryParseQuestGamepadProfileResponse(packet, out _, out _);
            TryParseQuestSimpleAck(packet, Input, out _);
            TryParseRuntimeControl(packet, out _);
            IsQuestControllerIdentityGet(packet);
            Assert.Equal(TryParseQuestGamepadProfileData(packet, out var payload) ? 110 : 0, payload.Length);

            var frame = FullFrame();
            Assert.True(TryParseInput(packet, frame) || Contents(frame).SequenceEqual(before));
        });

        // Half of the damaged datagrams get a good checksum again, or the checks behind it would never be reached.
        static byte[] Damage(byte[] original, int growth, (int At, byte Value)[] changes, bool reseal)
        {
            byte[] packet = [.. original];
            foreach (var (at, value) in changes)
            {
                packet[at % packet.Length] = value;
            }

            Array.Resize(ref packet, Math.Max(0, packet.Length + growth));
            if (reseal && packet.Length >= 6)
            {
                Datagram.Seal(packet, packet[3]);
            }

            return packet;
        }
    }

    [Fact]
    public void Every_flipped_bit_of_a_frame_is_caught() => Assert.DoesNotContain(Enumerable.Range(0, Stream.Length * 8), bit =>
        TryParseInput([.. Stream.Select((value, at) => (byte)(at == bit / 8 ? value ^ (1 << (bit % 8)) : value))], new TarvixQuestFrame()));

    private static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));

    private static byte[] Sealed(string typeAndBody)
    {
        var packet = Hex("554301" + typeAndBody);
        var crc = Crc16(packet, 0, packet.Length);
        return [.. packet, (byte)crc, (byte)(crc >> 8)];
    }

    private static TarvixQuestFrame FullFrame()
    {
        var frame = new TarvixQuestFrame { Sequence = 77, TimestampUs = 88, AxisCount = 16, ButtonByteCount = 16, HatCount = 4 };
        Array.Fill(frame.Axes, (ushort)0xABCD);
        Array.Fill(frame.Buttons, (byte)0xEF);
        Array.Fill(frame.Hats, (byte)6);
        return frame;
    }

    private static byte[] Contents(TarvixQuestFrame f) =>
        BuildInputPacket(f.Sequence, f.TimestampUs, f.Axes, f.AxisCount, f.Buttons, f.ButtonByteCount, f.Hats, f.HatCount);
}
