/*
 * Checks the JSON documents in which profiles are stored: their exact format, which contents are
 * accepted, and what happens while the file cannot be read. There are three kinds for each
 * controller: the set of profiles, and the older assignment and calibration documents, which seed
 * a first profile if no set exists. The constants form a valid set, and tests replace a piece of
 * it, store it with RestartWith and look at what the new start makes of it. Other tests hold the
 * preferences file open during a restart, to show that stored profiles are not overwritten unread.
 */
using Microsoft.Win32.SafeHandles;

namespace Tarvix.Tests;

public sealed class DirectGamepadStorageTests : GamepadTestBase
{
    /// <summary>
    /// Stick and Trigger equal the default calibration of their axes, so a test sees a difference
    /// only where it replaces something.
    /// </summary>
    private const string Stick = """{"min":-1,"max":1,"center":0,"deadzone":0.08,"invert":false,"curveExponent":1}""";
    private const string Trigger = """{"min":0,"max":1,"center":0,"deadzone":0.03,"invert":false,"curveExponent":1}""";
    /// <summary>
    /// The order is fixed by position: four stick axes, then the two triggers.
    /// </summary>
    private const string Records = $"[{Stick},{Stick},{Stick},{Stick},{Trigger},{Trigger}]";
    private const string Sources = "\"axes\":[0,1,2,3,4,5],\"buttons\":[0,1,2,3,4,5,6,7,8,9,10,11,12,13]";

    private static readonly string AssignmentDocument = $$"""{"version":1,{{Sources}}}""";
    private static readonly string CalibrationDocument = $$"""{"version":1,"axes":{{Records}}}""";
    /// <summary>
    /// The second profile is the active one, so that falling back to the first can be told from
    /// loading the stored choice.
    /// </summary>
    private static readonly string SetDocument = $$"""{"version":1,"activeProfileId":"b","profiles":[{{Profile("a")}},{{Profile("b")}}]}""";

    /// <summary>
    /// The storage keys contain the key of the active device, so a pad must be present before Key
    /// is used.
    /// </summary>
    public DirectGamepadStorageTests() => Plug();

    private string PreferencesFile => Path.Combine(Host.DataFolder, PreferenceStore.FileName);

    private string Names => string.Join(", ", ProfileNames);

    private IEnumerable<string> Warnings => Host.Log.Where(entry => entry.Level == LogLevel.Warning).Select(entry => entry.Message);

    [Fact]
    public void The_documents_keep_their_stored_format()
    {
        RestartWith(("Profiles", SetDocument));
        // With the set gone from the store, the save has to write it anew from memory. Comparing
        // whole strings then fixes the property order and the way numbers are written.
        Host.Preferences.DeleteKey(Key("Profiles"));

        Source.SaveActiveProfile();

        Assert.Equal(
            [SetDocument, AssignmentDocument, CalibrationDocument],
            new[] { "Profiles", "Assignment", "Calibration" }.Select(kind => Host.Preferences.GetString(Key(kind))));
        Source.CreateProfile("New");
        // An id is 32 hexadecimal digits in lower case, which keeps it independent of the name.
        Assert.Matches("\"id\":\"[0-9a-f]{32}\",\"name\":\"New\"", Host.Preferences.GetString(Key("Profiles")));
    }

