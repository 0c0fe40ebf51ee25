/*
 * Holds the BLE output profile and its command's progress as an immutable value: each method
 * returns a new state, which the caller must store. Begun marks a command pending, and Ended or
 * Failed clears that mark. Active changes only through Reported or an accepted Ended.
 */
using static Tarvix.Quest.TarvixQuestTransportCoordinator;

namespace Tarvix.Quest;

/// <summary>The S3's BLE output profile, and where the command to change it stands.</summary>
internal readonly record struct BleOutputState(BleOutputProfile Active, bool Pending, bool Succeeded, string Status)
{
    public static BleOutputState Initial => default(BleOutputState).Reported(BleOutputProfile.StandardGamepad);

    public BleOutputState Reported(BleOutputProfile profile) =>
        this with { Active = profile, Status = $"BLE output profile: {BuildBleOutputProfileLabel(profile)}" };

    public BleOutputState Begun(BleOutputProfile profile) =>
        new(Active, true, false, $"Applying BLE output profile: {BuildBleOutputProfileLabel(profile)}...");

    /// <summary>
    /// Pending and Succeeded stay as they are, so the command under way can still end normally.
    /// </summary>
    public BleOutputState Busy() => this with { Status = "Please wait — another S3 command is still pending" };

    public BleOutputState Failed(string reason) => new(Active, false, false, $"BLE output profile not changed — {reason}");

    /// <summary>
    /// A refusal (false) and silence (null) both keep the old Active profile; they differ only in
    /// the text.
    /// </summary>
    public BleOutputState Ended(BleOutputProfile profile, bool? accepted) => accepted switch
    {
        true => new(profile, false, true, $"BLE output profile ACTIVE: {BuildBleOutputProfileLabel(profile)}"),
        false => new(Active, false, false, "BLE output profile was rejected by S3"),
        null => Failed("S3 did not acknowledge the command; ESP32S3_v1.0.12 is required"),
    };
}
