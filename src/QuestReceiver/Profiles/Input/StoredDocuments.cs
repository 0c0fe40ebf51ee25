using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>A controller's two documents as read from the disk; a failure names the first that was there but could not be read.</summary>
internal readonly record struct StoredDocuments(QuestUnifiedProfile? Profile, TarvixControllerOverride? Override, string? Failure)
{
    public bool AreNone => Profile is null && Override is null;
}
