/*
 * Checks that an anchor operation begun for one gamepad does no harm when it ends after another
 * has become active. The constructor stores a location for two gamepads and leaves the first
 * active. A test then calls Begin, which holds one kind of anchor operation so that the flow stops
 * there, switches gamepads, and calls Release to let the stale flow run out. What counts
 * afterwards is the markers in the scene, the stored anchors, the preference keys and the status.
 */
using System.Numerics;

namespace Tarvix.Tests;

/// <summary>The active gamepad changes while a flow waits. The first gamepad lies on the sofa, the second on the table.</summary>
public sealed class ControllerFinderSwitchTests : FinderTestBase
{
    /// <summary>
    /// Differs from Sofa and Table, so a marker or anchor that a cancelled save leaves behind shows
    /// up in the position lists.
    /// </summary>
    private static readonly Vector3 Shelf = new(0f, 1f, 3f);

    private readonly string _firstKey;

    public ControllerFinderSwitchTests()
    {
        // AnchorKey follows the active gamepad, so the first one's key must be kept before the
        // switch below.
        _firstKey = AnchorKey;
        Save(Sofa);
        Plug("Second");
        SwitchTo(1);
        Save(Table);
        SwitchTo(0);
    }

    public enum Flow
    {
        Save,
        Clear,
    }

