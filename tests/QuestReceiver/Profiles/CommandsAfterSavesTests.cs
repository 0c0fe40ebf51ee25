/*
 * Checks what becomes of a delete or reload that is handed to AfterControllerSaves while a save is
 * under way. Each test stores its deadzones first, then holds the profile's lock so that the
 * background save cannot finish, and queues the command behind it. Once the lock is released, the
 * host runs until the save has ended. The command must then run, unless another controller has
 * connected meanwhile, in which case only its second callback is called.
 */
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>A delete or a reload put off behind a save under way, which belongs to the controller it was asked for.</summary>
public sealed class CommandsAfterSavesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_command_put_off_behind_a_save_does_nothing_when_its_controller_has_gone_meanwhile(bool delete)
    {
        using var rig = new ScriptedInput();
        SaveDeadzone(rig, ScriptedInput.Pedals, 0.1f);
        SaveDeadzone(rig, ScriptedInput.Hotas, 0.2f);
        rig.Host.SettlesSaves = false;
        var (ran, gone) = (false, false);
        using (HeldElsewhere.Saving(rig.Input.UnifiedProfilePath))
        {
            rig.Input.SetAxisDeadzone(0, 0.3f);
            Assert.True(rig.Input.SaveControllerOverrideSoon(_ => { }));
            // The "|| true" sets ran as soon as the command is called, whatever it returns, so a
            // call that failed cannot pass for one that never came.
            rig.Input.AfterControllerSaves(
                () => ran = delete ? rig.Input.DeleteControllerOverride() || true : rig.Input.ReloadControllerOverride() || true,
                () => gone = true);
            rig.Connect(ScriptedInput.Pedals);
        }

        rig.Host.WaitUntil(() => !rig.Input.IsSavingControllerOverride);

        Assert.Equal((false, true), (ran, gone));
        Assert.True(rig.Profiles.Exists(ScriptedInput.Pedals) && rig.Overrides.Exists(ScriptedInput.Pedals));
        Assert.True(rig.Profiles.Exists(ScriptedInput.Hotas) && rig.Overrides.Exists(ScriptedInput.Hotas));
        // 0.1 is the pedals' own stored deadzone, so the 0.3 set for the HOTAS has not reached
        // them.
        Assert.Equal((0.1f, false), (rig.Input.GetAxisCalibration(0)!.deadzone, rig.Input.ControllerOverrideDirty));
    }

    [Fact]
    public void A_command_put_off_behind_a_save_runs_on_its_controller_once_the_save_has_applied()
    {
        using var rig = new ScriptedInput();
        SaveDeadzone(rig, ScriptedInput.Hotas, 0.2f);
        rig.Host.SettlesSaves = false;
        var ran = false;
        using (HeldElsewhere.Saving(rig.Input.UnifiedProfilePath))
        {
            rig.Input.SetAxisDeadzone(0, 0.3f);
            Assert.True(rig.Input.SaveControllerOverrideSoon(_ => { }));
            rig.Input.AfterControllerSaves(() => ran = rig.Input.DeleteControllerOverride(), () => { });
            // A frame with the lock still held must not run the command early.
            rig.Host.Step();
            Assert.False(ran);
        }

        rig.Host.WaitUntil(() => ran);
        Assert.False(rig.Profiles.Exists(ScriptedInput.Hotas) || rig.Overrides.Exists(ScriptedInput.Hotas));
    }

    /// <summary>
    /// Leaves the given controller connected, so the last call decides which one the test goes on
    /// with.
    /// </summary>
    private static void SaveDeadzone(ScriptedInput rig, TarvixControllerIdentity identity, float deadzone)
    {
        rig.Connect(identity);
        Assert.True(rig.Input.SetAxisDeadzone(0, deadzone));
        Assert.True(rig.Input.SaveControllerOverride());
    }
}
