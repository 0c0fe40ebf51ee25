using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>What the receiver delivers right now, and the smoothing that lasts as long as its stream does.</summary>
internal sealed class ControllerFeed
{
    private const long NoEpoch = long.MinValue;

    // It reports no controls, so every read of it is neutral.
    private readonly TarvixQuestFrame _neutralFrame = new();
    private readonly AxisSmoothingState?[] _smoothingStates = new AxisSmoothingState?[TarvixQuestFrame.MaxAxes];
    private readonly uint[] _smoothingSequences = new uint[TarvixQuestFrame.MaxAxes];
    private long _observedInputEpoch = NoEpoch;

    public TarvixQuestReceiver? Receiver
    {
        get;
        set
        {
            field = value;
            _observedInputEpoch = NoEpoch;
            ResetSmoothing();
        }
    }

    public TarvixControllerIdentity Identity => Receiver?.ControllerIdentity ?? TarvixControllerIdentity.Unknown;

    public bool HasLiveReceiver => Frame != _neutralFrame;

    /// <summary>The receiver's latest frame while it is connected, else a neutral one.</summary>
    public TarvixQuestFrame Frame
    {
        get
        {
            SyncEpoch();
            return Receiver is { IsConnected: true } receiver ? receiver.LatestFrame : _neutralFrame;
        }
    }

    /// <summary>The number of live axes that can be calibrated and smoothed.</summary>
    public int AxisCount => Math.Min((int)Frame.AxisCount, TarvixQuestFrame.MaxAxes);

    public int ButtonCount => Frame.ButtonByteCount * 8;

    public int HatCount => Frame.HatCount;

    public bool HasControls => AxisCount > 0 || ButtonCount > 0 || HatCount > 0;

    public static bool IsAxisIndex(int axisIndex) => axisIndex is >= 0 and < TarvixQuestFrame.MaxAxes;

    /// <summary>Drops the smoothing when the stream has restarted, so that no value is smoothed across a reconnection.</summary>
    public void SyncEpoch()
    {
        var epoch = Receiver?.InputEpoch ?? NoEpoch;
        if (epoch != _observedInputEpoch)
        {
            _observedInputEpoch = epoch;
            ResetSmoothing();
        }
    }

    /// <summary>The raw value of an axis, or null unless the controller reports it right now.</summary>
    public ushort? ReadRaw(int axisIndex) => FrameWith(axisIndex)?.GetAxisRaw(axisIndex);

    /// <summary>The finished value of an axis. Its filter advances once per frame of the stream, however often it is read.</summary>
    public float ReadSmoothed(int axisIndex, TarvixControllerOverride? calibrations)
    {
        if (FrameWith(axisIndex) is not { } frame)
        {
            return 0;
        }

        var state = _smoothingStates[axisIndex] ??= new AxisSmoothingState();
        if (state.Initialized && _smoothingSequences[axisIndex] == frame.Sequence)
        {
            return state.Current;
        }

        _smoothingSequences[axisIndex] = frame.Sequence;
        var calibration = calibrations?.FindAxis(axisIndex);
        return state.Apply(TarvixAxisCalibrationMath.Apply(frame.GetAxisRaw(axisIndex), calibration), calibration?.smoothingStrength ?? 0);
    }

    public void ResetSmoothing(int axisIndex) => _smoothingStates[axisIndex]?.Reset();

    public void ResetSmoothing() => Array.ForEach(_smoothingStates, state => state?.Reset());

    private TarvixQuestFrame? FrameWith(int axisIndex) =>
        Frame is var frame && IsAxisIndex(axisIndex) && axisIndex < frame.AxisCount ? frame : null;
}
