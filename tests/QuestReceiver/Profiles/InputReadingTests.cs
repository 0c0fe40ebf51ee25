/*
 * Checks what a game reads from the input component: named axes, buttons and hats, smoothing,
 * profile choice and the memory that a frame costs. ScriptedInput joins the input to a receiver
 * without a worker, so a test decides what the shared Frame holds. Connect announces a controller
 * and sends a centered frame; Send publishes new axis values and steps the host twice before the
 * asserts read the input. Buttons and hats written to Frame reach the input with the next Connect
 * or Send and stay set for later frames.
 */
using Tarvix.Quest;
using static Tarvix.Tests.ScriptedInput;

namespace Tarvix.Tests;

public sealed class InputReadingTests : IDisposable
{
    private readonly ScriptedInput _game = new();

    private TarvixInput Input => _game.Input;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Names_read_their_sources_at_every_stage()
    {
        _game.Connect(Hotas);
        Input.SetAxisCalibration(3, 20000, 40000, 60000, invert: true, 0, TarvixResponseCurve.Expo, 1, 1);
        // This frame sits at the calibrated center. Reading it starts the smoothing at 0, so the
        // next frame shows a smoothed step instead of its full value.
        _game.Send(0, 0, 0, 40000);
        Assert.Equal(0, Input.GetAxis("Throttle"));
        (_game.Frame.Buttons[1], _game.Frame.Hats[0], _game.Frame.TimestampUs) = (0x80, 2, 77);

        _game.Send(0, 0, 0, 50000);

        // Raw 50000 lies halfway from center to maximum, (50000 - 40000) / 20000 = 0.5, and
        // inversion makes it -0.5. The curve at full strength gives -0.0625, the fourth power of
        // 0.5 with the sign kept. Smoothing goes a quarter of the way there from 0, to -0.015625,
        // and GetAxis01 maps that to (-0.015625 + 1) / 2 = 0.4921875.
        Assert.Equal(50000, Input.GetAxisRaw("throttle"));
        Assert.Equal(-0.5f, Input.GetAxisBeforeCurve("throttle"));
        Assert.Equal(-0.0625f, Input.GetAxisBeforeSmoothing("throttle"));
        Assert.Equal(-0.015625f, Input.GetAxis("throttle"));
        Assert.Equal(0.4921875f, Input.GetAxis01("throttle"));
        // Button16 has source index 15, which is bit 7 of byte 1, hence the 0x80 set above.
        Assert.Equal((true, false, (byte)2), (Input.GetButton("Button16"), Input.GetButton("Trigger"), Input.GetHat("Hat")));
        // Two button bytes make 16 buttons, and the sequence is 3 because Connect sent one frame
        // and Send two.
        Assert.Equal((8, 16, 1, 3u, 77u), (Input.AxisCount, Input.ButtonCount, Input.HatCount, Input.Sequence, Input.TimestampUs));
        Assert.True(Input.HasAxis("Dial") && Input.HasButton("Trigger") && Input.HasHat("Hat"));
    }

    [Fact]
    public void Unknown_names_unreported_sources_and_a_lost_stream_read_neutral()
    {
        (_game.Frame.Buttons[0], _game.Frame.Buttons[2], _game.Frame.Hats[0]) = (0xFF, 0xFF, 2);
        _game.Connect(Hotas);
        // The ninth value lands at index 8, past the eight axes that the frame reports. It is 0
        // and not the center, so reading it by mistake would not look neutral.
        _game.Send(0, 0, 0, 0, 0, 0, 0, 0, 0);
        Input.SetAxisBinding(1, "Unreported", 8);
        Input.SetAxisBinding(2, "Beyond", 16);
        // Button 16 is bit 0 of byte 2, which holds 0xFF, but the frame reports two button bytes,
        // so the set bit must not be read.
        Input.SetButtonBinding(1, "Unreported", 16);
        Input.SetHatBinding(0, "Unreported", 1);
        Array.ForEach(["Unreported", "Beyond", "Nonsense", " ", null], AssertNeutral);

        Input.SetHatBinding(0, "StickX", 0);
        // The button and the hat now share a name whose sources hold 0xFF and 2, so the neutral
        // values below can come only from the lost stream.
        Input.SetButtonBinding(0, "StickX", 0);
        _game.LoseStream();

        AssertNeutral("StickX");
        Assert.Equal((false, 0, 0, 0, 0u), (Input.IsConnected, Input.AxisCount, Input.ButtonCount, Input.HatCount, Input.Sequence));
    }

