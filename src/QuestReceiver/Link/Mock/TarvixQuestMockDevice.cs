using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Stands in for the S3's Wi-Fi Native side on 127.0.0.1: discovery, identity and a synthetic stream, but no management.</summary>
public sealed class TarvixQuestMockDevice : Component
{
    internal const string LogPrefix = "[Tarvix Mock S3] ";

    private MockWorker? _worker;

    public bool AutoStart { get; set; } = true;

    public TarvixMockControllerPreset ControllerPreset { get; set; } = TarvixMockControllerPreset.DjiFpvRemoteController2;

    public int CustomVendorId { get; set; } = SyntheticController.DefaultCustom.VendorId;

    public int CustomProductId { get; set; } = SyntheticController.DefaultCustom.ProductId;

    public string CustomManufacturer { get; set; } = SyntheticController.DefaultCustom.Manufacturer;

    public string CustomProductName { get; set; } = SyntheticController.DefaultCustom.ProductName;

    /// <summary>Frames per second, kept within 20..200.</summary>
    public int StreamRateHz { get; set; } = 125;

    public int CustomAxisCount { get; set; } = SyntheticController.DefaultCustom.Axes;

    public bool AnimateAxes { get; set; } = true;

    public bool ToggleButtons { get; set; } = true;

    public bool RotateHat { get; set; } = true;

    /// <summary>False again after a stop, and after an error has ended the worker.</summary>
    public bool IsRunning => _worker is { IsRunning: true };

    public bool IsStreaming => _worker is { IsStreaming: true };

    /// <summary>The frames sent since the last start.</summary>
    public long PacketsSent => _worker?.PacketsSent ?? 0;

    public TarvixControllerIdentity SimulatedIdentity => BuildPresetIdentity(ControllerPreset);

    public TarvixControllerIdentity BuildPresetIdentity(TarvixMockControllerPreset preset) => ControllerOf(preset).BuildIdentity();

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

    protected override void OnEnable()
    {
        if (AutoStart)
        {
            StartMockDevice();
        }
    }

    protected override void OnDisable() => StopMockDevice();

    protected override void OnDestroy() => StopMockDevice();
}
