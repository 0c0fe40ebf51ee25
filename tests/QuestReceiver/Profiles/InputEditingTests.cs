/*
 * Checks how edits to a controller profile are accepted, repaired, stored and read back. A test
 * scripts a device through the shared game object, usually by connecting it and sending raw axis
 * values, then edits through the input object and asserts on readings, calibrations or status
 * text. Connecting comes before editing, because edits are refused while no controller is present.
 * xUnit builds a new instance of the class per test case and disposes it afterwards, so no
 * scripted state carries over.
 */
using Tarvix.Quest;
using static Tarvix.Tests.ScriptedInput;

namespace Tarvix.Tests;

public sealed class InputEditingTests : IDisposable
{
    private readonly ScriptedInput _game = new();

    private TarvixInput Input => _game.Input;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Without_a_controller_every_edit_is_refused()
    {
        // The array runs all the calls before anything is asserted, so the status check below also
        // shows that none of the refused edits left a trace.
        bool[] results =
        [
            Input.EnsureEditableProfileFromLiveData(), Input.SetAxisBinding(0, "X", 0), Input.SetAxisInvert(0, true),
            Input.ResetAxisCalibration(0), Input.CaptureAxisCenterFromCurrent(0), Input.CaptureCentersFromCurrent(),
            Input.BeginCalibrationCapture(), Input.EndCalibrationCapture(save: false), Input.SaveControllerOverride(),
        ];

        Assert.All(results, Assert.False);
        Assert.Equal(("NONE", "", "—"), (Input.OverrideStatus, Input.UnifiedProfilePath, Input.UnifiedProfileLastEditor));
    }

    [Fact]
    public void Live_data_fills_the_generic_profile_once()
    {
        (_game.Frame.AxisCount, _game.Frame.ButtonByteCount) = (5, 16);
        // The frame's counts are set before connecting, so the generated profile is built from
        // them. Names count from zero, which makes Axis4 the last of five axes.
        _game.Connect(Mystery);

        Assert.True(Input.EnsureEditableProfileFromLiveData());

        var profile = Input.Profile;
        Assert.Equal(("Axis4", "Button63", "Hat0"), (profile.Axes[^1]?.name, profile.Buttons[^1]?.name, profile.Hats[^1]?.name));
        Assert.Equal(("Live Controller Map", "live:generic"), (Input.ProfileName, Input.ProfileRegistryKey));
        Assert.Equal("MAPPING — UNSAVED CHANGES", Input.OverrideStatus);
        // A second call still reports success but must return early: the same profile instance has
        // to survive, or edits already made to it would be lost.
        Assert.True(Input.EnsureEditableProfileFromLiveData());
        Assert.Same(profile, Input.Profile);
    }

    [Fact]
    public void Live_data_adds_only_what_a_template_lacks()
    {
        _game.Connect(Pedals);

        Input.EnsureEditableProfileFromLiveData();

        // Single fails on a duplicated hat as well as a missing one. The name, key and match kind
        // below stay those of the template even after live data has been merged in.
        Assert.Equal((3, 4, "Hat0"), (Input.Profile.Axes.Length, Input.Profile.Buttons.Length, Input.Profile.Hats.Single()?.name));
        Assert.Equal(("Generic Rudder Pedals Template", "family:rudder"), (Input.ProfileName, Input.ProfileRegistryKey));
        Assert.Equal(TarvixProfileMatchKind.GenericFallback, Input.ProfileMatchKind);
    }