    [Theory]
    [InlineData(Flow.Save, AnchorOperation.Erase, "Location save cancelled because active controller changed.")]
    [InlineData(Flow.Save, AnchorOperation.Localize, "Location save cancelled because active controller changed.")]
    [InlineData(Flow.Save, AnchorOperation.Save, "Location save cancelled because active controller changed.")]
    [InlineData(Flow.Clear, AnchorOperation.Erase, "Last saved location localized.")]
    public void A_stale_flow_leaves_the_new_marker_and_no_orphan(Flow flow, AnchorOperation waitingFor, string status)
    {
        Begin(flow, waitingFor);
        SwitchTo(1);
        // The stale flow may still have a marker of its own here, so the exact list is compared
        // only after the release.
        Assert.Contains(Table, MarkerPositions);

        Release(waitingFor);

        Assert.Equal((status, false), (Finder.StatusMessage, IsBusy));
        Assert.Equal([Table], MarkerPositions);
        Assert.Equal([Table], StoredPositions);
        // The first gamepad's key is gone even where its save was cancelled, and the second's is
        // untouched.
        Assert.Equal((false, true), (Host.Preferences.HasKey(_firstKey), Host.Preferences.HasKey(AnchorKey)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stale_clear_that_fails_says_nothing_about_the_new_gamepad(bool eraseThrows)
    {
        Begin(Flow.Clear, AnchorOperation.Erase);
        SwitchTo(1);
        (eraseThrows ? Anchors.Throwing : Anchors.Failing).Add(AnchorOperation.Erase);

        Release(AnchorOperation.Erase);

        Assert.Equal("Last saved location localized.", Finder.StatusMessage);
        Assert.Equal([Table], MarkerPositions);
        // The key stays because the erase failed. When a stale erase succeeds, the key goes, as
        // the test above shows.
        Assert.True(Host.Preferences.HasKey(_firstKey));
    }

    [Theory]
    [InlineData(Flow.Save, AnchorOperation.Erase)]
    [InlineData(Flow.Save, AnchorOperation.Localize)]
    [InlineData(Flow.Save, AnchorOperation.Save)]
    [InlineData(Flow.Clear, AnchorOperation.Erase)]
    public void A_stale_flow_does_not_end_the_busy_state_of_a_newer_load(Flow flow, AnchorOperation waitingFor)
    {
        Begin(flow, waitingFor);
        // The new gamepad's load is held too, so two flows are open and the older one ends first.
        Anchors.Held.Add(AnchorOperation.Load);
        SwitchTo(1);

        Release(waitingFor);

        Assert.True(IsBusy);
        Release(AnchorOperation.Load);
        Assert.Equal([Table], MarkerPositions);
    }

    /// <summary>
    /// In the first row both loads stop at Load, because a hold applies to the operation and not to
    /// one flow. Releasing it drops the stale load and lets the new one go on to Localize, where it
    /// waits. In the second row the new load is still at Load when the stale one ends.
    /// </summary>
    [Theory]
    [InlineData(AnchorOperation.Load, AnchorOperation.Localize)]
    [InlineData(AnchorOperation.Localize, AnchorOperation.Load)]
    public void A_stale_load_is_dropped_in_silence(AnchorOperation staleWaitsFor, AnchorOperation newWaitsFor)
    {
        Anchors.Held.Add(staleWaitsFor);
        Restart();
        Settle();
        Assert.Equal([staleWaitsFor], Anchors.Pending);
        Anchors.Held.Add(newWaitsFor);
        SwitchTo(1);

        Release(staleWaitsFor);

        Assert.Equal(("Loading last saved controller location…", true), (Finder.StatusMessage, IsBusy));
        Assert.Empty(MarkerPositions);
        Release(newWaitsFor);
        Assert.Equal([Table], MarkerPositions);
    }

    [Fact]
    public void A_gamepad_without_a_location_is_not_busy_with_the_flow_of_another()
    {
        Begin(Flow.Save, AnchorOperation.Save);
        Plug("Third");

        SwitchTo(2);

        // The first gamepad's save is still pending, yet the third has no location to load, so
        // busy must be judged for the active gamepad.
        Assert.False(IsBusy);
    }

    [Fact]
    public void A_clear_that_ends_after_its_gamepad_came_back_removes_the_reloaded_marker()
    {
        Begin(Flow.Clear, AnchorOperation.Erase);
        SwitchTo(1);
        SwitchTo(0);
        // The erase has not ended, so the first gamepad's key and anchor still exist and coming
        // back loads its marker again.
        Assert.Equal([Sofa], MarkerPositions);

        Release(AnchorOperation.Erase);

        Assert.Empty(MarkerPositions);
        Assert.Equal("Last saved location cleared.", Finder.StatusMessage);
    }

    [Fact]
    public void A_switch_earlier_in_the_same_frame_does_not_mix_up_the_gamepads()
    {
        Finder.ArmPlacement();
        // Goes to the source directly instead of SwitchTo, which would settle and give the Finder
        // a frame to notice the change.
        Source.SelectConnectedGamepad(1);
        Finder.CaptureLocationAtTouchController(Shelf, Quaternion.Identity);
        Settle();
        Assert.Equal([Table], MarkerPositions);

        Source.SelectConnectedGamepad(0);
        Finder.ClearSavedLocation();
        Settle();
        // The Finder still showed the second gamepad's location when the clear was called, and
        // that location must survive.
        Assert.Contains(Table, StoredPositions);
    }

    [Fact]
    public void A_save_that_outlives_the_Finder_leaves_nothing_behind()
    {
        Begin(Flow.Save, AnchorOperation.Save);
        Finder.Destroy();

        Release(AnchorOperation.Save);

        Assert.Empty(MarkerPositions);
        Assert.Equal([Table], StoredPositions);
    }

    private void Begin(Flow flow, AnchorOperation waitingFor)
    {
        Anchors.Held.Add(waitingFor);
        if (flow == Flow.Save)
        {
            BeginSave(Shelf);
        }
        else
        {
            Finder.ClearSavedLocation();
        }

        Settle();
        // Proves that the flow really stopped at the wanted operation. Otherwise it might have
        // ended before the switch, and the test would pass without testing anything.
        Assert.Equal([waitingFor], Anchors.Pending);
    }

    private void Release(AnchorOperation operation)
    {
        Anchors.Held.Remove(operation);
        Settle();
    }

    private void SwitchTo(int index)
    {
        Assert.True(Source.SelectConnectedGamepad(index));
        Settle();
    }
}
