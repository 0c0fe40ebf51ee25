using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tarvix.Platform;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.BoardSimulator;

/// <summary>A whole S3 in software: a UDP peer that runs from construction to disposal. Any thread may use it.</summary>
public sealed class SimulatedBoard : IDisposable
{
    /// <summary>The name under which the board appears over Bluetooth.</summary>
    public const string GamepadName = "Tarvix Gamepad";

    /// <summary>How often the board sends an input frame while it streams, as the S3 does.</summary>
    public const int FramesPerSecond = 125;

    private static readonly TimeSpan FramePeriod = TimeSpan.FromSeconds(1) / FramesPerSecond;

    private readonly Lock _lock = new();
    private readonly SyntheticController _controller;
    private readonly BoardFirmware _firmware;
    private readonly UdpSocket _socket;
    private readonly Thread _thread;
    private readonly TarvixQuestFrame _frame = new();
    private readonly byte[] _packet = new byte[TarvixQuestProtocol.InputPacketSize];
    private readonly int[] _requestCounts = new int[byte.MaxValue + 1];
    private TarvixQuestFrame? _heldInput;
    private GamepadOutput _output = GamepadOutput.Neutral;
    private long _bootedAt = Stopwatch.GetTimestamp();
    private uint _sequence;

    /// <summary>Starts a board with a controller plugged in, listening on the S3's management port of the network.</summary>
    /// <param name="address">The one address to listen on, which shuts out broadcasts; all of them unless given.</param>
    /// <exception cref="SocketException">The management port cannot be bound.</exception>
    public SimulatedBoard(
        INetwork network,
        TarvixMockControllerPreset preset = TarvixMockControllerPreset.DjiFpvRemoteController2,
        TransportMode mode = TransportMode.WiFiNative,
        IPAddress? address = null)
    {
        _controller = SyntheticController.Of(preset, SyntheticController.DefaultCustom);
        Identity = _controller.BuildIdentity();
        _firmware = new BoardFirmware(Identity, mode, Faults);
        _socket = network.Open(TarvixQuestProtocol.ManagementPort, address: address);
        _thread = new Thread(Run) { Name = "Simulated board", IsBackground = true };
        _thread.Start();
    }

    /// <summary>The controller that is plugged in.</summary>
    public TarvixControllerIdentity Identity { get; }

    /// <summary>The faults to switch on, at any time, to see how the headset copes with them; none at first.</summary>
    public BoardFaults Faults { get; } = new();

    /// <summary>The transport the board is in: the one it was made with until a transport request is accepted.</summary>
    public TransportMode Mode => Read(static firmware => firmware.Mode);

    /// <summary>The Bluetooth output profile last accepted, which the board reports; its gamepad output is the same for all.</summary>
    public BleOutputProfile BleOutput => Read(static firmware => firmware.BleOutput);

    /// <summary>Whether input frames go out: from a runtime start in Wi-Fi Native to a stop, a change of transport or a restart.</summary>
    public bool IsStreaming => Read(static firmware => firmware.StreamDestination is not null);

    /// <summary>Every transport asked for so far, accepted or not, oldest first.</summary>
    public IReadOnlyList<TransportMode> RequestedModes => Read(static firmware => firmware.RequestedModes.ToArray());

    /// <summary>A copy of the profile pushed for a controller, or null.</summary>
    public byte[]? GetStoredProfile(ushort vendorId, ushort productId) =>
        Read(firmware => firmware.GetStoredProfile(vendorId, productId)?.ToArray());

    /// <summary>How many requests of a message type the board has heard.</summary>
    public int CountRequests(byte type) => Read(_ => _requestCounts[type]);

    /// <summary>Whether the board is a Bluetooth gamepad now, and what that gamepad shows. Allocates nothing.</summary>
    public bool TryGetGamepadOutput(out GamepadOutput output)
    {
        lock (_lock)
        {
            output = _output;
            return _firmware.Mode == TransportMode.BluetoothHid;
        }
    }

