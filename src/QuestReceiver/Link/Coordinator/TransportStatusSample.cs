using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Quest;

/// <summary>What the S3 said about itself in answer to a status probe.</summary>
internal readonly record struct TransportStatusSample(
    TransportMode Mode, bool BleConnected, bool UdpRuntimeActive, BleOutputProfile BleOutputProfile);
