namespace Tarvix.Quest;

/// <summary>Looks at the things that change without telling anyone.</summary>
internal sealed class PassiveSampler(BluetoothMonitor monitor, PacketRateMeter packetRate)
{
    public void SamplePassiveSystemState()
    {
        monitor.Sample();
        packetRate.SampleRealtimeSessionBoundary();
    }
}
