namespace Tarvix.Tests;

/// <summary>The Direct Gamepad pages while another program holds the preferences: what they say, and that no frame waits.</summary>
public sealed class DirectGamepadSaveTests : IDisposable
{
    private readonly HeadlessApp _app = HeadlessApp.WithoutBoard();

    public void Dispose() => _app.Dispose();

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
            _app.Host.TakeLongestFrame();
            _app.Press("SAVE CALIBRATION *");
            _app.WaitForText($"Waiting for another program that holds {path}…");
            _app.WaitForText("Calibration could not be saved: ");
            Assert.InRange(_app.Host.TakeLongestFrame(), TimeSpan.Zero, Patience.Frame);
        }

        Assert.True(_app.Shows("[X] REVERSE") && _app.Shows("UNSAVED CALIBRATION"));
        _app.Host.Run(2.5);
        _app.Restart();
        _app.PressInTurn("USE DIRECT GAMEPAD", "TEST / CALIBRATE");
        Assert.True(_app.Shows("[ ] REVERSE"));
    }
}
