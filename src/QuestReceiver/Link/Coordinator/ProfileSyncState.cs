namespace Tarvix.Quest;

/// <summary>Where the push of a gamepad profile stands.</summary>
/// <param name="Generation">Rises by one whenever a push ends.</param>
internal readonly record struct ProfileSyncState(bool Pending, bool Succeeded, string Status, int Generation)
{
    public static ProfileSyncState Initial => new(false, false, "S3 gamepad profile has not been synchronized in this session", 0);

    public ProfileSyncState Begun() =>
        new(true, false, "SYNCING CALIBRATION/PROFILE TO S3 — waiting for ACK + readback verification...", Generation);

    public ProfileSyncState Busy() => this with { Status = "S3 profile synchronization is already in progress" };

    /// <summary>A push that never started; one that is under way goes on.</summary>
    public ProfileSyncState Refused(string reason) => Failed(reason) with { Pending = Pending };

    public ProfileSyncState Failed(string reason) => new(false, false, $"S3 PROFILE SYNC FAILED — {reason}", Generation + 1);

    public ProfileSyncState Ended(ProfileSyncResult? result) => result switch
    {
        ProfileSyncResult.Verified => new(false, true, "S3 CALIBRATION/PROFILE VERIFIED — ACK + 110-byte readback match", Generation + 1),
        ProfileSyncResult.Mismatch => Failed("readback does not match saved calibration/mapping"),
        ProfileSyncResult.NoReadBack => Failed("SET ACK received but PROFILE_GET readback failed"),
        ProfileSyncResult.Rejected => Failed("SET was rejected"),
        _ => Failed("no management response"),
    };
}
