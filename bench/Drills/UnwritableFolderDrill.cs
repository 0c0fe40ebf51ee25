namespace Tarvix.Bench;

/// <summary>Takes the data folder away under the running application, saves, and gives it back.</summary>
internal static class UnwritableFolderDrill
{
    public static void Run(Report report)
    {
        using var app = HeadlessApp.WithBoard();
        var (host, folder) = (app.Host, app.Host.DataFolder);
        host.Gamepads.Plug();
        host.WaitUntil(() => app.Input is { IsConnected: true, CanPersistControllerProfile: true });

        // Permissions do not stop the superuser, but a file in the folder's place stops everyone.
        Directory.Move(folder, folder + ".away");
        File.WriteAllText(folder, "");

        // Each refusal comes back from the file's writer, in a frame after the press.
        app.PressInTurn("USE DIRECT GAMEPAD", "PROFILES", "DUPLICATE");
        var refused = Eventually.Holds(host, () => app.Shows("Could not save settings"));
        report.Check(refused, $"a new gamepad profile: \"{Message(app)}\"");
        host.Run(seconds: 6);

        app.PressInTurn("BACK", "BACK", "USE WI-FI", "TEST / CALIBRATE", "[ ] REVERSE", "SAVE CALIBRATION *");
        refused = Eventually.Holds(host, () => app.Shows("Could not save the controller profile") && app.Shows("UNSAVED"));
        report.Check(refused, $"a calibration: \"{Message(app)}\"");

        var frames = app.Receiver.PacketsReceived;
        host.WaitUntil(() => app.Receiver.PacketsReceived > frames + 10 && app.IsIdle);
        report.Check(host.TakeLoggedExceptions() is [], "the stream goes on, and no exception was logged");

        // The store tries a failed save again about every second, and the frames run until one of those tries has written it.
        File.Delete(folder);
        Directory.Move(folder + ".away", folder);
        var savedByItself = Eventually.Holds(host, () => host.Preferences is { SaveError: null, IsSaving: false, UnsavedKeys: [] });
        app.Press("SAVE CALIBRATION *");
        var savedByPress = Eventually.Holds(host, () => app.IsIdle && !app.Input.ControllerOverrideDirty);
        app.Restart();
        host.WaitUntil(() => app.Input.CanPersistControllerProfile && app.Input.IsConnected);
        report.Check(
            savedByItself && Eventually.Holds(host, () => app.DirectGamepad.ProfileCount == 2),
            "with the folder back, the gamepad profile was saved by itself and survived a restart");
        report.Check(
            savedByPress && Eventually.Holds(host, () => app.Input.GetAxisCalibration(0) is { invert: true }),
            "the calibration was saved by the next press and survived too");
    }

    // The notice goes away by itself after a few seconds; a refusal that never came leaves none.
    private static string Message(HeadlessApp app) =>
        app.Texts.FirstOrDefault(text => text.Object.Name == "S3 Message Text")?.VisibleText ?? "(no notice)";
}