    /// <summary>Keeps the controls still instead of moving them. Axes beyond those given rest at the centre.</summary>
    /// <param name="axes">Raw values, from axis 0 on.</param>
    /// <param name="buttons">Button i is pressed when bit i is set.</param>
    public void HoldInput(ReadOnlySpan<ushort> axes = default, ushort buttons = 0, byte hat = TarvixQuestFrame.HatCentered)
    {
        var held = new TarvixQuestFrame();
        _controller.Sample(held, seconds: 0, animateAxes: false);
        axes.CopyTo(held.Axes);
        (held.Buttons[0], held.Buttons[1], held.Hats[0]) = ((byte)buttons, (byte)(buttons >> 8), hat);
        Volatile.Write(ref _heldInput, held);
    }

    /// <summary>Turns the board off and on: the stream stops and its clock and sequence start anew. Mode and profiles survive.</summary>
    public void Restart()
    {
        lock (_lock)
        {
            _firmware.StopStream();
            _bootedAt = Stopwatch.GetTimestamp();
            _sequence = 0;
        }
    }

    /// <summary>Closes the board's socket and waits for its thread to end; a stream stops without a word to the receiver.</summary>
    public void Dispose()
    {
        _socket.Dispose();
        _thread.Join();
    }

    private T Read<T>(Func<BoardFirmware, T> read)
    {
        lock (_lock)
        {
            return read(_firmware);
        }
    }

    private void Run()
    {
        var buffer = new byte[Datagram.BufferSize];
        var clock = Stopwatch.StartNew();
        try
        {
            for (var due = TimeSpan.Zero; ; due += FramePeriod)
            {
                // The socket waits in whole milliseconds; rounding down would spin through the last one.
                for (TimeSpan wait; (wait = due - clock.Elapsed) > TimeSpan.Zero;)
                {
                    Listen(buffer, TimeSpan.FromMilliseconds(Math.Ceiling(wait.TotalMilliseconds)));
                }

                Tick();

                // A frame that is a little late does not move the next one, but a stall is not made up for with a burst.
                due = clock.Elapsed > due + FramePeriod ? clock.Elapsed : due;
            }
        }
        catch (ObjectDisposedException)
        {
            // Disposing closes the socket under us.
        }
    }

    private void Listen(byte[] buffer, TimeSpan wait)
    {
        if (!_socket.TryReceive(buffer, wait, out var length, out var sender) || length < Datagram.HeaderSize || !Faults.LetsThrough())
        {
            return;
        }

        lock (_lock)
        {
            _requestCounts[buffer[Datagram.HeaderSize - 1]]++;
            if (_firmware.Answer(buffer.AsSpan(0, length), sender) is { } reply)
            {
                Send(reply, sender);
            }
        }
    }

    private void Tick()
    {
        lock (_lock)
        {
            var uptime = Stopwatch.GetElapsedTime(_bootedAt);
            if (Volatile.Read(ref _heldInput) is { } held)
            {
                _frame.CopyFrom(held);
            }
            else
            {
                _controller.Sample(_frame, uptime.TotalSeconds);
            }

            _output = _firmware.Mode == TransportMode.BluetoothHid ? _firmware.Mapper.Map(_frame) : GamepadOutput.Neutral;
            if (_firmware.StreamDestination is { } destination)
            {
                (_frame.Sequence, _frame.TimestampUs) = (_sequence++, (uint)(uptime.Ticks / TimeSpan.TicksPerMicrosecond));
                InputPacket.Write(_packet, _frame);
                Send(_packet, destination);
            }
        }
    }

    private void Send(ReadOnlySpan<byte> packet, UdpEndPoint destination)
    {
        try
        {
            if (Faults.LetsThrough())
            {
                _socket.Send(packet, destination);
            }
        }
        catch (SocketException)
        {
            // To a board, a datagram that cannot be sent is just another one lost.
        }
    }
}
