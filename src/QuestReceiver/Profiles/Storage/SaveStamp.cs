/*
 * Copies three fields of a unified profile into one value, so that two stamps are equal only when
 * all three match.
 */
using Tarvix.InputCore;

namespace Tarvix.Quest;

/// <summary>Which save a unified profile comes from.</summary>
internal readonly record struct SaveStamp(long Revision, long SavedUnixMs, string LastEditor)
{
    public static SaveStamp None => new(0, 0, "");

    public static SaveStamp Of(QuestUnifiedProfile profile) => new(profile.revision, profile.savedUnixMs, profile.lastEditor);
}
