using System.Numerics;
using Tarvix.Desktop;
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class ControlCenterJourneyTests : IDisposable
{
    private static readonly PixelSize Screen = new(VirtualScreen.Width, VirtualScreen.Height);

    private readonly WindowedApp _app = new();

    // The same application without a window takes every step too, and tells where on the screen its buttons are.
    private readonly HeadlessApp _twin = HeadlessApp.WithBoard();

    public void Dispose()
    {
        _app.Dispose();
        _twin.Dispose();
    }

    [Fact]
    public void From_Home_through_a_saved_calibration_to_the_exit_with_the_mouse()
    {
        _app.WaitForLog("Realtime controller stream connected.");
        _twin.WaitForText("S3 CONNECTED   •   WI-FI NATIVE ACTIVE");
        _twin.Host.WaitUntil(() => _twin.Input.IsConnected);

        Click("USE WI-FI", "TEST / CALIBRATE", "[ ] REVERSE", "+", "SAVE CALIBRATION *", "BACK", "BACK", "EXIT", "EXIT");

        _app.AssertCleanExit();
        Assert.True(new TarvixQuestProfileStore(_app.Data.Path, TimeProvider.System).TryLoad(_twin.Board.Identity, out var saved));
        Assert.Equal((1, true, 0.04f), (saved.revision, saved.axes[0]!.invert, saved.axes[0]!.deadzone));
    }

    private void Click(params string[] labels)
    {
        var head = _twin.Shell.XrCamera!.Transform;
        var view = new ViewFraming().Update(new Pose(head.Position, head.Rotation), Screen, [], seconds: 0f, holdStill: false);
        foreach (var label in labels)
        {
            var pixel = view.ToPixel(_twin.Find(label))!.Value;
            _app.Screen.Click(new Vector2(pixel.X, Screen.Height - pixel.Y));
            _twin.Press(label);
        }
    }
}
