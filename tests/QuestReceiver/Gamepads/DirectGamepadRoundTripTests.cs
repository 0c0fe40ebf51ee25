/*
 * Checks with random series of edits that whatever a user can do to profiles, assignments and
 * calibrations loads again unchanged. CsCheck generates the edits, User carries each one out on a
 * host and pad of its own, and AssertSurvivesRestart compares a description of the state before
 * and after a restart. Commands may be refused along the way, since only the state that results
 * has to survive. The description reads real outputs at several positions as well as the texts
 * shown to the user.
 */
using CsCheck;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class DirectGamepadRoundTripTests
{
    /// <summary>
    /// The exact ends and the centre are mixed in, because a random float would hardly hit them and
    /// limits are tested there.
    /// </summary>
    private static readonly Gen<float> Deflection = Gen.OneOf(Gen.Float[-1f, 1f], Gen.OneOf(-1f, 0f, 1f));

    /// <summary>
    /// The pieces cover names that differ only in case, blanks, characters JSON must escape, markup
    /// and a surrogate pair. Up to twelve are joined, so a name can reach 120 characters, far
    /// beyond the limit of 24, or be empty.
    /// </summary>
    private static readonly Gen<string> Name =
        Gen.OneOf("a", "A", " ", "\"", "\\", "<b>", "é", "🎮", "\n", "1234567890").Array[0, 12].Select(parts => string.Concat(parts));

    /// <summary>
    /// The index 0 to 5 fits the six axes directly; other uses scale or wrap it.
    /// </summary>
    private static readonly Gen<Edit> AnyEdit = Gen.Select(
        Gen.Enum<EditKind>(), Gen.Int[0, 5], Deflection, Deflection, Name, (kind, i, from, to, name) => new Edit(kind, i, from, to, name));

    private enum EditKind
    {
        Listen,
        Center,
        Capture,
        Deadzone,
        LargestDeadzone,
        NotANumber,
        Invert,
        Curve,
        Reset,
        Save,
        Reload,
        Create,
        Duplicate,
        Rename,
        Delete,
        Activate,
    }

    /// <summary>
    /// Each sample is a series of 1 to 40 edits with a new User, so no state passes from one to the
    /// next and the samples can run on two threads.
    /// </summary>
    [Fact]
    public void Whatever_the_user_edits_loads_again_with_the_same_values() => AnyEdit.Array[1, 40].Sample(
        edits =>
        {
            using var user = new User();
            Array.ForEach(edits, user.Make);
            user.AssertSurvivesRestart();
        },
        iter: 60,
        threads: 2);

    /// <summary>
    /// The limit is reached by many small additions, whose rounding could end just above 0.4 and
    /// make the stored profile unusable. Random edits would seldom get there.
    /// </summary>
    [Fact]
    public void A_deadzone_stepped_up_to_its_limit_loads_again()
    {
        using var user = new User();
        user.Make(new Edit(EditKind.LargestDeadzone, 0, 0f, 0f, ""));
        user.AssertSurvivesRestart();
    }

    private sealed record Edit(EditKind Kind, int Index, float From, float To, string Name);

    /// <summary>
    /// Derives from the test base to use its host, pad and helpers, but is created by the tests
    /// above, once for each series.
    /// </summary>
    private sealed class User : GamepadTestBase
    {
        private readonly ScriptedGamepad _pad;

        public User() => _pad = Plug();

        public void Make(Edit edit)
        {
            // The remainder turns the index into a valid profile: index 5 with three profiles
            // gives 2. The count is at least one, because the last profile cannot be deleted.
            var (axis, profile) = (edit.Index, edit.Index % Source.ProfileCount);
            // The pad takes its starting position before the command, since centring and capturing
            // begin from what it shows at that moment.
            MoveAll(edit.From);
            // The result is discarded because a refusal is a legitimate outcome here. Doubling the
            // index lets listening reach axes (0, 2, 4) and buttons (6, 8, 10). The last arm saves
            // before it switches, because unsaved edits would block the switch.
            _ = edit.Kind switch
            {
                EditKind.Listen => Source.BeginListening(edit.Index * 2),
                EditKind.Center => Source.SetCalibrationCenterFromCurrent(axis),
                EditKind.Capture => Source.BeginCalibrationCapture(axis),
                EditKind.Deadzone => Source.AdjustDeadzone(axis, edit.To / 4f),
                EditKind.LargestDeadzone => StepDeadzoneToItsLimit(axis),
                EditKind.NotANumber => Source.AdjustDeadzone(axis, float.NaN),
                EditKind.Invert => Source.ToggleInvert(axis),
                EditKind.Curve => Source.CycleCurve(axis),
                EditKind.Reset => ResetAxis(axis),
                EditKind.Save => Finish(axis % 2 == 0 ? Source.SaveCalibration() : Source.SaveCurrentAssignment()),
                EditKind.Reload => axis % 2 == 0 ? Source.ReloadSavedCalibration() : Source.ReloadSavedAssignment(),
                EditKind.Create => Source.CreateProfile(edit.Name) >= 0,
                EditKind.Duplicate => Source.DuplicateProfile(profile, edit.Name) >= 0,
                EditKind.Rename => Source.RenameProfile(profile, edit.Name),
                EditKind.Delete => Source.DeleteProfile(profile),
                _ => Finish(Source.SaveActiveProfile()) && Source.SetActiveProfile(profile),
            };

            // These movements give a running listening or capture something to record in the step
            // below. The length of the name picks a second axis, so that the assigned source may
            // differ from the target.
            _pad.Move((GamepadAxis)(edit.Name.Length % TarvixDirectGamepadSource.AxisTargetCount), edit.To);
            _pad.Move((GamepadAxis)axis, edit.To);
            _pad.Press((GamepadButton)edit.Index);
            _pad.Release((GamepadButton)edit.Index);
            Host.Step();
            // Ends a capture if this edit began one; otherwise the call is merely refused.
            Source.FinishCalibrationCapture();
        }

        public void AssertSurvivesRestart()
        {
            // A control heard while the save is under way would be an edit after it, which stays unsaved.
            Source.CancelListening(null);
            // The description is taken before the save, so the comparison also shows that saving
            // stores just what was in use.
            var edited = DescribeValuesInUse();
            Assert.True(Finish(Source.SaveActiveProfile()));
            // The active index has to be read first, because describing the profiles activates one
            // after the other. The next line goes back to it before the restart.
            var (active, profiles) = (Source.ActiveProfileIndex, DescribeProfiles());
            Source.SetActiveProfile(active);

            Restart();

            // A profile that was rejected or repaired on loading would leave an entry in the log.
            Assert.Empty(Host.Log);
            Assert.Equal((active, edited), (Source.ActiveProfileIndex, DescribeValuesInUse()));
            Assert.Equal(profiles, DescribeProfiles());
        }

        private bool StepDeadzoneToItsLimit(int axis)
        {
            // Runs 41 times. Steps of one point need 40 to get from 0 to 40%, so the last one
            // tries to go past the limit.
            for (var step = 0; step <= 40; step++)
            {
                Source.IncreaseDeadzone(axis);
            }

            // Compared without a tolerance, since a value only slightly above 0.4 is already out
            // of range.
            Assert.Equal(0.4f, Source.GetCalibrationDeadzone(axis));
            return true;
        }

        private bool ResetAxis(int axis)
        {
            Source.ResetAxisCalibration(axis);
            return true;
        }

        private List<string> DescribeProfiles() =>
        [
            .. Enumerable.Range(0, Source.ProfileCount).Select(index =>
            {
                // Switching works only without unsaved edits, so the callers save or restart
                // first.
                Assert.True(Source.SetActiveProfile(index));
                return DescribeValuesInUse();
            }),
        ];

        // The outputs, printed in full, show differences that the rounded summaries would hide.
        private string DescribeValuesInUse() =>
            Source.ActiveProfileName + Source.BuildAssignmentSummary() + Source.BuildCalibrationSummary()
            + string.Join(' ', new[] { -0.7f, -0.3f, 0f, 0.3f, 0.7f }.SelectMany(value =>
            {
                // Five positions with six axes each give thirty outputs for every profile.
                MoveAll(value);
                return Enumerable.Range(0, TarvixDirectGamepadSource.AxisTargetCount).Select(Source.ReadCalibratedAxis);
            }));

        private void MoveAll(float value)
        {
            for (var axis = GamepadAxis.LeftStickX; axis <= GamepadAxis.RightTrigger; axis++)
            {
                _pad.Move(axis, value);
            }
        }
    }
}
