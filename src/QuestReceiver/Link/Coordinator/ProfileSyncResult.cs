namespace Tarvix.Quest;

/// <summary>How a push ended at an S3 that answered it.</summary>
internal enum ProfileSyncResult
{
    Rejected,
    NoReadBack,
    Mismatch,
    Verified,
}
