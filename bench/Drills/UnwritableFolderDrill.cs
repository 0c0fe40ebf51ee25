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

        app.PressInTurn("USE DIRECT GAMEPAD", "PROFILES", "DUPLICATE");
        report.Check(app.Shows("Could not save settings"), $"a new gamepad profile: \"{app.TextNamed("S3 Message Text").VisibleText}\"");
        host.Run(seconds: 6);

        app.PressInTurn("BACK", "BACK", "USE WI-FI", "TEST / CALIBRATE", "[ ] REVERSE", "SAVE CALIBRATION *");
        report.Check(
            app.Shows("Could not save the controller profile") && app.Shows("UNSAVED"),
            $"a calibration: \"{app.TextNamed("S3 Message Text").VisibleText}\"");

        var frames = app.Receiver.PacketsReceived;
        host.WaitUntil(() => app.Receiver.PacketsReceived > frames + 10 && app.IsIdle);
        report.Check(host.TakeLoggedExceptions() is [], "the stream goes on, and no exception was logged");

        File.Delete(folder);
        Directory.Move(folder + ".away", folder);
        host.Run(seconds: 6);
        app.Press("SAVE CALIBRATION *");
        app.Restart();
        host.WaitUntil(() => app.Input.CanPersistControllerProfile && app.Input.IsConnected);
        host.Step();
        report.Check(
            app.DirectGamepad.ProfileCount == 2,
            "with the folder back, the gamepad profile was saved by itself and survived a restart");
        report.Check(app.Input.GetAxisCalibration(0) is { invert: true }, "the calibration was saved by the next press and survived too");
    }
}
