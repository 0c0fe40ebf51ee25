using System.Numerics;
using Tarvix.BoardSimulator;
using Tarvix.Desktop;
using Tarvix.Platform;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Headless;

/// <summary>The whole application without a window, and a person who reads it and presses its buttons with the right hand.</summary>
public sealed class HeadlessApp : IDisposable
{
    private const string BackArrow = "←  ";

    private static readonly Vector3 HandBelowHead = new(0.15f, -0.3f, 0.2f);

    private readonly SimulatedBoard? _board;

    private HeadlessApp(Func<INetwork, SimulatedBoard?> createBoard, HeadlessHost? host = null)
    {
        Host = host ?? new();
        _board = createBoard(Host.Network);
        Shell = Start();
    }

    public HeadlessHost Host { get; }

    public SimulatedBoard Board => _board ?? throw new InvalidOperationException("This application was started without a board.");

    public TarvixQuestProductShell Shell { get; private set; }

    public TarvixInput Input => Shell.Input!;

    public TarvixQuestReceiver Receiver => Shell.Receiver!;

    public TarvixQuestTransportCoordinator Coordinator => Shell.TransportCoordinator!;

    public TarvixDirectGamepadSource DirectGamepad => Shell.DirectGamepadSource!;

    public RectTransform Panel => Shell.Parts!.Panel.Rect;

    public RectTransform Keyboard => Shell.Parts!.Keyboard.Rect;

    /// <summary>Whether no flow of the control center, no controller save and no command of the coordinator is waiting.</summary>
    public bool IsIdle => !Shell.HasPendingFlow && !Input.IsSavingControllerOverride
        && Coordinator is { CommandPending: false, GamepadProfileSyncPending: false, BleOutputProfileCommandPending: false };

    /// <summary>Where the hand is held.</summary>
    public Vector3 HandPosition => Shell.XrCamera!.Transform.Position + HandBelowHead;

    /// <summary>The visible texts, in the order they were built.</summary>
    public List<Text> Texts
    {
        get
        {
            List<Text> texts = [];
            Host.Scene.FindAll(texts);
            return texts;
        }
    }

    /// <summary>All that can be read, without markup.</summary>
    public string Screen => string.Join('\n', Texts.Select(text => text.VisibleText));

    /// <summary>The middle of everything that a press would reach now.</summary>
    public IEnumerable<Vector3> TargetPositions => Targets.All.Where(Targets.IsReachable).Select(target => target.Rect.Position);

    private UiTargets Targets => Shell.Parts!.Targets;

    /// <param name="time">The clock of background work and save times; the real one unless given.</param>
    public static HeadlessApp WithBoard(
        TransportMode mode = TransportMode.WiFiNative,
        TarvixMockControllerPreset preset = TarvixMockControllerPreset.DjiFpvRemoteController2,
        TimeProvider? time = null) =>
        new(network => new SimulatedBoard(network, preset, mode), new HeadlessHost(time));

    /// <param name="time">The clock of background work and save times; the real one unless given.</param>
    /// <param name="dataFolderParent">Where the data folder is made; the system's temporary folder unless given.</param>
    public static HeadlessApp WithoutBoard(TimeProvider? time = null, string? dataFolderParent = null) =>
        new(_ => null, new HeadlessHost(time, dataFolderParent: dataFolderParent));

    /// <summary>An application whose data folder lies deep down, so that every path it names is long.</summary>
    public static HeadlessApp WithLongDataFolder(TransportMode mode = TransportMode.WiFiNative) => new(
        network => new SimulatedBoard(network, TarvixMockControllerPreset.DjiFpvRemoteController2, mode),
        new HeadlessHost(dataFolderName: Path.Combine(
            "a rather long folder for the data", "that goes on for a while", "and then some more", "Tarvix Padmora Data")));

    public bool Shows(string text) => Screen.Contains(text, StringComparison.Ordinal);

    public void WaitForText(string text)
    {
        try
        {
            Host.WaitUntil(() => Shows(text), $"\"{text}\"");
        }
        catch (TimeoutException timeout)
        {
            throw new TimeoutException($"{timeout.Message}\nThe screen:\n{Screen}");
        }
    }

    public void WaitUntilIdle() => Host.WaitUntil(() => IsIdle);

    /// <summary>The visible text whose object has a name.</summary>
    public Text TextNamed(string name) => Texts.Single(text => text.Object.Name == name);

    /// <summary>Where a label stands that belongs to something clickable.</summary>
    /// <param name="occurrence">Which of several equal labels, from 0.</param>
    public Vector3 Find(string label, int occurrence = 0) =>
        Texts.Where(text => (text.VisibleText == label || text.VisibleText == BackArrow + label) && IsOnTarget(text))
            .ElementAtOrDefault(occurrence)?.Transform.Position
        ?? throw new InvalidOperationException($"There is no \"{label}\" to press. The screen:\n{Screen}");

    public void Press(string label, int occurrence = 0) => PressAt(Find(label, occurrence));

    public void PressInTurn(params IEnumerable<string> labels)
    {
        foreach (var label in labels)
        {
            Press(label);
        }
    }

    /// <summary>Presses the key of each character on the name keyboard.</summary>
    public void Type(string keys) => PressInTurn(keys.Select(key => key == ' ' ? "SPACE" : $"{key}"));

    public void PointAt(Vector3 point)
    {
        Host.Tracking.RightHand.Aim(HandPosition, point);
        Host.Step();
    }

    /// <summary>Aims and pulls the trigger, in one frame.</summary>
    public void PressAt(Vector3 point)
    {
        Host.Tracking.RightHand.SetButton(TouchButton.IndexTrigger, held: true);
        PointAt(point);
        Host.Tracking.RightHand.SetButton(TouchButton.IndexTrigger, held: false);
    }

    /// <summary>Quits and starts again. The files, the board and the devices stay.</summary>
    public void Restart()
    {
        Host.Restart();
        Shell = Start();
    }

    public void Dispose()
    {
        using (_board)
        {
            Host.Dispose();
        }
    }

    private static bool IsInside(Transform? node, Transform outer) => node is not null && (node == outer || IsInside(node.Parent, outer));

    private TarvixQuestProductShell Start()
    {
        var shell = ControlCenterScene.Build(Host.Scene, TarvixQuestProductShell.DefaultCompanionWebsiteUrl);
        Host.Step();
        return shell;
    }

    private bool IsOnTarget(Text label) =>
        Targets.FindTargetAtWorldPoint(label.Transform.Position) is { } target && IsInside(label.Transform, target.Rect);
}
