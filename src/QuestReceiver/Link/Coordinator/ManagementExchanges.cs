/*
 * Turns each management command into a step that BoardFinder runs against a board address, with
 * ManagementClient sending the request and a parser here reading the reply. A parser's null uses
 * up that send, and a step's null makes Reach go on to discovery. Any other value, even a refusal,
 * ends the search.
 */
using System.Net;
using static Tarvix.Quest.TarvixQuestProtocol;
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Quest;

/// <summary>What the coordinator asks of the S3. Each exchange blocks until it is over, and gives null when no S3 replied.</summary>
internal sealed class ManagementExchanges(BoardFinder finder, int attempts)
{
    /// <summary>
    /// Each step sends once, so repeats come from discovery: with 3 attempts, at most 4 sends, one
    /// to the known address and one after each pass that finds a board.
    /// </summary>
    public TransportStatusSample? ReadStatus() => finder.Reach(
        passes: attempts,
        (client, board) => client.Request(board, BuildQuestTransportStatusRequest(), sends: 1, ParseStatus),
        onOneClient: true);

    /// <summary>Whether the S3 accepted the transport.</summary>
    public bool? SetTransport(TransportMode target)
    {
        var wire = EncodeMode(target);
        // A reply that echoes another mode counts as no answer, not as a refusal.
        return finder.Reach(passes: 1, (client, board) => client.Request<bool>(board, BuildQuestTransportSet(wire), sends: 1, packet =>
            TryParseQuestTransportResponse(packet, out var echoed, out var accepted) && echoed == wire ? accepted : null));
    }

    /// <summary>Whether the S3 accepted the output profile.</summary>
    public bool? SetBleOutput(BleOutputProfile profile)
    {
        var wire = (byte)profile;
        var request = BuildQuestBleOutputProfileSet(wire);
        return finder.Reach(passes: attempts, (client, board) => client.Request<bool>(board, request, sends: attempts, packet =>
            TryParseQuestBleOutputProfileResponse(packet, out var echoed, out var accepted) && echoed == wire ? accepted : null));
    }

    public ProfileSyncResult? PushProfile(byte[] payload) =>
        finder.Reach(attempts, (client, board) => SetAndVerify(client, board, payload));

    /// <summary>
    /// No known address, silence and a refusal all give false; discovery is not tried.
    /// </summary>
    public bool SendSimpleManagement(byte[] request, byte responseCommand) =>
        finder.AtKnownAddress((client, board) => client.Request<bool>(board, request, sends: 1, packet =>
            TryParseQuestSimpleAck(packet, responseCommand, out var accepted) ? accepted : null)) == true;

    private static TransportStatusSample? ParseStatus(ReadOnlySpan<byte> packet) =>
        TryParseQuestTransportStatus(packet, out var mode, out var bleConnected, out var udpRuntimeActive, out var bleOutputProfile)
            ? new(DecodeMode(mode), bleConnected, udpRuntimeActive, (BleOutputProfile)bleOutputProfile)
            : null;

    private ProfileSyncResult? SetAndVerify(ManagementClient client, IPAddress board, byte[] expected)
    {
        var setAccepted = client.Request<bool>(board, BuildQuestGamepadProfileSet(expected), attempts, packet =>
            TryParseQuestGamepadProfileResponse(packet, out var accepted, out _) ? accepted : null);
        if (setAccepted is not true)
        {
            // Null sends the finder on to look elsewhere, while Rejected is an answer and stops
            // it.
            return setAccepted is null ? null : ProfileSyncResult.Rejected;
        }

        var (vid, pid) = IdentityBody.ReadIds(expected);
        // A readable profile with different bytes gives false at once; only silence or an
        // unreadable reply leads to another send.
        var matched = client.Request<bool>(board, BuildQuestGamepadProfileGet(vid, pid), attempts, packet =>
            TryParseQuestGamepadProfileData(packet, out var stored) ? stored.SequenceEqual(expected) : null);
        // Silence after an accepted SET must not become null, or Reach would discover and push the
        // profile again.
        return matched switch
        {
            null => ProfileSyncResult.NoReadBack,
            false => ProfileSyncResult.Mismatch,
            true => ProfileSyncResult.Verified,
        };
    }
}