    /// <summary>
    /// The ends of the ranges belong to them: a deadzone of 0 or 0.4, an exponent of 0.05 or 4.
    /// Whole numbers may be written as 7.0 or 1e0, and a missing invert or an unknown property does
    /// no harm. The long name is trimmed, cut to 24 characters and trimmed again, which leaves 23
    /// digits. An active id that matches no profile selects the first.
    /// </summary>
    [Theory]
    [InlineData("\"deadzone\":0.08", "\"deadzone\":0.4", "b")]
    [InlineData("\"deadzone\":0.08", "\"deadzone\":0", "b")]
    [InlineData("\"curveExponent\":1", "\"curveExponent\":4", "b")]
    [InlineData("\"curveExponent\":1", "\"curveExponent\":5e-2", "b")]
    [InlineData("[0,1,", "[7.0,1e0,", "b")]
    [InlineData("\"invert\":false,", "\"newer\":{},", "b")]
    [InlineData("\"name\":\"b\"", "\"name\":\" 12345678901234567890123 567\"", "12345678901234567890123")]
    [InlineData("\"activeProfileId\":\"b\"", "\"activeProfileId\":\"gone\"", "a")]
    public void A_set_within_the_limits_loads(string original, string replacement, string activeName)
    {
        // Replace changes each occurrence, so both profiles get the new value wherever they
        // contain the original text.
        RestartWith(("Profiles", SetDocument.Replace(original, replacement)));

        Assert.Equal((2, activeName), (Source.ProfileCount, Source.ActiveProfileName));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// One bad value makes the whole set unusable. 1e999 is too large even for a double, while 1e39
    /// fits a double but not a float. Axis sources end at 7 and buttons at 13, so 8 and 14 are
    /// refused. A stick with its minimum at the centre has no length on that side. The cases marked
    /// true fail while the JSON is read: a wrong type, half a surrogate pair and a text that breaks
    /// off.
    /// </summary>
    [Theory]
    [InlineData("\"deadzone\":0.03", "\"deadzone\":0.5")]
    [InlineData("\"curveExponent\":1", "\"curveExponent\":4.1")]
    [InlineData("\"min\":-1", "\"min\":0")]
    [InlineData("\"min\":0", "\"min\":0.9995")]
    [InlineData("\"min\":-1", "\"min\":-1e999")]
    [InlineData("\"max\":1", "\"max\":1e39")]
    [InlineData("\"center\":0,\"deadzone\":0.03", "\"center\":1e999,\"deadzone\":0.03")]
    [InlineData("[0,1,2,3,4,5]", "[8,1,2,3,4,5]")]
    [InlineData("[0,1,2,3,4,5]", "[0.5,1,2,3,4,5]")]
    [InlineData("[0,1,2,3,4,5]", "[0,1,2,3,4]")]
    [InlineData("12,13]", "12,14]")]
    [InlineData($"{Trigger}]", "null]")]
    [InlineData("\"name\":\"a\"", "\"name\":\" \"")]
    [InlineData("\"name\":\"a\"", "\"name\":null")]
    [InlineData("\"id\":\"a\"", "\"id\":null")]
    [InlineData("\"profiles\":[", "\"profiles\":[null,")]
    [InlineData("\"profiles\":[", "\"profiles\":[],\"other\":[")]
    [InlineData("1,\"activeProfileId", "2,\"activeProfileId")]
    [InlineData("\"invert\":false", "\"invert\":\"no\"", true)]
    [InlineData("\"name\":\"a\"", "\"name\":\"\\ud800\"", true)]
    [InlineData("]}]}", "]}", true)]
    public void An_unusable_set_is_kept_aside_before_it_is_replaced(string original, string replacement, bool isParseError = false)
    {
        var rejected = SetDocument.Replace(original, replacement);

        RestartWith(("Profiles", rejected));
        Assert.EndsWith("Created profile Default from defaults.", Source.StatusMessage);
        // The second restart shows that the new Default was stored properly, and that the copy
        // kept aside is still there and was reported only once.
        Restart();

        Assert.Equal(["Default"], ProfileNames);
        Assert.Equal(rejected, Host.Preferences.GetString(Key("Profiles") + ".rejected"));
        Assert.Single(Warnings, warning => warning.Contains(".rejected"));
        Assert.Equal(isParseError, Warnings.First().StartsWith("[Tarvix Padmora] Direct Gamepad profiles could not be loaded: "));
    }

    /// <summary>
    /// The two documents are judged separately. Source 9 is out of range, so the axis keeps its
    /// default while the deadzone 0.2 is still taken over; a broken calibration leaves the
    /// assignment usable. Only if both fail, as with an unreadable assignment and a deadzone of
    /// 0.5, does the profile come from the defaults.
    /// </summary>
    [Theory]
    [InlineData("7", "0.2", "D-Pad Y", 0.2f, "saved settings")]
    [InlineData("9", "0.2", "Left Stick X", 0.2f, "saved settings")]
    [InlineData("7", "}", "D-Pad Y", 0.08f, "saved settings")]
    [InlineData("}", "0.5", "Left Stick X", 0.08f, "defaults")]
    public void Without_a_set_each_usable_older_document_seeds_the_first_profile(
        string storedSource, string storedDeadzone, string source, float deadzone, string origin)
    {
        // Plugging in the pad has already stored a set, which would take precedence over the older
        // documents.
        Host.Preferences.DeleteKey(Key("Profiles"));

        RestartWith(
            ("Assignment", AssignmentDocument.Replace("\"axes\":[0", $"\"axes\":[{storedSource}")),
            ("Calibration", CalibrationDocument.Replace("0.08", storedDeadzone)));
        Assert.EndsWith($"Created profile Default from {origin}.", Source.StatusMessage);
        // After this restart the values come from the set that was just created, so they must have
        // been stored and not only shown.
        Restart();

        Assert.Equal((source, deadzone), (Source.GetAssignedSourceLabel(LeftX), Source.GetCalibrationDeadzone(LeftX)));
    }

    [Fact]
    public void An_edit_cannot_make_a_narrow_stored_range_unloadable()
    {
        // The range is only 0.001 wide. Keeping the centre 0.001 away from both ends, as on a full
        // range, would ask for at least 0.001 and at most 0 at once.
        RestartWith(("Profiles", SetDocument.Replace("\"min\":-1,\"max\":1,\"center\":0", "\"min\":0,\"max\":0.001,\"center\":0.0005")));

        Source.SetCalibrationCenterFromCurrent(LeftX);
        Source.SaveCalibration();
        Restart();

        // Had the edit produced an unusable centre, the whole set would have been rejected and
        // only Default would be left.
        Assert.Equal(["a", "b"], ProfileNames);
    }

    [Fact]
    public void Profiles_held_at_the_start_are_shown_once_they_can_be_read_and_meanwhile_nothing_is_stored_over_them()
    {
        RestartWith(("Profiles", SetDocument));
        var before = File.ReadAllText(PreferencesFile);

        using (HoldPreferences())
        {
            Restart();
            // Default is only a placeholder here. Creating, renaming and saving are refused,
            // because storing it would replace profiles that have not been read.
            Assert.Equal(["Default"], ProfileNames);
            Assert.Equal(
                (-1, false, false),
                (Source.CreateProfile("New"), Source.RenameProfile(0, "Mine"), Finish(Source.SaveActiveProfile())));
            Assert.Equal("Stored profiles could not be read yet. Profile was not saved.", Source.StatusMessage);
            // Time passes while the file is held, so that a delayed write would show in the
            // comparison below.
            Host.Run(3);
        }

        Assert.Equal(before, File.ReadAllText(PreferencesFile));
        // The file is free again, and the stored profiles appear without any action by the user.
        // Showing them must not write either, so the text is compared once more.
        Host.Run(1.5);
        Assert.Equal(("a, b", "b"), (Names, Source.ActiveProfileName));
        Assert.Equal(before, File.ReadAllText(PreferencesFile));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Edits_made_while_the_profiles_were_held_stay_unsaved_until_saved_over_the_stored_profile_or_reloaded(bool reload)
    {
        RestartWith(("Profiles", SetDocument));
        using (HoldPreferences())
        {
            Restart();
            // The edit is made on the placeholder, before the real profile is known.
            Source.ToggleInvert(LeftX);
            Host.Run(1.5);
        }

        Host.Run(1.5);
        // The stored set has taken the placeholder's place, but the edit has been carried over to
        // b and still counts as unsaved.
        Assert.Equal(("a, b", true, true), (Names, Source.CalibrationDirty, Source.GetCalibrationInvert(LeftX)));
        Assert.Contains("SAVE", Source.StatusMessage);

        // Both ways out clear the flag: saving stores the inversion in b, and reloading returns to
        // the stored value.
        Assert.True(reload ? Source.ReloadSavedCalibration() : Finish(Source.SaveCalibration()));
        Assert.Equal((false, !reload), (Source.CalibrationDirty, Source.GetCalibrationInvert(LeftX)));
        Restart();
        Assert.Equal(("a, b", "b", !reload), (Names, Source.ActiveProfileName, Source.GetCalibrationInvert(LeftX)));
    }

    // A field set while the profiles were held is the user's, whatever it held; every other field keeps what is stored.
    [Fact]
    public void Changes_made_while_the_profiles_were_held_go_on_top_of_the_stored_active_profile()
    {
        const int leftY = LeftX + 1, rightX = LeftX + 2;
        // Mine differs from the defaults only in its first axis, which has a deadzone of 0.2 and
        // is inverted. A stored profile named Default also exists, so edits could wrongly land
        // there by name.
        var mine = Profile("Mine").Replace(
            $"\"calibration\":[{Stick}", $"\"calibration\":[{Stick.Replace("0.08,\"invert\":false", "0.2,\"invert\":true")}");
        RestartWith(("Profiles", $$"""{"version":1,"activeProfileId":"Mine","profiles":[{{Profile("Default")}},{{mine}}]}"""));
        using (HoldPreferences())
        {
            Restart();
            // Two steps raise the placeholder's deadzone from 0.08 to 0.1; the third edit changes
            // only the inversion of another axis.
            Source.IncreaseDeadzone(leftY);
            Source.IncreaseDeadzone(leftY);
            Source.ToggleInvert(rightX);
            Host.Run(1.5);
        }

        Host.Run(1.5);
        Assert.Equal(("Default, Mine", "Mine", true), (Names, Source.ActiveProfileName, Source.CalibrationDirty));
        // The first axis was not touched and keeps the stored values of Mine; the other two show
        // the edits. The deadzones are rounded to four digits, since adding 0.01 twice need not
        // give exactly 0.1f.
        Assert.Equal(((0.2f, true), (0.1f, false), (0.08f, true)), Shown());
        Assert.Contains("on top of the active profile Mine", Source.StatusMessage, StringComparison.Ordinal);

        Assert.True(Finish(Source.SaveCalibration()));
        Restart();
        Assert.Equal(("Mine", false), (Source.ActiveProfileName, Source.CalibrationDirty));
        Assert.Equal(((0.2f, true), (0.1f, false), (0.08f, true)), Shown());

        ((float, bool), (float, bool), (float, bool)) Shown() =>
            (Of(LeftX), Of(leftY), Of(rightX));

        (float, bool) Of(int axis) => (MathF.Round(Source.GetCalibrationDeadzone(axis), 4), Source.GetCalibrationInvert(axis));
    }

    /// <summary>
    /// The id also serves as the name, which lets the tests recognise a profile by either.
    /// </summary>
    private static string Profile(string id) =>
        $$"""{"version":1,"id":"{{id}}","name":"{{id}}",{{Sources}},"calibration":{{Records}}}""";

    private string Key(string kind) => $"Tarvix.DirectGamepad.{kind}.v1.{Source.ActivePersistentDeviceKey}";

    /// <summary>Holds the file itself, as another program may, so that it cannot be read until disposed.</summary>
    private SafeFileHandle HoldPreferences() => File.OpenHandle(PreferencesFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

    private void RestartWith(params (string Kind, string Text)[] documents)
    {
        foreach (var (kind, text) in documents)
        {
            Host.Preferences.SetString(Key(kind), text);
        }

        // The documents must be on the disk before the restart, because the new start reads them
        // from there.
        Host.Preferences.Save();
        Restart();
    }
}
