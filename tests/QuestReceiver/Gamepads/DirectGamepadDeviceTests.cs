/*
 * Checks which connected gamepad becomes the active one, under which key its profiles are stored,
 * and how gamepads are described on the devices page. A pad's fingerprint is hashed into a stable
 * key, and an identical second pad gets the same hash with a slot suffix. Host.Step lets Source
 * notice pads that came, went or changed their names, while commands have to notice a missing pad
 * without a step. An explicit selection is written to the preferences and so outlives a restart.
 */
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class DirectGamepadDeviceTests : GamepadTestBase
{
    /// <summary>
    /// Holds the hash and slot of the gamepad the user last chose, not its position in the list.
    /// </summary>
    private const string SelectedDevice = "Tarvix.DirectGamepad.SelectedDevice.v1";

    /// <summary>
    /// Both twins share this hash because it is built from their descriptions alone; only the slot
    /// suffix tells them apart.
    /// </summary>
    private static readonly string TestPadHash = DirectDeviceKeys.ComputeStableHash("Gamepad|HID|Test Works|Test Pad|Test Pad");

    /// <summary>
    /// The hash is part of the preference keys, so a different result for the same text would leave
    /// stored profiles unreachable. The last case covers characters outside ASCII, one of them a
    /// surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("", "CBF29CE484222325")]
    [InlineData("abc", "CEC64E155111225D")]
    [InlineData("Pad €🎮", "91D8B369EAE4EEEF")]
    public void The_stable_hash_never_changes(string text, string hash) => Assert.Equal(hash, DirectDeviceKeys.ComputeStableHash(text));

    [Fact]
    public void Two_identical_controllers_keep_separate_profiles_and_the_choice_survives_a_restart()
    {
        var first = Plug();
        Plug();
        Source.RenameProfile(0, "First");
        Assert.Equal(TestPadHash, Source.ActivePersistentDeviceKey);
        // Becoming active by being plugged in is not a choice, so nothing is remembered until
        // SelectConnectedGamepad is called.
        Assert.False(Host.Preferences.HasKey(SelectedDevice));

        AssertSucceeded(
            Source.SelectConnectedGamepad(1),
            "Direct Gamepad ready for Test Pad (Controller 2 of 2). Created profile Default from defaults.");
        Source.RenameProfile(0, "Second");
        // The first pad is made the current one, so only the remembered choice can bring the
        // second back after the restart.
        Host.Gamepads.Current = first;
        Restart();

        // The stored choice separates the slot with a colon, while the profile key uses an
        // underscore. Changing either form would lose what existing users have stored.
        Assert.Equal($"{TestPadHash}:S2", Host.Preferences.GetString(SelectedDevice));
        Assert.Equal(($"{TestPadHash}_S2", "Second"), (Source.ActivePersistentDeviceKey, Source.ActiveProfileName));
        AssertSucceeded(Source.SelectConnectedGamepad(0), "Direct Gamepad ready for Test Pad (Controller 1 of 2). Active profile: First.");

        // The active twin keeps its key when the other one leaves.
        Source.SelectConnectedGamepad(1);
        Host.Gamepads.Unplug(first);
        Host.Step();
        Assert.Equal(($"{TestPadHash}_S2", "Second"), (Source.ActivePersistentDeviceKey, Source.ActiveProfileName));
    }

    [Fact]
    public void The_active_gamepad_stays_then_come_the_remembered_the_current_and_the_first()
    {
        var (active, first, current, remembered) = (Plug("Active"), Plug("First"), Plug("Current"), Plug("Remembered"));
        // Choosing index 3 stores Remembered as the choice. It is then unplugged and a step makes
        // Active the active pad, so that its return can be seen not to displace a pad in use.
        Source.SelectConnectedGamepad(3);
        Host.Gamepads.Unplug(remembered);
        Host.Gamepads.Current = active;
        Host.Step();
        remembered = Plug("Remembered");
        var last = Plug("Last");
        Host.Gamepads.Current = current;

        // Each round removes the pad that was just active and expects the next in rank. Remembered
        // beats Current although it was plugged in again later, and First beats Last by its place
        // in the list.
        foreach (var expected in new[] { active, remembered, current, first, last })
        {
            Host.Step();
            Assert.Same(expected, Source.ActiveGamepad);
            Host.Gamepads.Unplug(expected);
            // Current is set again after each removal. Once that pad is itself unplugged, the
            // choice must fall to First and not to a pad that is gone.
            Host.Gamepads.Current = current;
        }

        Host.Step();
        Assert.Equal("No standard Horizon gamepad detected.", Source.StatusMessage);
        Assert.Equal(("", 0, -1), (Source.ActivePersistentDeviceKey, Source.ProfileCount, Source.ActiveGamepadIndex));
    }

    [Fact]
    public void Unsaved_edits_block_a_selection_but_not_a_new_fingerprint()
    {
        var pad = Plug();
        Source.ToggleInvert(LeftX);
        Source.BeginListening(LeftX);

        // The index is checked before the unsaved changes, so a wrong index gets its own message.
        AssertRefused(Source.SelectConnectedGamepad(1), "Select a valid connected controller.");
        AssertRefused(
            Source.SelectConnectedGamepad(0),
            "Unsaved assignment/calibration changes exist. Save or reload them before switching controllers.");

        // Renaming to the same name leaves the fingerprint as it was, so the edits must survive
        // the step.
        pad.Rename("Test Pad");
        Host.Step();
        Assert.True(Source.CalibrationDirty);

        // A new name makes a new fingerprint and thus another device key. Edits and listening
        // belonged to the old key and are dropped, whereas a selection by the user would have been
        // refused.
        pad.Rename("Renamed");
        Host.Step();
        Assert.NotEqual(TestPadHash, Source.ActivePersistentDeviceKey);
        Assert.False(Source.CalibrationDirty || Source.Listening || Source.GetCalibrationInvert(LeftX));
        AssertSucceeded(Source.SelectConnectedGamepad(0), "Controller already active: Renamed.");
    }

    [Fact]
    public void Commands_notice_a_gamepad_that_vanished_since_the_last_frame()
    {
        Assert.Equal(("", "No active controller"), (Source.StatusMessage, Source.ActiveDeviceSlotLabel));
        (Func<bool> Command, string Refusal)[] cases =
        [
            (() => Source.BeginListening(0), "No gamepad detected. Pair/connect a controller first."),
            (() => Source.CycleCurve(0), "No gamepad detected. Pair/connect a controller first."),
            (() => Finish(Source.SaveCurrentAssignment()), "No gamepad detected. Nothing was saved."),
            (() => Finish(Source.SaveCalibration()), "No gamepad detected. Calibration was not saved."),
            (() => Finish(Source.SaveActiveProfile()), "No gamepad detected. Profile was not saved."),
            (Source.ReloadSavedAssignment, "No gamepad detected."),
            (Source.ReloadSavedCalibration, "No gamepad detected."),
            (() => Source.SetActiveProfile(0), "Select a valid profile."),
            (() => Source.CreateProfile("A") >= 0, "No gamepad detected. A profile was not created."),
            (() => Source.DuplicateProfile(0, "A") >= 0, "Select a valid profile to duplicate."),
        ];

        // Every command gets a freshly plugged pad that is removed without a following step, so
        // the command itself has to find it gone. Commands that take a profile index complain
        // about the index instead, since without a pad there are no profiles. Creating and
        // duplicating return an index, and a negative one means refusal.
        foreach (var (command, refusal) in cases)
        {
            Host.Gamepads.Unplug(Plug());
            AssertRefused(command(), refusal);
        }
    }

    [Fact]
    public void The_devices_page_lists_gamepads_even_without_names()
    {
        Plug();
        var nameless = Host.Gamepads.Plug(new GamepadDescription(null, Layout: null));

        // Five missing parts still leave their four separators, so a pad without any description
        // has a usable fingerprint.
        Assert.Equal("||||", DirectDeviceKeys.BuildFingerprint(nameless));
        // The argument marks the second pad as selected while the first stays active. A missing
        // name, manufacturer or interface gets a substitute text, but a missing layout stays
        // blank, hence the two spaces. Both pads show slot 1 because slots are counted among equal
        // fingerprints.
        Assert.Equal(
            "▶ ACTIVE   1. Test Pad\n    Test Works • Test Pad • HID • layout Gamepad • slot 1\n\n"
            + "● SELECTED   2. Horizon gamepad\n    Unknown manufacturer • Horizon gamepad • Gamepad Input • layout  • slot 1\n",
            Source.BuildConnectedGamepadsSummary(1));
        Assert.Equal(
            "<b>Test Pad</b>\n<color=#15995A><b>ACTIVE INPUT SOURCE</b></color>\n\nController 1 of 2\n"
            + "Test Works • Test Pad • HID • layout Gamepad • slot 1\n\nActive profile: <b>Default</b>\n"
            + "Assignment: Saved in profile • Default\nCalibration: Saved in profile • Default",
            Source.BuildConnectedGamepadDetail(0));
    }

    [Fact]
    public void Markup_in_names_shows_literally()
    {
        const string Name = "<b>x</b>";
        Host.Gamepads.Plug(new GamepadDescription(Name, Name, Name, Name, Layout: Name));
        Host.Step();
        Source.RenameProfile(0, Name);
        var monitor = new TarvixBluetoothDeviceSelection(Host.Gamepads, Host.Preferences);
        string[] richTexts =
        [
            Source.BuildConnectedGamepadsSummary(0), Source.BuildConnectedGamepadDetail(0), Source.BuildProfilesSummary(0),
            Source.GetProfileDetail(0), monitor.BuildSummary(0), monitor.BuildDetail(0),
        ];

        // ToPlainText removes real tags, so a name put in without escaping would shrink to x and
        // not be counted. The summary holds the name five times: as the title and as manufacturer,
        // product, interface and layout. The detail adds the active profile and the two storage
        // labels, which makes eight.
        Assert.Equal([5, 8, 1, 2, 4, 5], richTexts.Select(text => RichText.ToPlainText(text).AsSpan().Count(Name)));
        // Escaping belongs to the rich texts only; the plain properties return the name as it was
        // given.
        Assert.Equal((Name, Name), (Source.DeviceDisplayName, Source.ActiveProfileName));
    }
}
