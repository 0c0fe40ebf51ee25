using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>A headless host with a Direct Gamepad source that can be restarted.</summary>
public abstract class GamepadTestBase : IDisposable
{
    protected const int LeftX = (int)TarvixDirectGamepadSource.LogicalAxis.LeftStickX;
    protected const int LeftTrigger = (int)TarvixDirectGamepadSource.LogicalAxis.LeftTrigger;
    protected const int South = (int)TarvixDirectGamepadSource.LogicalButton.South;
    protected const int SouthTarget = TarvixDirectGamepadSource.AxisTargetCount + South;

    /// <param name="host">A new headless host unless given.</param>
    protected GamepadTestBase(HeadlessHost? host = null)
    {
        Host = host ?? new();
        Source = AddSource();
    }

    protected HeadlessHost Host { get; }

    protected TarvixDirectGamepadSource Source { get; private set; }

    protected IEnumerable<string> ProfileNames => Enumerable.Range(0, Source.ProfileCount).Select(Source.GetProfileName);

    /// <summary>A folder in the place of the temporary file makes every save fail.</summary>
    protected bool DiskIsBroken
    {
        set
        {
            // A save under way may be writing the temporary file just now.
            Host.WaitUntil(() => !Host.Preferences.IsSaving);
            var obstacle = Directory.CreateDirectory(Path.Combine(Host.DataFolder, PreferenceStore.FileName + ".tmp"));
            if (!value)
            {
                obstacle.Delete();
            }
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected ScriptedGamepad Plug(string name = "Test Pad")
    {
        var gamepad = Host.Gamepads.Plug(name);
        Host.Step();
        return gamepad;
    }

    protected virtual void Restart()
    {
        Host.Restart();
        Source = AddSource();
    }

    protected void Assign(int target, ScriptedGamepad gamepad, GamepadButton button)
    {
        Source.BeginListening(target);
        gamepad.Press(button);
        Host.Step();
        gamepad.Release(button);
    }

    /// <summary>Runs frames until a save that a page started has ended and the page shows its result, and gives that.</summary>
    protected bool Finish(Task<bool> save)
    {
        Host.WaitUntil(() => save.IsCompleted);
        return save.Result;
    }

    // The status is the one once the saves under way have ended, as a page shows it in a later frame.
    protected void AssertSucceeded(bool result, string status) => Assert.Equal((true, status), (result, SettledStatus()));

    protected void AssertRefused(bool result, string status) => Assert.Equal((false, status), (result, SettledStatus()));

    private string SettledStatus()
    {
        Host.WaitUntil(() => !Host.Preferences.IsSaving);
        return Source.StatusMessage;
    }

    private TarvixDirectGamepadSource AddSource() => Host.Scene.CreateObject("App").Add<TarvixDirectGamepadSource>();
}
