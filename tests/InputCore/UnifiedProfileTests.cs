/*
 * Checks the profile that is saved and exchanged: how Sanitize repairs its fields, how the
 * resolver chooses between two copies, and how a file name is built from the ids. Choosing and
 * repairing are separate steps, so a chosen profile may still need Sanitize.
 */
using Tarvix.InputCore;

namespace Tarvix.Tests;

public sealed class UnifiedProfileTests
{
    [Fact]
    public void Repair_clamps_and_fills_but_keeps_gaps()
    {
        var profile = new QuestUnifiedProfile
        {
            schemaVersion = 9,
            revision = -4,
            vendorId = 70000,
            lastEditor = null!,
            axes = [null, new() { minRaw = 40000, centerRaw = 0, maxRaw = 40001, deadzone = 2, responseCurve = 7 }],
            buttons = [new() { logicalName = null!, sourceIndex = -1 }],
            hats = null!,
        };

        profile.Sanitize();

        // The null axis stays, so the axes after it keep their positions. Limits only 1 apart
        // return to their defaults, while centre 0 moves to 1 and curve 7 to 2, the nearest
        // allowed values.
        var expected = new QuestUnifiedProfile
        {
            vendorId = 65535,
            axes = [null, new() { centerRaw = 1, deadzone = 0.95f, responseCurve = 2 }],
            buttons = [new()],
        };
        Assert.Equivalent(expected, profile, strict: true);
    }

    /// <summary>
    /// Save times matter only between equal revisions, and a full tie goes to the second profile. A
    /// negative revision counts as 0, so 0 against -5 is such a tie.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 2, 99, true)]
    [InlineData(3, 11, 3, 10, true)]
    [InlineData(3, 10, 3, 11, false)]
    [InlineData(3, 10, 3, 10, false)]
    [InlineData(0, 0, -5, 0, false)]
    public void The_higher_revision_wins_then_the_later_save(long revisionA, long timeA, long revisionB, long timeB, bool firstWins)
    {
        var a = new QuestUnifiedProfile { revision = revisionA, savedUnixMs = timeA };
        var b = new QuestUnifiedProfile { revision = revisionB, savedUnixMs = timeB };

        Assert.Same(firstWins ? a : b, QuestProfileRevisionResolver.ChooseLatest(a, b));
    }

    [Fact]
    public void A_profile_without_a_rival_wins_unrepaired() =>
        Assert.Equal(-4, QuestProfileRevisionResolver.ChooseLatest(null, new() { revision = -4 })?.revision);

    /// <summary>
    /// Each id is limited to 0 through FFFF and written as four hexadecimal digits, so -1 becomes
    /// 0000.
    /// </summary>
    [Theory]
    [InlineData(0x2CA3, 0x1020, "quest_2CA3_1020.json")]
    [InlineData(-1, 0x1020, "quest_0000_1020.json")]
    [InlineData(0x12345, 1, "quest_FFFF_0001.json")]
    public void File_names_come_from_the_clamped_ids(int vendorId, int productId, string expected) =>
        Assert.Equal(expected, QuestProfileRevisionResolver.BuildFileName(vendorId, productId));
}
