namespace Tarvix.Quest;

/// <summary>What a save action tells the user, by whether the files were written and whether the push to the S3 started.</summary>
internal sealed record SaveMessages(string SavedAndSyncing, string SavedOnly, string SyncingOnly, string Neither);