    [Fact]
    public void Edits_are_repaired_and_keep_what_they_do_not_name()
    {
        _game.Connect(Hotas);
        // Assert.False over an || needs both calls to be refused: one for an axis number out of
        // range, one for an unknown name. Neither may create an override.
        Assert.False(Input.SetAxisCalibration(16, 0, 1, 2, false, 0) || Input.SetAxisInvert("Nonsense", true));
        Assert.False(Input.HasControllerOverride);
        Assert.False(Input.SetAxisDeadzone(20, 0.1f));

        Assert.True(Input.SetAxisSmoothing("Throttle", 0.5f) && Input.SetAxisResponseCurve("Throttle", TarvixResponseCurve.SCurve, 1.5f));
        // Smoothing and curve were set first because this call omits them and must leave them
        // alone. The centre of 10 lies below the minimum of 1000 and is lifted to 1001; the later
        // deadzone of 1.2 replaces 0.1 and is capped at 0.95, as the curve strength of 1.5 was at
        // 1.
        Assert.True(Input.SetAxisCalibration("Throttle", 1000, 10, 3000, true, 0.1f) && Input.SetAxisDeadzone("Throttle", 1.2f));

        var axis = Input.GetAxisCalibration(3)!;
        Assert.Equal((1000, 1001, 3000, true, 0.95f), (axis.minRaw, axis.centerRaw, axis.maxRaw, axis.invert, axis.deadzone));
        Assert.Equal((TarvixResponseCurve.SCurve, 1, 0.5f), (axis.responseCurve, axis.curveStrength, axis.smoothingStrength));

        Assert.Equal(8, Input.ResetAllAxisCalibrations());
        Assert.Equivalent(new TarvixAxisCalibration("Throttle", 3), Input.GetAxisCalibration(3));
    }

    [Fact]
    public void NaN_settings_become_their_defaults()
    {
        _game.Connect(Hotas);
        _game.Send(65535, 65535);

        Input.SetAxisCalibration(0, 0, 32768, 65535, false, float.NaN, TarvixResponseCurve.Linear, float.NaN, float.NaN);
        Input.SetAxisDeadzone(1, float.NaN);

        Assert.Equivalent(new TarvixAxisCalibration("StickX", 0), Input.GetAxisCalibration(0));
        Assert.Equivalent(new TarvixAxisCalibration("StickY", 1), Input.GetAxisCalibration(1));
        // Both axes were sent at full travel, so a NaN that got into the scaling would show here
        // as something other than 1.
        Assert.Equal((1, 1), (Input.GetAxis(0), Input.GetAxis(1)));
    }

    [Fact]
    public void An_edit_after_remapping_is_read_and_saved_and_harms_no_other_axis()
    {
        _game.Connect(Hotas);
        _game.Send(65535, 65535);
        Input.SetAxisDeadzone(0, 0.1f);
        Input.SetAxisDeadzone(1, 0.2f);
        // The two names swap sources while both raw values sit at maximum, so only inversion can
        // tell the readings apart. Deadzones stay with the raw axis: 0.1 on 0 and 0.2 on 1, even
        // after the reload.
        Input.SetAxisBinding(0, "StickX", 1);
        Input.SetAxisBinding(1, "StickY", 0);

        Assert.True(Input.SetAxisInvert("StickY", true));

        Assert.Equal((1, -1), (Input.GetAxis("StickX"), Input.GetAxis("StickY")));
        Assert.True(Input.SaveControllerOverride() && Input.ReloadControllerOverride());
        Assert.Equal((1, -1), (Input.GetAxis("StickX"), Input.GetAxis("StickY")));
        Assert.Equal((0.1f, 0.2f), (Input.GetAxisCalibration(0)!.deadzone, Input.GetAxisCalibration(1)!.deadzone));
    }

