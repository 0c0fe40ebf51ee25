/*
 * Tests the two stores that keep a controller's override and its unified profile as JSON files,
 * without the input component that uses them. Each test gets a temporary folder of its own and a
 * clock that stands at Now. WriteBoth puts one content where both stores look for Stick, so that a
 * single text goes through both readers. The tests then load, save or delete and compare bytes,
 * fields and file names, also for damaged files, failing writes and unknown controllers.
 */
using System.Text;
using CsCheck;
using Microsoft.Extensions.Time.Testing;
using Tarvix.InputCore;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class DocumentStoreTests : IDisposable
{
    /// <summary>
    /// Equals savedUnixMs in ProfileFile, so a save stamped by the fake clock can reproduce that
    /// text exactly.
    /// </summary>
    private const long Now = 1_750_000_000_123;

    /// <summary>
    /// The ids 4660 and 22136 are Stick's 0x1234 and 0x5678; with other numbers the file would
    /// count as foreign. The text is compared byte for byte, so indentation, order of fields, the
    /// unescaped "ü" and this source file's line breaks all matter.
    /// </summary>
    private const string OverrideFile = """
        {
            "schemaVersion": 3,
            "vendorId": 4660,
            "productId": 22136,
            "manufacturer": "Müller & Co",
            "productName": "Flight Stick Pro",
            "registryKey": "family:joystick",
            "baseProfileName": "Mine",
            "axes": [
                {
                    "controlName": "Rudder",
                    "axisIndex": 5,
                    "minRaw": 100,
                    "centerRaw": 30000,
                    "maxRaw": 60000,
                    "invert": true,
                    "deadzone": 0.1,
                    "responseCurve": 2,
                    "curveStrength": 0.7,
                    "smoothingStrength": 0.25
                }
            ]
        }
        """;

    /// <summary>
    /// Revision 7 is what a save makes of revision 6, which the round trip relies on.
    /// </summary>
    private const string ProfileFile = """
        {
            "schemaVersion": 1,
            "revision": 7,
            "savedUnixMs": 1750000000123,
            "lastEditor": "Bench",
            "vendorId": 4660,
            "productId": 22136,
            "manufacturer": "Müller & Co",
            "productName": "Flight Stick Pro",
            "registryKey": "family:joystick",
            "baseProfileName": "Mine",
            "axes": [
                {
                    "logicalName": "Rudder",
                    "sourceIndex": 5,
                    "minRaw": 100,
                    "centerRaw": 30000,
                    "maxRaw": 60000,
                    "invert": true,
                    "deadzone": 0.1,
                    "responseCurve": 2,
                    "curveStrength": 0.7,
                    "smoothingStrength": 0.25
                }
            ],
            "buttons": [
                {
                    "logicalName": "Fire",
                    "sourceIndex": 2
                }
            ],
            "hats": [
                {
                    "logicalName": "View",
                    "sourceIndex": 1
                }
            ]
        }
        """;

    private static readonly TarvixControllerIdentity Stick = new(0x1234, 0x5678, "Müller & Co", "Flight Stick Pro");

    private readonly TemporaryFolder _folder = new();
    private readonly TarvixControllerOverrideStore _overrides;
    private readonly TarvixQuestProfileStore _profiles;

    public DocumentStoreTests()
    {
        _overrides = new TarvixControllerOverrideStore(_folder.Path);
        _profiles = new TarvixQuestProfileStore(_folder.Path, new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(Now)));
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_override_is_written_back_byte_for_byte_without_a_byte_order_mark()
    {
        WriteBoth(OverrideFile);
        Assert.True(_overrides.TryLoad(Stick, out var document));
        // With the file gone, the bytes compared below can only come from Save. The vendor id and
        // product name changed next must not reach the file, since Save takes both from Stick.
        Assert.True(_overrides.Delete(Stick));
        (document.vendorId, document.productName) = (1, "Another");

        var path = _overrides.Save(Stick, document);

        // The name is spelled out in full because files already stored are found by it: any change
        // to how it is built would leave them behind.
        Assert.Equal(_folder["Tarvix/ControllerOverrides/1234_5678_Flight_Stick_Pro_B6CD96FB.json"], path);
        Assert.Equal(Encoding.UTF8.GetBytes(OverrideFile), File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_overrides.RootFolder, "*.json"));
    }

    [Fact]
    public void A_profile_is_written_back_byte_for_byte_with_a_byte_order_mark()
    {
        WriteBoth(ProfileFile);
        Assert.True(_profiles.TryLoad(Stick, out var document));
        Assert.Equal((7, Now, "Bench"), (document.revision, document.savedUnixMs, document.lastEditor));
        // Without a stored copy only the document's revision counts, so 6 becomes the 7 of
        // ProfileFile. The clock replaces the zeroed time, Stick the changed name, and " Bench "
        // is trimmed.
        Assert.True(_profiles.Delete(Stick));
        (document.revision, document.savedUnixMs, document.productName) = (6, 0, "Another");

        Assert.Same(document, _profiles.Save(Stick, document, " Bench "));

        var written = File.ReadAllBytes(_folder["Tarvix/QuestProfiles/quest_1234_5678.json"]);
        // The three leading bytes are the UTF-8 byte order mark, which the override file must not
        // have.
        Assert.Equal([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(ProfileFile)], written);
        // A profile's file name holds only the two ids, so an identity with other texts still
        // finds it.
        Assert.True(_profiles.TryLoad(new TarvixControllerIdentity(0x1234, 0x5678, "Other", "Texts"), out _));
    }

    /// <summary>
    /// A run of blanks becomes one underscore, and underscores at either end go, also where a long
    /// name is cut: the last blank in the fourth case leaves none behind. Dots and slashes are
    /// dropped while letters of other scripts stay, and a name with nothing left becomes
    /// "controller".
    /// </summary>
    [Theory]
    [InlineData("a  -  b", "a_-_b")]
    [InlineData("__x__", "x")]
    [InlineData("../../Ручка\\1", "Ручка1")]
    [InlineData("12345678901234567890123 456", "12345678901234567890123")]
    [InlineData("?!", "controller")]
    public void Product_names_become_safe_file_names(string productName, string expected)
    {
        var path = _overrides.GetPath(new TarvixControllerIdentity(1, 2, "", productName));

        // A product name such as "../../" must not lead out of the root folder.
        Assert.Equal(_overrides.RootFolder, Path.GetDirectoryName(path));
        Assert.Matches($"^0001_0002_{expected}_[0-9A-F]{{8}}[.]json$", Path.GetFileName(path));
    }

    /// <summary>
    /// The new revision is one more than the higher of the stored and the edited one: 7 and 2 give
    /// 8, 7 and 9 give 10. A foreign or cut-off file does not count, and -3 starts from zero,
    /// giving 1. A stored 1e30 is held at long.MaxValue, where adding one must not overflow.
    /// </summary>
    [Theory]
    [InlineData("""{"vendorId":4660,"productId":22136,"revision":7}""", 2, 8)]
    [InlineData("""{"vendorId":4660,"productId":22136,"revision":7}""", 9, 10)]
    [InlineData("""{"vendorId":4660,"productId":1,"revision":7}""", 0, 1)]
    [InlineData("""{"vendorId":4660,"productId":22136,"revision":7""", -3, 1)]
    [InlineData("""{"vendorId":4660,"productId":22136,"revision":1e30}""", 0, long.MaxValue)]
    public void A_save_is_newer_than_both_copies(string storedFile, long editedRevision, long expected)
    {
        WriteBoth(storedFile);

        // A blank editor is stored as "Quest".
        _profiles.Save(Stick, new QuestUnifiedProfile { revision = editedRevision }, "  ");

        Assert.True(_profiles.TryLoad(Stick, out var saved));
        Assert.Equal((expected, Now, "Quest"), (saved.revision, saved.savedUnixMs, saved.lastEditor));
    }

    /// <summary>
    /// Besides damaged text, this covers files whose ids are missing, belong to another controller
    /// or are written as a string, and an escape that names half a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{}")]
    [InlineData("\0\0\0\0")]
    [InlineData("""{"vendorId":4660,"productId":22136,"axes":[{"min""")]
    [InlineData("""{"vendorId":4661,"productId":22136}""")]
    [InlineData("""{"vendorId":"4660","productId":22136}""")]
    [InlineData("""{"vendorId":4660,"productId":22136,"productName":"\ud800"}""")]
    public void Broken_and_foreign_files_count_as_absent(string content)
    {
        WriteBoth(content);

        // Exists asks only whether there is a file; TryLoad also wants it readable and its ids to
        // match.
        Assert.True(_overrides.Exists(Stick) && _profiles.Exists(Stick));
        Assert.False(_overrides.TryLoad(Stick, out _));
        Assert.False(_profiles.TryLoad(Stick, out _));
    }

    [Fact]
    public void Wrong_types_and_wild_numbers_are_repaired()
    {
        // Only the ids must be right for a file to load. A list entry that is no object becomes
        // null but keeps its place, so the third axis stays third. Numbers out of range go to a
        // limit or a default: the curve strength 1e999 becomes 1, and the profile's response curve
        // 7 becomes 2.
        WriteBoth("""
            {"vendorId":4660.0,"productId":22136,"manufacturer":5,"revision":"x","unknown":{},"buttons":{},"hats":null,"axes":[null,"x",
            {"minRaw":-1e99,"centerRaw":"a","maxRaw":99999999999,"invert":1,"deadzone":"NaN","responseCurve":7,"curveStrength":1e999}]}
            """);

        Assert.True(_overrides.TryLoad(Stick, out var calibrations));
        Assert.True(_profiles.TryLoad(Stick, out var profile));

        Assert.Equivalent(
            new TarvixControllerOverride { vendorId = 4660, productId = 22136, axes = [null, null, new() { curveStrength = 1 }] },
            calibrations);
        var entry = new QuestAxisProfileEntry { responseCurve = 2, curveStrength = 1 };
        Assert.Equivalent(new QuestUnifiedProfile { vendorId = 4660, productId = 22136, axes = [null, null, entry] }, profile);
    }

    [Fact]
    public void Whatever_loads_from_a_garbled_file_can_be_saved_again()
    {
        // A hit is a position and the byte to put there. Positions are drawn from the shorter
        // text, so they fit both. Half the generators give any byte, the other half characters
        // found in numbers and strings, which more often leave JSON that still parses but means
        // something else.
        var damage = Gen.Select(Gen.Int[0, OverrideFile.Length - 1], Gen.OneOf(Gen.Byte, Gen.Char["0-e.\"\\"].Select(c => (byte)c)));
        Gen.Select(Gen.Bool.Select(first => first ? OverrideFile : ProfileFile), damage.Array[1, 3]).Sample(
            (text, hits) =>
            {
                var content = Encoding.UTF8.GetBytes(text);
                Array.ForEach(hits, hit => content[hit.Item1] = hit.Item2);
                WriteBoth(content);

                // A file that does not load is a fair outcome here. The test fails only by an
                // exception, from loading or from saving what was loaded.
                if (_overrides.TryLoad(Stick, out var calibrations))
                {
                    _overrides.Save(Stick, calibrations);
                }

                if (_profiles.TryLoad(Stick, out var profile))
                {
                    _profiles.Save(Stick, profile, null);
                }
            },
            iter: 200,
            threads: 1);
    }

    [Fact]
    public void Values_that_JSON_cannot_hold_do_not_stop_a_save()
    {
        const float NaN = float.NaN;

        // JSON has no NaN, and half a surrogate pair has no UTF-8 form. Both must be replaced on
        // the way out; the deadzone comes back as 0.03 from the override but as 0 from the
        // profile.
        _overrides.Save(Stick, new() { axes = [null, new("\ud800", 0) { deadzone = NaN, curveStrength = NaN, smoothingStrength = NaN }] });
        _profiles.Save(Stick, new() { axes = [null, new() { deadzone = NaN, curveStrength = NaN, smoothingStrength = NaN }] }, null);

        Assert.True(_overrides.TryLoad(Stick, out var calibrations));
        Assert.True(_profiles.TryLoad(Stick, out var profile));
        Assert.Equal((0.03f, 0f), (calibrations.axes[1]!.deadzone, profile.axes[1]!.deadzone));
    }

    [Fact]
    public void A_negative_zero_is_written_as_zero()
    {
        // Negative zero equals zero when compared as a number, so only the written text can show
        // the difference.
        const float Zero = float.NegativeZero;

        _overrides.Save(Stick, new() { axes = [new("Rudder", 5) { deadzone = Zero, curveStrength = Zero, smoothingStrength = Zero }] });
        _profiles.Save(Stick, new() { axes = [new() { deadzone = Zero, curveStrength = Zero, smoothingStrength = Zero }] }, null);

        foreach (var text in new[] { File.ReadAllText(_overrides.GetPath(Stick)), File.ReadAllText(_profiles.GetPath(Stick)) })
        {
            Assert.DoesNotContain("-0", text);
            Assert.Matches("\"deadzone\": 0,\\s+\"responseCurve\": 0,\\s+\"curveStrength\": 0,\\s+\"smoothingStrength\": 0\\s", text);
        }
    }

    [Fact]
    public void A_failed_save_leaves_the_old_file_and_claims_no_revision()
    {
        WriteBoth(ProfileFile);
        // A folder that stands where the ".tmp" file should go makes each save fail before it
        // replaces the stored file.
        Directory.CreateDirectory(_overrides.GetPath(Stick) + ".tmp");
        Directory.CreateDirectory(_profiles.GetPath(Stick) + ".tmp");
        var edited = new QuestUnifiedProfile { revision = 2 };

        Assert.True(SafeFile.IsFileError(Assert.ThrowsAny<Exception>(() => _overrides.Save(Stick, new()))));
        Assert.True(SafeFile.IsFileError(Assert.ThrowsAny<Exception>(() => _profiles.Save(Stick, edited, null))));

        Assert.Equal(ProfileFile, File.ReadAllText(_overrides.GetPath(Stick)));
        Assert.Equal(ProfileFile, File.ReadAllText(_profiles.GetPath(Stick)));
        // The caller's document must stay as it was: with 7 stored, a save that counted too early
        // would have left 8 here.
        Assert.Equal((2, 0, ""), (edited.revision, edited.savedUnixMs, edited.lastEditor));
    }

    [Fact]
    public void Nothing_is_stored_for_an_unknown_controller()
    {
        Assert.Throws<InvalidOperationException>(() => _overrides.Save(TarvixControllerIdentity.Unknown, new()));
        Assert.Throws<InvalidOperationException>(() => _profiles.Save(null, null, null));
        Assert.Throws<ArgumentNullException>("value", () => _overrides.Save(Stick, null!));
        Assert.False(_overrides.TryLoad(null, out _) || _profiles.TryLoad(null, out _));
        Assert.False(_overrides.Delete(null) || _profiles.Delete(null));
        // Neither the constructors nor the refused calls may create so much as a folder.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    private void WriteBoth(string content) => WriteBoth(Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// Creates the folders itself, since the stores make none before they save.
    /// </summary>
    private void WriteBoth(byte[] content)
    {
        Directory.CreateDirectory(_overrides.RootFolder);
        Directory.CreateDirectory(_profiles.RootFolder);
        File.WriteAllBytes(_overrides.GetPath(Stick), content);
        File.WriteAllBytes(_profiles.GetPath(Stick), content);
    }
}
