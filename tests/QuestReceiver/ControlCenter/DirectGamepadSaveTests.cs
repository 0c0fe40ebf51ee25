namespace Tarvix.Tests;

/// <summary>The Direct Gamepad pages while another program holds the preferences: what they say, and that no frame waits.</summary>
public sealed class DirectGamepadSaveTests : IDisposable
{
    private readonly CountedClock _clock = new(standing: false);
    private readonly HeadlessApp _app;

    public DirectGamepadSaveTests() => _app = HeadlessApp.WithoutBoard(_clock);

    public void Dispose() => _app.Dispose();

    // While the saves' clock stands still, a frame that waited for the held file would not return before the holder ends.
    [Fact]
    public void A_held_save_calibration_holds_no_frame_and_its_refusal_is_told_where_it_was_pressed_with_the_edit_kept()
    {
        _app.Host.Gamepads.Plug("Pad");
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE", "[ ] REVERSE");
        _app.Host.Step();
        var path = Path.Combine(_app.Host.DataFolder, PreferenceStore.FileName);
        _app.Host.SettlesSaves = false;
        using (HeldElsewhere.Saving(path))
        {
            _clock.StandStill();
            _app.Press("SAVE CALIBRATION *");
            Assert.True(_app.Host.Preferences.IsSaving);
            _app.WaitForText($"Waiting for another program that holds {path}…");
            _clock.Go();
            _app.WaitForText("Calibration could not be saved: ");
        }

        Assert.True(_app.Shows("[X] REVERSE") && _app.Shows("UNSAVED CALIBRATION"));
        _app.Host.Run(2.5);
        _app.Restart();
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE");
        Assert.True(_app.Shows("[ ] REVERSE"));
    }
}
