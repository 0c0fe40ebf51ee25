using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>A text panel locked in front of the user's eyes that shows the link and the live input, for testing hardware.</summary>
public sealed class TarvixQuestHardwareStatusPanel : Component
{
    private const float MetersPerUnit = 0.0012f;
    private const int SortingOrder = 100;
    private const double RateWindowSeconds = 1;

    private static readonly Vector2 CanvasSize = new(1200f, 820f);
    private static readonly Vector2 TextInset = new(38f, 30f);

    private Text? _text;
    private double _nextRefresh;
    private long _rateSamplePackets;
    private double _rateSampleTime;
    private float _packetRateHz;

    /// <summary>The one on the same object unless set.</summary>
    public TarvixQuestReceiver? Receiver { get; set; }

    /// <summary>The one on the same object unless set.</summary>
    public TarvixInput? Input { get; set; }

    /// <summary>The camera that carries the panel; the main camera unless set.</summary>
    public Camera? XrCamera { get; set; }

    public float RefreshSeconds { get; set; } = 0.1f;

    public float PanelDistanceMeters { get; init; } = 1.45f;

    protected override void OnCreate()
    {
        TakeCompanionsFromObject();
        XrCamera ??= Scene.MainCamera;
        if (XrCamera is null)
        {
            Log.Error("[Tarvix Quest] Hardware status panel could not find MainCamera.");
            Enabled = false;
            return;
        }

        BuildPanel(XrCamera);
        (_rateSampleTime, _rateSamplePackets) = (Clock.UnscaledTime, Receiver?.PacketsReceived ?? 0);
        RefreshText();
    }

    // Again before the first frame, for companions added to the object after the panel.
    protected override void OnFirstFrame()
    {
        var hadReceiver = Receiver is not null;
        TakeCompanionsFromObject();
        if (!hadReceiver && Receiver is not null)
        {
            (_rateSampleTime, _rateSamplePackets) = (Clock.UnscaledTime, Receiver.PacketsReceived);
        }
    }

    protected override void OnFrame()
    {
        var now = Clock.UnscaledTime;
        if (Receiver is not null && now - _rateSampleTime >= RateWindowSeconds)
        {
            // A new session counts from zero again.
            var packets = Receiver.PacketsReceived;
            _packetRateHz = (float)(Math.Max(packets - _rateSamplePackets, 0) / (now - _rateSampleTime));
            (_rateSampleTime, _rateSamplePackets) = (now, packets);
        }

        if (now >= _nextRefresh)
        {
            _nextRefresh = now + RefreshSeconds;
            RefreshText();
        }
    }

    private void TakeCompanionsFromObject()
    {
        Receiver ??= Object.Get<TarvixQuestReceiver>();
        Input ??= Object.Get<TarvixInput>();
    }

    private void BuildPanel(Camera camera)
    {
        var canvas = Scene.CreateRect("Tarvix Quest Status Canvas", camera.Transform);
        canvas.LocalPosition = new Vector3(0f, 0f, PanelDistanceMeters);
        canvas.LocalScale = new Vector3(MetersPerUnit);
        canvas.Size = CanvasSize;
        canvas.Object.Add(new Canvas { SortingOrder = SortingOrder });

        Stretch("Background", Vector2.Zero).Add(new Image { Color = new Color(0.02f, 0.025f, 0.035f, 0.9f) });
        _text = Stretch("Status Text", TextInset).Add(new Text { FontSize = 30, LineSpacing = 1.05f, IsRichText = false });

        SceneObject Stretch(string name, Vector2 inset)
        {
            var rect = Scene.CreateRect(name, canvas);
            (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax) = (Vector2.Zero, Vector2.One, inset, -inset);
            return rect.Object;
        }
    }

    private void RefreshText() => _text?.Content = HardwareStatusText.Compose(Receiver, Input, _packetRateHz);
}
