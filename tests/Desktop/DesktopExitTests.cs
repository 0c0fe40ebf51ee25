/*
 * Runs a desktop host with a simulated board in the test process and checks what disposing it does
 * to saves that have not finished. The constructor builds the scene and steps frames until the
 * controller's profile can be saved; each test then starts a save, closes the host and inspects
 * the flags, the files and the log. HeldElsewhere makes the profile's path unavailable for the
 * cases where saving must fail. Close has to come before the assertions, because they describe the
 * state after the exit.
 */
using Tarvix.Desktop;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>What closing the desktop host does with the saves still under way: it waits for them and names what it lost.</summary>
[Collection(typeof(Alone))]
public sealed class DesktopExitTests : IDisposable
{
    private const string Key = "key";

    private readonly TemporaryFolder _data = new();
    private readonly List<LogEntry> _log = [];
    private readonly DesktopHost _host;
    private readonly TarvixInput _input;
    private bool _closed;

    public DesktopExitTests()
    {
        Assert.SkipWhen(Environment.GetEnvironmentVariable("DISPLAY") is null, "There is no display; test.sh provides one.");
        TarvixQuestProductShell? shell = null;
        _host = new DesktopHost("Test", new PixelSize(1280, 800), _data.Path, new LoopbackNetwork(), new Log(entry =>
        {
            // Entries are added under a lock because logging may happen on more than one thread.
            // The tests read the list without it, but only after Close has disposed the host.
            lock (_log)
            {
                _log.Add(entry);
            }
        }), scene =>
        {
            scene.CreateObject("Simulated Board").Add(new SimulatedBoardDevice(scene.Host.Network, default));
            shell = ControlCenterScene.Build(scene, TarvixQuestProductShell.DefaultCompanionWebsiteUrl);
        });
        // The scene callback assigns shell while the host is being constructed, so it is set by
        // the time this line runs.
        _input = shell!.Input!;
        // The identity arrives only as frames run, and the tests rely on it for the profile's path
        // and for starting a save.
        Patience.WaitUntil(() =>
        {
            _host.RunFrame();
            return _input.CanPersistControllerProfile;
        }, "the controller's identity");
    }

    public void Dispose()
    {
        Close();
        _data.Dispose();
    }

    // Nothing applies a save's result but a frame or the exit, so a save left under way at the exit stays under way after it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exit_waits_for_the_saves_under_way_and_names_the_profile_it_could_not_save(bool heldThroughout)
    {
        var (path, preferences) = (_input.UnifiedProfilePath, _host.Scene.Host.Preferences);
        // A using statement accepts null, so the unheld case simply has nothing to release. In the
        // held case the hold outlasts Close and therefore covers the whole exit.
        using (heldThroughout ? HeldElsewhere.Saving(path) : null)
        {
            Assert.True(_input.SetAxisDeadzone(0, 0.06f) && _input.SaveControllerOverrideSoon(_ => { }));
            preferences.SetString(Key, "value");
            preferences.SaveSoon(SaveKind.Asked);

            Close();
        }

        Assert.False(_input.IsSavingControllerOverride, "The exit left a controller save under way.");
        Assert.False(preferences.IsSaving || preferences.UnsavedKeys.Count > 0, "The exit left the preferences unsaved.");
        // With the profile held this expects (false, true): not everything was saved, and the
        // override is still dirty. Unheld, it expects (true, false).
        Assert.Equal((!heldThroughout, heldThroughout), (_host.SavedEverything, _input.ControllerOverrideDirty));
        Assert.Equal(!heldThroughout, File.Exists(path));
        // A second store reads the folder afresh, which proves the value reached the disk and not
        // just the first store's memory.
        Assert.Equal("value", new PreferenceStore(_data.Path, new Log(_ => { })).GetString(Key));
        var errors = _log.Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Message).ToList();
        Assert.All(errors, error => Assert.Contains(path, error, StringComparison.Ordinal));
        Assert.Equal(heldThroughout, errors.Any(error => error.StartsWith(
            $"The controller profile {path} was not saved at exit: ", StringComparison.Ordinal)));
    }

    // The refusal was told before the exit, so no save is under way then: the exit tries once more and its code says what it lost.
    [Fact]
    public void An_exit_after_a_refused_save_names_the_profile_still_refused_and_says_so_in_its_code()
    {
        var path = _input.UnifiedProfilePath;
        using (HeldElsewhere.Saving(path))
        {
            Exception? refusal = null;
            Assert.True(_input.SetAxisDeadzone(0, 0.06f) && _input.SaveControllerOverrideSoon(failure => refusal = failure));
            // The callback's result is delivered by a frame, so waiting without running frames
            // would never see the refusal.
            Patience.WaitUntil(() =>
            {
                _host.RunFrame();
                return refusal is not null;
            }, "the refusal");
            Assert.False(_input.IsSavingControllerOverride);

            Close();
        }

        Assert.Equal((false, true), (_host.SavedEverything, _input.ControllerOverrideDirty));
        Assert.Contains(_log, entry => entry.Level == LogLevel.Error
            && entry.Message.StartsWith($"The controller profile {path} was not saved at exit: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag lets a test close the host early and Dispose call this again without disposing the
    /// host twice.
    /// </summary>
    private void Close()
    {
        if (!_closed)
        {
            _closed = true;
            _host.Dispose();
        }
    }
}
