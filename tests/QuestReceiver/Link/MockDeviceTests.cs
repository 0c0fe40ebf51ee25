/*
 * Tests the mock device through a real receiver and through bare sockets that play its client. The
 * mock holds two sockets while it runs, so the tests use the network's open socket count to see
 * when it has started or stopped. It works in the background, and state is therefore awaited
 * before it is asserted. With a fake clock, stream frames come only as the test advances the time.
 */
using System.Net.Sockets;
using Microsoft.Extensions.Time.Testing;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.Tests;

public sealed class MockDeviceTests
{
    [Fact]
    public void A_receiver_in_loopback_mode_gets_the_presets_stream_and_identity()
    {
        using var rig = new LinkRig();
        var mock = rig.Host.Scene.CreateObject("Mock").Add(
            new TarvixQuestMockDevice { ControllerPreset = TarvixMockControllerPreset.GenericRudderPedals, AnimateAxes = false });
        var (receiver, frame) = (rig.Receiver, rig.Receiver.LatestFrame);
        receiver.UseLoopbackTestDevice = true;

        receiver.StartReceiver();
        rig.Host.WaitUntil(() => receiver.IsConnected);
        // The request is repeated on every pass until an identity has arrived, so one early or
        // unanswered request does not fail the test.
        rig.Host.WaitUntil(() => receiver.RequestControllerIdentityRefresh() && receiver.ControllerIdentity.IsKnown);

        // The frame object was taken before the receiver started, so these values also show that
        // the receiver fills that same object in place. With animation off, the axis rests at
        // 32768.
        Assert.Equal((3, 2, 0, 32768), (frame.AxisCount, frame.ButtonByteCount, frame.HatCount, frame.GetAxisRaw(2)));
        Assert.Equal("Tarvix Mock Generic Rudder Pedals Test Device", receiver.ControllerIdentity.DisplayName);

        mock.Enabled = false;
        Assert.False(mock.IsRunning || mock.IsStreaming);
        rig.Host.WaitUntil(() => ((LoopbackNetwork)rig.Host.Network).OpenSocketCount == 2);
    }

    [Fact]
    public void It_streams_by_its_clock_on_request_and_answers_no_management()
    {
        var (time, network) = (new FakeTimeProvider(), new LoopbackNetwork());
        using var host = new HeadlessHost(time, network);
        using ScriptedPeer client = new(network.Open()), input = new(network.Open(InputPort));
        var mock = host.Scene.CreateObject("Mock").Add(new TarvixQuestMockDevice { StreamRateHz = 5 });
        // Two sockets are the test's and two the mock's. Sending before all four are open could
        // lose the datagrams.
        host.WaitUntil(() => network.OpenSocketCount == 4);

        // These three, a discovery packet with a byte too many and two management requests, must
        // get no answer. A reply to any of them would arrive ahead of the two expected below.
        Array.ForEach([[.. DiscoveryPacket, 0], BuildQuestTransportStatusRequest(), BuildQuestTransportSet(1)], client.SendToBoard);
        client.SendToBoard([.. DiscoveryPacket]);
        client.SendToBoard(BuildRuntimeControl(true));
        Assert.Equal([BuildDiscoveryResponse(), BuildRuntimeControlAck(true)], [client.Receive(), client.Receive()]);

        Assert.Equal((0, 0, 32768, 0, 0), NextFrame());
        // A frame is due after 0.05 s although 5 per second would mean 0.2 s, so the low rate
        // setting is raised. The next step of 2.25 s yields one frame, sequence 2 at 50,000 +
        // 2,250,000 µs: missed frames are not made up.
        Assert.Equal((1, 50_000, 34545, 0, 0), After(0.05));
        Assert.Equal((2, 2_300_000, 48950, 2, 4), After(2.25));

        client.SendToBoard(BuildRuntimeControl(false));
        Assert.Equal(BuildRuntimeControlAck(false), client.Receive());
        Assert.Equal((false, 3), (mock.IsStreaming, mock.PacketsSent));

        (long, long, int, int, int) After(double seconds)
        {
            time.Advance(TimeSpan.FromSeconds(seconds));
            return NextFrame();
        }

        (long Sequence, long Timestamp, int Axis, int Buttons, int Hat) NextFrame()
        {
            var frame = new TarvixQuestFrame();
            Assert.True(TryParseInput(input.Receive(), frame));
            // A frame can be received before the mock has counted it. Sequence numbers start at 0,
            // so the count must pass the sequence: 3 after frame 2, as the last assertion expects.
            host.WaitUntil(() => mock.PacketsSent > frame.Sequence);
            return (frame.Sequence, frame.TimestampUs, frame.Axes[0], frame.Buttons[0], frame.Hats[0]);
        }
    }

    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(0x12345, 0xFFFF, 16)]
    public void Custom_settings_are_clamped(int setting, ushort id, int axes)
    {
        var mock = new TarvixQuestMockDevice { CustomVendorId = setting, CustomAxisCount = setting };
        var undefined = (TarvixMockControllerPreset)99;

        // An undefined preset takes the custom vendor id, here clamped to 0 to 0xFFFF; the axis
        // count is clamped to 1 to 16.
        Assert.Equal(id, mock.BuildPresetIdentity(undefined).VendorId);
        Assert.Equal(axes, mock.GetPresetAxisCount(TarvixMockControllerPreset.Custom));
    }

    [Fact]
    public void A_mock_ended_by_an_error_is_not_running_and_can_be_started_again()
    {
        var network = new ScriptedNetwork { OpenError = new SocketException((int)SocketError.AddressAlreadyInUse) };
        using var host = new HeadlessHost(network: network);
        var mock = host.Scene.CreateObject("Mock").Add<TarvixQuestMockDevice>();

        host.WaitUntil(() => !mock.IsRunning);
        Assert.Contains(new LogEntry(LogLevel.Error, $"[Tarvix Mock S3] UDP error: {network.OpenError.Message}"), host.Log);

        network.OpenError = null;
        mock.StartMockDevice();
        // The socket count shows that the restarted mock got past the point where opening had
        // failed, which `IsRunning` alone might not.
        host.WaitUntil(() => mock.IsRunning && network.Loopback.OpenSocketCount == 2);
    }
}
