/*
 * Checks the Controller Finder from saving a location to clearing it, along with its compass, its
 * identify rumble and its behaviour when anchors, preferences or the disk fail. Save runs a save
 * to its end, while BeginSave leaves it under way until Settle. Restart begins a new run over the
 * same storage, so what is found afterwards was really stored. Break makes one anchor operation
 * refuse or throw until the set it returns is cleared.
 */
using System.Numerics;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class ControllerFinderTests : FinderTestBase
{
    private (string Arrow, string Distance, string Relation, string Tracking) Compass
    {
        get
        {
            // Distance and tracking come with rich text tags, which are removed so that tests
            // compare the words alone.
            Finder.GetCompassDisplay(out var arrow, out var distance, out var relation, out var tracking);
            return (arrow, RichText.ToPlainText(distance), relation, RichText.ToPlainText(tracking));
        }
    }

    [Fact]
    public void A_location_is_saved_replaced_found_after_a_restart_and_cleared()
    {
        Save(Table);
        Finder.ArmPlacement();
        Assert.Equal("LOCATION ARMED", Compass.Distance);
        Save(Sofa);
        Assert.Equal("Last saved location stored for the active controller.", Finder.StatusMessage);
        Assert.Equal([Sofa], MarkerPositions);

        Restart();
        // A single stored anchor shows that saving the sofa also erased the table's anchor, and
        // the preference names the one that is left.
        Assert.Equal(Assert.Single(Anchors.Stored.Keys).ToString("D"), Host.Preferences.GetString(AnchorKey));
        // The load starts with the restart but needs further frames, so the compass is busy until
        // Settle.
        Assert.Equal("ANCHOR BUSY", Compass.Distance);
        Settle();
        Assert.Equal("Last saved location localized.", Finder.StatusMessage);
        Assert.Equal(("↗", "2.8 m", "RIGHT", "TRACKED • LAST SAVED LOCATION"), Compass);

        // A quarter turn to the right takes 90° off the bearing. One within the ↗ range of 22.5°
        // to 67.5° thus lands between -67.5° and -22.5°, which is ↖, and the distance stays 2.8 m.
        Host.Scene.MainCamera!.Transform.Rotation = Geometry.LookRotation(Vector3.UnitX);
        Anchors.Tracked = false;
        Assert.Contains("\n↖  2.8 m • left\nMarker: temporarily untracked\n", Finder.BuildFinderStatus());

        Finder.ClearSavedLocation();
        Settle();
        Assert.Equal(("Last saved location cleared.", "NO SAVED LOCATION"), (Finder.StatusMessage, Compass.Distance));
        Assert.Empty(MarkerPositions.Concat(StoredPositions));
        // A restart reads the preferences again, so the missing key shows that the clear was
        // stored and not just made in memory.
        Restart();
        Assert.False(Host.Preferences.HasKey(AnchorKey));
    }

    [Fact]
    public void A_location_held_at_the_start_is_found_once_the_preferences_can_be_read()
    {
        Save(Sofa);
        var preferences = Path.Combine(Host.DataFolder, PreferenceStore.FileName);
        // FileShare.None keeps the store from opening the file during the restart. The Finder then
        // sees no location, and must look again once the preferences become readable.
        using (File.OpenHandle(preferences, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Restart();
            Settle();
            Assert.Equal("Finder ready — no last saved location for this controller.", Finder.StatusMessage);
        }

        Host.Run(1.5);
        Settle();
        Assert.Equal("Last saved location localized.", Finder.StatusMessage);
        Assert.Equal([Sofa], MarkerPositions);
    }

    /// <summary>
    /// An arrow covers 45° around its direction and includes its lower edge: 22.5° is already ↗,
    /// while -22.5° is still ↑. The side is decided separately, so -22.5° reads LEFT beside an
    /// arrow that points ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, "↑", "AHEAD")]
    [InlineData(22.5f, "↗", "RIGHT")]
    [InlineData(-22.5f, "↑", "LEFT")]
    [InlineData(67.5f, "→", "RIGHT")]
    [InlineData(112.5f, "↘", "RIGHT")]
    [InlineData(157.5f, "↓", "RIGHT")]
    [InlineData(-67.5f, "↖", "LEFT")]
    [InlineData(-112.5f, "←", "LEFT")]
    [InlineData(-157.5f, "↙", "LEFT")]
    [InlineData(-180f, "↓", "BEHIND")]
    public void The_compass_has_eight_arrows_and_four_sides(float angle, string arrow, string relation)
    {
        Assert.Equal(relation, new CompassBearing(1f, angle).Relation);
        // Whole turns must not change the arrow: 22.5°, 382.5° and -697.5° all give ↗. These
        // values are exact as floats, so rounding does not move them off an edge.
        Assert.All([angle, angle + 360f, angle - 720f], turned => Assert.Equal(arrow, TarvixControllerFinder.DirectionArrow(turned)));
    }

    [Fact]
    public void The_marker_keeps_only_the_heading_and_its_label_reads_from_the_camera()
    {
        // The yaw of 90° turns forward to +X. The pitch and roll must be dropped, or the marker's
        // up would not be +Y.
        Save(Sofa, Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0.7f, 0.3f));
        var label = Host.Scene.Find<TextRenderer>()!.Transform;
        AssertNear(Vector3.UnitX, label.Parent!.Forward);
        AssertNear(Vector3.UnitY, label.Parent.Up);
        // The camera is at the origin, so the direction from it to the marker is the normalized
        // sofa position.
        AssertNear(Sofa.Normalized(), label.Forward);

        // From 9 mm away the direction to the marker would be -X. That is too close to give a
        // steady direction, so the label must keep the one it had.
        Host.Scene.MainCamera!.Transform.Position = Sofa + new Vector3(0.009f, 0f, 0f);
        Host.Step();
        AssertNear(Sofa.Normalized(), label.Forward);

        static void AssertNear(Vector3 expected, Vector3 actual) => Assert.Equal(0f, Vector3.Distance(expected, actual), 1e-4f);
    }

    [Theory]
    [InlineData(AnchorOperation.Localize, false, "Location save failed: spatial anchor did not localize.")]
    [InlineData(AnchorOperation.Localize, true, "Location save failed: Anchor service is down")]
    [InlineData(AnchorOperation.Save, false, "Location save failed: Refused.")]
    [InlineData(AnchorOperation.Save, true, "Location save failed: Anchor service is down")]
    public void A_failed_save_says_why_and_leaves_no_marker(AnchorOperation operation, bool throws, string status)
    {
        Break(operation, throws);

        Save(Sofa);

        // The key is written only for a save that succeeds, so a failed first save leaves nothing
        // for a later run to load.
        Assert.Equal((status, false, false), (Finder.StatusMessage, IsBusy, Host.Preferences.HasKey(AnchorKey)));
        Assert.Empty(MarkerPositions);
    }

    [Theory]
    [InlineData(AnchorOperation.Load, false, "Saved location could not be loaded: Refused.")]
    [InlineData(AnchorOperation.Load, true, "Saved location load failed: Anchor service is down")]
    [InlineData(AnchorOperation.Localize, false, "Saved location exists but could not localize in this room.")]
    public void A_failed_load_says_why_and_is_tried_again_on_resume(AnchorOperation operation, bool throws, string status)
    {
        Save(Sofa);
        var broken = Break(operation, throws);
        Restart();
        Settle();
        Assert.Equal((status, "NO SAVED LOCATION"), (Finder.StatusMessage, Compass.Distance));

        // Mends the anchor service. The retry can succeed because the failed load kept the stored
        // key.
        broken.Clear();
        Finder.RefreshAfterResume();
        Settle();
        // The location is already loaded, so this second resume just reports it and adds no second
        // marker.
        Finder.RefreshAfterResume();

        Assert.Equal("Controller Finder resumed. Last saved location is available.", Finder.StatusMessage);
        Assert.Equal([Sofa], MarkerPositions);
    }

    [Theory]
    [InlineData(false, "Clear location failed in Meta anchor storage.")]
    [InlineData(true, "Clear location failed: Anchor service is down")]
    public void A_failed_erase_stops_a_clear_but_not_a_save(bool throws, string status)
    {
        Save(Sofa);
        Break(AnchorOperation.Erase, throws);

        Finder.ClearSavedLocation();
        Settle();
        Assert.Equal((status, true), (Finder.StatusMessage, Host.Preferences.HasKey(AnchorKey)));
        Assert.Equal([Sofa], MarkerPositions);

        // Erase is still broken here. A save goes on regardless and replaces the marker, whereas
        // the clear above kept both key and marker.
        Save(Table);
        Assert.Equal([Table], MarkerPositions);
    }

    [Fact]
    public void A_location_that_missed_the_disk_is_not_reported_as_stored()
    {
        DiskIsBroken = true;
        Save(Sofa);
        // The marker is placed although the write failed, and the status carries the store's own
        // error instead of claiming success.
        Assert.Equal(
            $"Location marked for the active controller. Not written to storage yet: {Host.Preferences.SaveError}",
            Finder.StatusMessage);

        DiskIsBroken = false;
        // Gives the store time to try the write again. The restart then shows that the location
        // reached the disk.
        Host.Run(3);
        Restart();
        Settle();
        Assert.Equal([Sofa], MarkerPositions);
    }

    [Fact]
    public void A_preference_that_is_no_UUID_counts_as_no_location_and_can_be_cleared()
    {
        Host.Preferences.SetString(AnchorKey, "nonsense");
        Finder.RefreshAfterResume();
        Assert.Equal(("Finder ready — no last saved location for this controller.", false), (Finder.StatusMessage, IsBusy));

        // There is no anchor to erase, so the clear is complete on return and needs no Settle.
        Finder.ClearSavedLocation();

        Assert.Equal(("Last saved location cleared.", false), (Finder.StatusMessage, Host.Preferences.HasKey(AnchorKey)));
    }

    [Fact]
    public void Commands_are_refused_while_busy_and_without_a_gamepad()
    {
        // The save stays under way through the next three commands. Losing focus reports it but
        // does not cancel it, since Settle still ends with the location stored.
        BeginSave(Sofa);
        AssertStatus(Finder.ArmPlacement, "Save location: wait for the anchor operation to finish.");
        AssertStatus(Finder.ClearSavedLocation, "Clear location: wait for the current anchor operation.");
        AssertStatus(Finder.SuspendTransientActivity, "Quest focus lost while a spatial-anchor operation was running.");
        AssertStatus(Settle, "Last saved location stored for the active controller.");

        Finder.ArmPlacement();
        Host.Gamepads.Unplug(Pad);
        // The source learns of the unplugging before the Finder has had a frame, so the capture
        // itself must refuse although placement was armed.
        Source.RefreshDeviceNow();
        AssertStatus(() => Finder.CaptureLocationAtTouchController(Table, default), "Location capture failed: no active Direct Gamepad.");
        AssertStatus(Settle, "Finder: no active Direct Gamepad.");
        AssertStatus(Finder.ArmPlacement, "Save location: choose an active Direct Gamepad first.");
        AssertStatus(Finder.ClearSavedLocation, "Clear location: no active Direct Gamepad.");
        AssertStatus(Finder.IdentifyActiveController, "Identify: no active Direct Gamepad.");
        Assert.Equal("NO ACTIVE GAMEPAD", Compass.Distance);
        Assert.Empty(MarkerPositions);

        void AssertStatus(Action command, string status)
        {
            command();
            Assert.Equal(status, Finder.StatusMessage);
        }
    }

    [Fact]
    public void Identify_rumbles_until_its_time_is_up_or_something_interrupts_it()
    {
        Plug("Other");
        Finder.IdentifyActiveController();
        Host.Step(1);
        Finder.IdentifyActiveController();
        // The second press starts the time anew: 2.19 seconds after the first press the motors
        // still run. They stop between 1.19 and 1.21 seconds after the latest press.
        Host.Step(1.19);
        Assert.Equal((0.55f, 0.95f), Pad.Motors);

        // The order matters. Each ending is followed by a new identify that the next round
        // interrupts, and the switch comes last because it leaves the other gamepad active.
        Action[] endings = [() => Host.Step(0.02), Finder.SuspendTransientActivity, Restart, () => Source.SelectConnectedGamepad(1)];
        Host.Gamepads.Current = Pad;
        foreach (var end in endings)
        {
            Assert.NotEqual(default, Pad.Motors);
            end();
            Host.Step();
            Assert.Equal(default, Pad.Motors);
            Finder.IdentifyActiveController();
        }

        ((ScriptedGamepad)Source.ActiveGamepad!).RumbleError = new InvalidOperationException("No motors");
        Finder.IdentifyActiveController();
        Assert.Equal("Identify unavailable: No motors", Finder.StatusMessage);
    }

    [Fact]
    public void A_frame_in_which_nothing_changes_allocates_nothing()
    {
        Save(Sofa);

        // The location's save ends on the preferences' writer and resumes in a frame of its own, however busy the machine.
        Host.WaitUntil(() => !IsBusy && !Host.Preferences.IsSaving);
        Source.BeginListening(LeftX);
        // Runs one frame before counting, so that whatever is set up in the first frame after
        // listening begins is not charged to the measured one.
        Host.Step();

        // The counter covers this thread alone, so work on the preferences' writer does not
        // disturb it. A single byte allocated between the two readings fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Scene.Step();
        Source.ReadCalibratedAxis(LeftX);
        Source.ReadMappedButton(South);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private HashSet<AnchorOperation> Break(AnchorOperation operation, bool throws)
    {
        var broken = throws ? Anchors.Throwing : Anchors.Failing;
        broken.Add(operation);
        // Returns the live set and not a copy, so a caller can clear it to make the operation work
        // again.
        return broken;
    }
}
