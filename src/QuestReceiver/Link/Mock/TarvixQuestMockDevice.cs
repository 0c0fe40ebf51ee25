using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Stands in for the S3's Wi-Fi Native side on 127.0.0.1: discovery, identity and a synthetic stream, but no management.</summary>
public sealed class TarvixQuestMockDevice : Component
{
    internal const string LogPrefix = "[Tarvix Mock S3] ";

    private MockWorker? _worker;

    /// <summary>Whether the mock starts listening when the component is enabled. On by default.</summary>
    public bool AutoStart { get; set; } = true;

    /// <summary>The controller it pretends to carry. Every reply and frame reads it, so a change shows at once.</summary>
    public TarvixMockControllerPreset ControllerPreset { get; set; } = TarvixMockControllerPreset.DjiFpvRemoteController2;

    /// <summary>The vendor id of the Custom preset, 0xCAFE unless set; a value outside 0..0xFFFF is clamped.</summary>
    public int CustomVendorId { get; set; } = SyntheticController.DefaultCustom.VendorId;

    /// <summary>The product id of the Custom preset, 0x10FF unless set; a value outside 0..0xFFFF is clamped.</summary>
    public int CustomProductId { get; set; } = SyntheticController.DefaultCustom.ProductId;

    /// <summary>The manufacturer text of the Custom preset, "Tarvix Mock" unless set.</summary>
    public string CustomManufacturer { get; set; } = SyntheticController.DefaultCustom.Manufacturer;

    /// <summary>The product text of the Custom preset, "Custom Controller" unless set.</summary>
    public string CustomProductName { get; set; } = SyntheticController.DefaultCustom.ProductName;

    /// <summary>Frames per second, kept within 20..200.</summary>
    public int StreamRateHz { get; set; } = 125;

    /// <summary>How many axes the Custom preset streams, 5 unless set; kept within 1..16.</summary>
    public int CustomAxisCount { get; set; } = SyntheticController.DefaultCustom.Axes;

    /// <summary>Whether the axes swing slowly, each at its own pace; off, every axis rests at the centre.</summary>
    public bool AnimateAxes { get; set; } = true;

    /// <summary>Whether buttons 0 to 3 are pressed in turn, a second each, after a second with none.</summary>
    public bool ToggleButtons { get; set; } = true;

    /// <summary>Whether hat 0 steps through its nine positions, two a second; presets without a hat report none anyway.</summary>
    public bool RotateHat { get; set; } = true;

    /// <summary>False again after a stop, and after an error has ended the worker.</summary>
    public bool IsRunning => _worker is { IsRunning: true };

    /// <summary>Whether frames go to 127.0.0.1 port 5000: from a receiver's runtime start to its stop, or the mock's.</summary>
    public bool IsStreaming => _worker is { IsStreaming: true };

    /// <summary>The frames sent since the last start.</summary>
    public long PacketsSent => _worker?.PacketsSent ?? 0;

    /// <summary>The identity that the mock reports now, for <see cref="ControllerPreset"/>.</summary>
    public TarvixControllerIdentity SimulatedIdentity => BuildPresetIdentity(ControllerPreset);

    /// <summary>The identity that a preset reports; Custom takes the custom settings.</summary>
    public TarvixControllerIdentity BuildPresetIdentity(TarvixMockControllerPreset preset) => ControllerOf(preset).BuildIdentity();

    /// <summary>How many axes a preset streams, 1..16; Custom takes <see cref="CustomAxisCount"/>.</summary>
    public int GetPresetAxisCount(TarvixMockControllerPreset preset) => ControllerOf(preset).AxisCount;

    /// <summary>Starts listening unless it does already. The stream stays off until a receiver asks for it.</summary>
    public void StartMockDevice()
    {
        if (IsRunning)
        {
            return;
        }

        _worker = new MockWorker(this, Host);
        Background.Run(_worker.Run);
        Log.Info($"{LogPrefix}Started preset {ControllerPreset} on 127.0.0.1 as {SimulatedIdentity.Description}. "
            + "Waiting for receiver discovery/runtime start.");
    }

    /// <summary>Stops listening and streaming and closes the sockets; nothing when it is stopped already.</summary>
    public void StopMockDevice()
    {
        if (_worker is { IsStopped: false })
        {
            _worker.Stop();
            Log.Info(LogPrefix + "Stopped.");
        }
    }

    internal SyntheticController ControllerOf(TarvixMockControllerPreset preset) =>
        SyntheticController.Of(preset, new(CustomVendorId, CustomProductId, CustomManufacturer, CustomProductName, CustomAxisCount));

    /// <summary>Starts the mock when <see cref="AutoStart"/> is on.</summary>
    protected override void OnEnable()
    {
        if (AutoStart)
        {
            StartMockDevice();
        }
    }

    /// <summary>Stops the mock.</summary>
    protected override void OnDisable() => StopMockDevice();

    /// <summary>Stops the mock.</summary>
    protected override void OnDestroy() => StopMockDevice();
}
