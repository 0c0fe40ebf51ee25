/*
 * Runs the hardware status panel in a headless scene and compares the text it shows with the state
 * of the receiver beside it. Each test builds its own objects in the host's scene, lets frames
 * pass so that the panel can write its text, then reads it through the scene's Text. The cases go
 * from a live mock link to a stopped receiver, a restarted one, and panels whose companions come
 * in either order or are missing.
 */
using Tarvix.Desktop;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class HardwareStatusPanelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Looked up anew at each read, so it gives the current text; it throws while the scene has no
    /// Text.
    /// </summary>
    private string Shown => _host.Scene.Find<Text>()!.VisibleText;

    private TarvixQuestReceiver Receiver => _host.Scene.Find<TarvixQuestReceiver>()!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_panel_shows_the_live_link_and_then_that_the_input_has_gone_neutral()
    {
        // Nothing moves on this mock, so axes and hat can be matched exactly. The tag in its name
        // must appear as plain characters, and the line break as a space.
        _host.Scene.CreateObject("Mock").Add(new TarvixQuestMockDevice
        {
            ControllerPreset = TarvixMockControllerPreset.Custom,
            CustomProductName = "<b>Odd</b>\nOne",
            CustomAxisCount = 12,
            AnimateAxes = false,
            ToggleButtons = false,
            RotateHat = false,
        });
        HardwareTestScene.Build(_host.Scene, mockPreset: null);

        _host.WaitUntil(() => Shown.Contains("VID"));
        // The text is a regular expression anchored at both ends, so an extra line fails; only the
        // running counts and the rate are left open.
        Assert.Matches(
            """
            ^TARVIX QUEST RECEIVER v1.0.0 — QUEST 3 HARDWARE TEST
            Wi-Fi realtime: CONNECTED    Receiver: RUNNING
            ESP32-S3: 127.0.0.1
            Controller: Tarvix Mock <b>Odd</b> One
            USB: VID 0xCAFE / PID 0x10FF
            Packets: [1-9]\d*    Rate: \d+\.\d Hz    Invalid: 0    Gaps: \d+
            Generation: 1    Input epoch: \d+    Frame seq: \d+
            Profile: Generic Index Map    Match: GenericFallback
            Frame: axes=12 buttons=16 hats=1
            Axes: A0=0.000   A1=0.000   A2=0.000   A3=0.000   A4=0.000   A5=0.000   A6=0.000   A7=0.000
            Buttons ON: —
            Hats: H0=8$
            """,
            Shown);

        Receiver.StopReceiver();
        _host.Run(0.2);

        Assert.Contains("Wi-Fi realtime: DISCONNECTED    Receiver: STOPPED\n", Shown);
        Assert.EndsWith("Axes: —\nButtons ON: —\nHats: —\n\nFAIL-NEUTRAL ACTIVE — waiting for a fresh valid packet.", Shown);
    }

    [Fact]
    public void The_rate_reads_zero_when_a_new_session_counts_afresh()
    {
        HardwareTestScene.Build(_host.Scene, TarvixMockControllerPreset.GenericHotas);
        _host.WaitUntil(() => Receiver.PacketsReceived > 10);
        _host.Step(1);
        Assert.DoesNotContain("Rate: 0.0 Hz", Shown);

        // The restart begins a new packet count, so a rate taken against the count of the old
        // session would be meaningless; it must read 0.0.
        Receiver.StopReceiver();
        Receiver.StartReceiver();
        _host.Step(1.01);

        Assert.Contains("Rate: 0.0 Hz", Shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_takes_the_receiver_and_input_from_its_object_whichever_is_added_first(bool panelFirst)
    {
        var (panel, receiver, input) =
            (new TarvixQuestHardwareStatusPanel(), new TarvixQuestReceiver { AutoStart = false }, new TarvixInput());
        var application = _host.Scene.CreateObject("Application");
        application.Add<Camera>();
        application.AddOneByOne(panel, panelFirst, receiver, input);
        _host.Step();

        // The test never sets these two properties, so the panel must have found both on its own
        // object, even when it was added before them.
        Assert.Equal((receiver, input), (panel.Receiver, panel.Input));
        Assert.StartsWith("TARVIX QUEST RECEIVER v1.0.0 — QUEST 3 HARDWARE TEST\n", Shown);
    }

    [Fact]
    public void A_panel_says_which_companion_it_lacks()
    {
        // Without a camera the panel switches itself off and logs exactly one message.
        Assert.False(_host.Scene.CreateObject("Blind").Add<TarvixQuestHardwareStatusPanel>().Enabled);
        Assert.Equal("[Tarvix Quest] Hardware status panel could not find MainCamera.", Assert.Single(_host.Log).Message);

        _host.Scene.CreateObject("Alone").AddAll(new Camera(), new TarvixQuestHardwareStatusPanel());
        _host.Run(1.1);
        Assert.Equal("TARVIX QUEST RECEIVER v1.0.0\nReceiver/Input component missing.", Shown);
    }
}
