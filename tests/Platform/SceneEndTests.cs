using Microsoft.Extensions.Time.Testing;

namespace Tarvix.Tests;

/// <summary>The end of a scene, as a game's own host ends it: the saves under way end first, within one patience in all.</summary>
public sealed class SceneEndTests : IDisposable
{
    private const string AddressKey = "Tarvix.Quest.LastS3Address";

    private readonly TemporaryFolder _folder = new();
    private readonly List<LogEntry> _log = [];

    private string PreferencesPath => Path.Combine(_folder.Path, PreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_saves_under_way_get_one_patience_on_the_save_clock_and_what_is_still_held_then_is_refused_and_named()
    {
        var clock = new FakeTimeProvider();
        var scene = NewScene(clock);
        using var holder = HeldElsewhere.Saving(PreferencesPath);
        for (var i = 0; i < 5; i++)
        {
            scene.Host.Preferences.SetInt($"Key{i}", i);
            scene.Host.Preferences.SaveSoon(SaveKind.Asked);
        }

        var ending = new Thread(scene.Dispose);
        ending.Start();

        // A wait twice as long as a save's own patience, on the real clock, ends while the scene's end still waits: the end's
        // one patience counts on the save clock, which has not moved, rather than one patience of each save.
        Assert.ThrowsAny<IOException>(() => SafeFile.Lock(PreferencesPath, WaitBudget.From(SafeFile.Patience * 2)));
        Assert.True(ending.IsAlive);

        clock.Advance(SafeFile.Patience);
        Assert.True(ending.Join(Patience.Limit));
        Assert.False(scene.SavedEverything);
        Assert.Contains(_log, entry => entry.Level == LogLevel.Error
            && entry.Message.StartsWith("These settings were not saved at exit: Key0, Key1, Key2, Key3, Key4.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_quick_exit_keeps_the_board_address_that_a_save_in_the_background_could_not_write_yet()
    {
        var scene = NewScene(TimeProvider.System);
        var preferences = scene.Host.Preferences;
        var holder = HeldElsewhere.Saving(PreferencesPath);

        // As the transport coordinator remembers the board, in a save that nobody waits for: the held file refuses it.
        preferences.SetString(AddressKey, "192.168.4.1");
        preferences.SaveSoon(SaveKind.Unattended);
        Patience.WaitUntil(() =>
        {
            scene.Step();
            return preferences.SaveError is not null;
        });

        // The other program lets go as the game's objects go, and nothing steps the scene again.
        scene.CreateObject("Game").Add(new WhenDestroyed(holder.Dispose));
        scene.Dispose();

        Assert.True(scene.SavedEverything);
        Assert.Equal("192.168.4.1", new PreferenceStore(_folder.Path, new Log(_ => { })).GetString(AddressKey));
    }

    private Scene NewScene(TimeProvider clock) => new(new HostServices
    {
        DataFolder = _folder.Path,
        Network = new LoopbackNetwork(),
        Log = new Log(entry =>
        {
            lock (_log)
            {
                _log.Add(entry);
            }
        }),
        Time = clock,
    });

    private sealed class WhenDestroyed(Action action) : Component
    {
        protected override void OnDestroy() => action();
    }
}