    [Fact]
    public void Smoothing_advances_once_per_frame_and_never_across_a_reconnection()
    {
        _game.Connect(Hotas);
        Input.SetAxisSmoothing(0, 1);
        Assert.Equal(0, Input.GetAxis(0));

        _game.Send(65535);
        // Reading twice gives the same value because a read does not advance the smoothing; a new
        // frame does. The first one goes a quarter of the way from 0 to 1, and the next one adds a
        // quarter of the remaining 0.75, which gives 0.4375.
        Assert.Equal((0.25f, 0.25f), (Input.GetAxis(0), Input.GetAxis(0)));
        _game.Host.Step();
        Assert.Equal(0.25f, Input.GetAxis(0));
        _game.Send(65535);
        Assert.Equal(0.4375f, Input.GetAxis(0));

        _game.LoseStream();
        _game.Connect(Hotas);
        // Send raises this to uint.MaxValue, so the highest sequence number is covered too. The
        // axis must start afresh at -1; smoothing on from 0.4375 would give 0.078125.
        _game.Frame.Sequence = uint.MaxValue - 1;
        _game.Send(0);
        Assert.Equal(-1, Input.GetAxis(0));
    }

    [Fact]
    public void The_profile_follows_the_controller_until_one_is_chosen_by_hand()
    {
        Assert.Equal(("Generic Index Map", "AUTO — GENERIC FALLBACK"), (Input.ProfileName, Input.ProfileSelectionStatus));
        _game.Connect(Hotas);
        Input.SetAxisInvert(0, true);
        // A new identity object with equal values counts as the same controller. A reload would
        // drop the inversion, which was never saved, and the count would be 0.
        _game.Connect(new TarvixControllerIdentity(Hotas.VendorId, Hotas.ProductId, Hotas.Manufacturer, Hotas.ProductName));
        Assert.Equal(("AUTO — FAMILY TEMPLATE", 1), (Input.ProfileSelectionStatus, Input.CalibratedAxisCount));

        _game.Connect(Pedals);
        Assert.Equal((TarvixControllerFamily.RudderPedals, "NONE"), (Input.ControllerFamily, Input.OverrideStatus));

        Input.UseNoHardwareTestProfile();
        // This controller has an exact match in the registry, yet the profile chosen by hand
        // stays. Turning automatic selection on again picks the match at once, without another
        // Connect.
        _game.Connect(new TarvixControllerIdentity(0x2CA3, 0x1020, "DJI", "C5"));
        Assert.Equal(("MANUAL", "manual:no-hardware"), (Input.ProfileSelectionStatus, Input.ProfileRegistryKey));

        Input.UseAutomaticProfileSelection();
        Assert.Equal(("AUTO — EXACT USB MATCH", true), (Input.ProfileSelectionStatus, Input.AutoProfileExactMatch));
    }

