using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>A game's input whose receiver is fed by hand instead of by a worker, so that a test decides what each frame holds.</summary>
internal sealed class ScriptedInput : IDisposable
{
    public static readonly TarvixControllerIdentity Hotas = new(0x1234, 0x0001, "Example", "HOTAS");
    public static readonly TarvixControllerIdentity Pedals = new(0x1234, 0x0002, "Example", "Pedals");
    public static readonly TarvixControllerIdentity Mystery = new(0x1234, 0x0003, "Example", "Mystery");

    private readonly TarvixQuestReceiver _receiver = new() { AutoStart = false };
    private readonly ReceiverSession _session;

    /// <param name="time">The clock of background work and save times; the real one unless given.</param>
    public ScriptedInput(TarvixInput? input = null, TimeProvider? time = null)
    {
        Host = new(time);
        Input = input ?? new TarvixInput();
        Host.Scene.CreateObject("Game").AddAll(Input, _receiver);
        _session = _receiver.State.Begin()!;
    }

    public HeadlessHost Host { get; }

    public TarvixInput Input { get; }

    /// <summary>The frame that <see cref="Send"/> delivers.</summary>
    public TarvixQuestFrame Frame { get; } = new() { AxisCount = 8, ButtonByteCount = 2, HatCount = 1 };

    public TarvixControllerOverrideStore Overrides => new(Host.DataFolder);

    public TarvixQuestProfileStore Profiles => new(Host.DataFolder, TimeProvider.System);

    /// <summary>Announces a controller and delivers a frame with every axis at rest.</summary>
    public void Connect(TarvixControllerIdentity identity)
    {
        Announce(identity);
        Host.Step();
        Host.Step();
    }

    /// <summary>Announces a controller and hands the receiver a frame with every axis at rest, without running the scene.</summary>
    public void Announce(TarvixControllerIdentity identity)
    {
        _receiver.State.SetIdentity(_session, identity);
        _receiver.State.SetConnected(_session, "127.0.0.1", isRecovery: false);
        Array.Fill(Frame.Axes, TarvixQuestFrame.AxisCenter);
        Offer();
    }

    /// <summary>Delivers a new frame, with new values for the first axes, and lets both components see it.</summary>
    public void Send(params ReadOnlySpan<ushort> axes)
    {
        Offer(axes);
        Host.Step();
        Host.Step();
    }

    /// <summary>Hands a new frame to the receiver without running the scene.</summary>
    public void Offer(params ReadOnlySpan<ushort> axes)
    {
        axes.CopyTo(Frame.Axes);
        Frame.Sequence++;
        _receiver.State.PublishLiveFrame(_session, Frame);
    }

    public void LoseStream() => _receiver.State.LoseBoard(_session);

    public void Dispose() => Host.Dispose();
}