    [Fact]
    public void A_calibration_follows_its_name_only_when_the_name_has_left_its_source()
    {
        _game.Connect(Mystery);
        Input.EnsureEditableProfileFromLiveData();
        Input.SetAxisBinding(0, "Axis0", 1);
        Input.SetAxisBinding(2, "Gas", 2);
        Input.SetAxisDeadzone(0, 0.1f);
        Input.SetAxisDeadzone("Gas", 0.2f);
        Input.SetAxisBinding(2, "Gas", 3);

        Input.SetAxisInvert(1, true);
        Input.SetAxisInvert("Gas", true);

        // Gas was calibrated on axis 2 and then bound to 3, so its 0.2 moves there and axis 2 is
        // left with null. The 0.1 was set on axis 0 by number after Axis0 had moved to 1, so it
        // stays put and axis 1 gets 0.03.
        Assert.Equal([0.1f, 0.03f, null, 0.2f], Enumerable.Range(0, 4).Select(axis => Input.GetAxisCalibration(axis)?.deadzone));
    }

    [Fact]
    public void A_capture_records_the_travel_of_the_axes_that_moved()
    {
        _game.Connect(Hotas);
        Input.SetAxisCalibration(0, 100, 200, 300, false, 0);
        Input.SetAxisCalibration(1, 100, 200, 300, false, 0);
        // The position held when the capture begins becomes the centre, so this must be sent
        // first.
        _game.Send(31000, 30000, 1000);

        Assert.True(Input.BeginCalibrationCapture());
        _game.Send(1200, 30511, 1512);
        _game.Send(64000, 30000, 1000);
        Assert.True(Input.EndCalibrationCapture(save: true));

        var ranges = Enumerable.Range(0, 3).Select(axis => Input.GetAxisCalibration(axis)!.Range);
        // Axis 1 travels 30000 to 30511, a span of 511, and counts as unmoved: it takes the new
        // centre but gets the full range instead of its old 100 to 300. Axis 2 spans 512 and is
        // recorded, with its centre raised from 1000 to 1001 to stay above the minimum.
        Assert.Equal([new(1200, 31000, 64000), new(0, 30000, 65535), new(1000, 1001, 1512)], ranges);
        Assert.Equal((1, false, "ACTIVE — SAVED"), (Input.GetAxis(0), Input.CalibrationCaptureActive, Input.OverrideStatus));
    }

    [Fact]
    public void A_capture_whose_stream_is_lost_fails_and_saves_nothing()
    {
        _game.Connect(Hotas);
        Input.BeginCalibrationCapture();
        _game.Send(1200);
        _game.LoseStream();

        // Losing the stream makes the end call fail despite save being true, yet it must still
        // close the capture.
        Assert.False(Input.EndCalibrationCapture(save: true));

        Assert.False(Input.CalibrationCaptureActive || Input.HasSavedControllerOverride);
    }

    [Fact]
    public void Centres_are_taken_from_live_axes_only()
    {
        _game.Connect(Hotas);
        _game.Send(20000, 50000);
        // Proves the axis is off centre beforehand, so the zero read later can only come from the
        // capture.
        Assert.NotEqual(0, Input.GetAxis(0));

        Assert.True(Input.CaptureAxisCenterFromCurrent(0));
        Assert.False(Input.CaptureAxisCenterFromCurrent(8));
        Assert.Equal((0, 1), (Input.GetAxis(0), Input.CalibratedAxisCount));

        Assert.True(Input.CaptureCentersFromCurrent());
        // The count goes from 1 to 8, not 9, since axis 0 is recaptured rather than added again.
        Assert.Equal((0, 8), (Input.GetAxis(1), Input.CalibratedAxisCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Centres_cannot_be_captured_without_live_axes_and_the_attempt_changes_nothing(bool streamLost)
    {
        // Either the controller reports buttons and a hat but no axis, or its stream is gone.
        _game.Frame.AxisCount = streamLost ? _game.Frame.AxisCount : (byte)0;
        _game.Connect(Hotas);
        if (streamLost)
        {
            _game.LoseStream();
        }

        Assert.False(Input.CaptureCentersFromCurrent());

        // The refusal has to come before an editable override is created, otherwise the override
        // or dirty flag would be set here.
        Assert.Equal((false, false, "NONE"), (Input.HasControllerOverride, Input.ControllerOverrideDirty, Input.OverrideStatus));
    }
}