    [Fact]
    public void Settings_can_be_given_in_any_order_before_the_component_is_added()
    {
        var yoke = TarvixInputProfile.CreateYokeTemplateProfile();
        // An object initializer assigns in the written order, so the profile is set while
        // automatic selection still has its default value and the input is on no object.
        using var game = new ScriptedInput(
            new TarvixInput { Profile = yoke, Receiver = null, LoadSavedControllerOverrides = false, AutomaticProfileSelection = false });

        game.Connect(Hotas);

        Assert.Same(yoke, game.Input.Profile);
        Assert.True(game.Input.HasAxis("YokeX"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_input_finds_its_receiver_whichever_is_added_first(bool inputFirst)
    {
        using var host = new HeadlessHost();
        var (input, receiver) = (new TarvixInput(), new TarvixQuestReceiver { AutoStart = false });
        // The identity is in the receiver's state before either component is added, so the input
        // has to pick it up when it finds the receiver, not from a later change.
        receiver.State.SetIdentity(receiver.State.Begin()!, Hotas);

        host.Scene.CreateObject("Game").AddOneByOne(input, inputFirst, receiver);
        host.Step();

        Assert.Same(receiver, input.Receiver);
        Assert.Equal("Generic HOTAS Template", input.ProfileName);
    }

    [Fact]
    public void Before_the_component_is_on_an_object_nothing_reads_as_saved()
    {
        var loose = new TarvixInput { Receiver = new TarvixQuestReceiver() };

        Assert.Equal((false, 0L, 0L, "—"), (loose.HasSavedControllerOverride, loose.UnifiedProfileRevision,
            loose.UnifiedProfileSavedUnixMs, loose.UnifiedProfileLastEditor));
        Assert.Equal(("", "", "NONE"), (loose.UnifiedProfilePath, loose.ControllerOverridePath, loose.OverrideStatus));
    }

    [Fact]
    public void Gaps_in_a_profile_that_a_game_hands_over_are_passed_over()
    {
        // Handing over a profile counts as choosing by hand: the Connect below does not replace it
        // with the HOTAS template.
        Input.SetProfile(new TarvixInputProfile("Mine", [null, new("Roll", 1)], [null, new("Fire", 3)], [null, new("View", 0)]));
        (_game.Frame.Buttons[0], _game.Frame.Hats[0]) = (0x08, 2);
        _game.Connect(Hotas);
        _game.Send(0, 65535);

        Assert.Equal((1f, true, (byte)2), (Input.GetAxis("Roll"), Input.GetButton("Fire"), Input.GetHat("View")));
        Assert.True(Input.HasAxis("Roll") && Input.HasButton("Fire") && Input.HasHat("View"));
        AssertNeutral("Nonsense");
        // No binding names axis 0, so its name is made from the index.
        Assert.Equal(("Roll", "Axis0"), (Input.GetAxisControlName(1), Input.GetAxisControlName(0)));
        // Position 0 of the list is a gap, and a gap cannot be rebound, so the call reports
        // failure.
        Assert.False(Input.SetAxisBinding(0, "Pitch", 2));

        Assert.True(Input.SetAxisInvert("Roll", true) && Input.SaveControllerOverride());
        Assert.True(_game.Profiles.TryLoad(Hotas, out var saved));
        // Single proves that the gaps are left out of the saved lists, since a null entry would
        // make two.
        var names = (saved.axes.Single()!.logicalName, saved.buttons.Single()!.logicalName, saved.hats.Single()!.logicalName);
        Assert.Equal(("Roll", "Fire", "View"), names);
    }

    [Fact]
    public void Reading_and_the_frame_step_allocate_nothing()
    {
        _game.Frame.AxisCount = 16;
        _game.Connect(Mystery);
        Input.BeginCalibrationCapture();
        var names = Input.Profile.Axes.Select(axis => axis?.name).ToArray();
        for (var axis = 0; axis < names.Length; axis++)
        {
            // Odd and even axes get different curves and the upper eight are inverted, so the
            // measured reads go through several paths of the calibration.
            Input.SetAxisCalibration(axis, 100, 30000, 60000, axis > 7, 0.1f, (TarvixResponseCurve)(1 + axis % 2), 0.5f, 0.5f);
        }

        // Handing a frame over stands in for the receiver's worker, so only what the main thread does with it is counted.
        long Play()
        {
            var allocated = 0L;
            for (ushort frame = 0; frame < 100; frame++)
            {
                _game.Offer(frame);
                var before = GC.GetAllocatedBytesForCurrentThread();
                // The receiver runs first, because it brings in the offered frame that the input
                // then processes.
                Input.Receiver!.Run(Callback.Frame);
                Input.Run(Callback.Frame);
                for (var axis = 0; axis < names.Length; axis++)
                {
                    _ = Input.GetAxis(axis) + Input.GetAxis01(names[axis]) + Input.GetAxisBeforeSmoothing(names[axis]);
                }

                _ = (Input.GetButton("Button3"), Input.GetHat("Hat0"), Input.HasAxis("Nonsense"));
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return allocated;
        }

        // The first frames make the smoothing states and take every first call.
        Play();

        // Under heavy load the runtime was once seen to do a piece of one-off work on this thread in the middle of a run.
        // An allocation of the frame path comes back in every run of a hundred frames, so at most one run may show any.
        long[] runs = [Play(), Play(), Play()];
        Assert.True(runs.Count(bytes => bytes != 0) <= 1, $"Three runs of 100 frames allocated {string.Join(", ", runs)} bytes.");
        // Guards against an empty measurement: sixteen axes were read, and the last offered frame
        // did reach the input.
        Assert.Equal((16, _game.Frame.Sequence), (names.Length, Input.Sequence));
    }

    private void AssertNeutral(string? name)
    {
        // Neutral is the raw center 32768, which is 0 on the signed scale and 0.5 on the 0 to 1
        // scale; a hat at rest reads 8.
        Assert.Equal(((ushort)32768, 0f, 0f), (Input.GetAxisRaw(name), Input.GetAxisBeforeCurve(name), Input.GetAxisBeforeSmoothing(name)));
        Assert.Equal((0f, 0.5f, false, (byte)8), (Input.GetAxis(name), Input.GetAxis01(name), Input.GetButton(name), Input.GetHat(name)));
        Assert.False(Input.HasAxis(name) || Input.HasButton(name) || Input.HasHat(name));
    }
}
