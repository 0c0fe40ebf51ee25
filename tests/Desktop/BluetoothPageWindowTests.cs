using System.Net;
using System.Numerics;
using SDL;
using SkiaSharp;
using Tarvix.BoardSimulator;
using Tarvix.Desktop;
using Tarvix.Quest;
using static Tarvix.Quest.TarvixQuestProtocol;

namespace Tarvix.Tests;

/// <summary>The Bluetooth page in the window, driven with the mouse and read from the pixels that it shows.</summary>
[Collection(typeof(Alone))]
public sealed class BluetoothPageWindowTests : IDisposable
{
    private static readonly string[] Labels = ["S3", "Bluetooth Gamepad", "Horizon selected", "Output profile", "Stick read mode"];

    private readonly TestWindow _window = new();
    private readonly SimulatedBoard _board;
    private readonly TarvixQuestProductShell _shell;

    public BluetoothPageWindowTests()
    {
        _board = _window.Scene.CreateObject("Simulated Board").Add(new SimulatedBoardDevice(_window.Scene.Host.Network, default)).Board;
        _shell = ControlCenterScene.Build(_window.Scene, TarvixQuestProductShell.DefaultCompanionWebsiteUrl);

        // A board that falls silent is given up, and one that changes its mode is noticed, within a second or so.
        var coordinator = _shell.TransportCoordinator!;
        (coordinator.StatusRefreshSeconds, coordinator.ManagementAttempts, coordinator.ManagementTimeoutMs) = (0.3f, 1, 250);
    }

    private RectTransform Panel => _shell.Parts!.Panel.Rect;

    public void Dispose() => _window.Dispose();

    [Fact]
    public void The_status_values_start_at_one_x_in_every_state_that_the_rows_show()
    {
        _window.RunUntil(() => Screen.Contains("WI-FI NATIVE ACTIVE", StringComparison.Ordinal));
        Click("USE BLUETOOTH");
        AssertValuesInOneColumn("CONNECTED", "ACTIVE", "CONNECTED", "STANDARD GAMEPAD", "INDEPENDENT AXES");

        Click("[ ] STANDARD VECTOR2");
        AssertValuesInOneColumn("CONNECTED", "ACTIVE", "CONNECTED", "STANDARD GAMEPAD", "STANDARD VECTOR2");
        Click("[ ] SPLIT");
        AssertValuesInOneColumn("CONNECTED", "ACTIVE", "CONNECTED", "SPLIT RUDDER + THROTTLE", "STANDARD VECTOR2");
        Click("[ ] HYBRID");
        AssertValuesInOneColumn("CONNECTED", "ACTIVE", "CONNECTED", "HYBRID COMPATIBILITY", "STANDARD VECTOR2");

        // Out of range, the board stays a gamepad for Horizon.
        _board.Faults.Silent = true;
        AssertValuesInOneColumn("NOT CONNECTED", "NOT ACTIVE", "CONNECTED", "HYBRID COMPATIBILITY", "STANDARD VECTOR2");

        // Back in range, someone else switches the board to Wi-Fi Native, which takes its gamepad away.
        _board.Faults.Silent = false;
        using (var other = _window.Scene.Host.Network.Open())
        {
            other.Send(BuildQuestTransportSet(QuestTransportWiFi), new(IPAddress.Loopback, ManagementPort));
        }

        AssertValuesInOneColumn("CONNECTED", "NOT ACTIVE", "WAITING", "HYBRID COMPATIBILITY", "STANDARD VECTOR2");
    }

    /// <summary>All that can be read, without markup.</summary>
    private string Screen => string.Join('\n', Drawn.Select(placed => placed.Graphic).OfType<Text>().Select(text => text.VisibleText));

    private List<PlacedGraphic> Drawn
    {
        get
        {
            List<PlacedGraphic> drawn = [];
            Panel.Object.Get<Canvas>()!.Compose(PixelGrid.Unit, drawn);
            return drawn;
        }
    }

    /// <summary>
    /// Waits until each row reads its label and then its value, and checks that the first ink of every value stands in the
    /// same column of pixels.
    /// </summary>
    private void AssertValuesInOneColumn(params string[] values)
    {
        // In the top right corner, the mouse's ray crosses nothing that is read here.
        TestWindow.MoveMouse(new Vector2(_window.Host.View.Size.Width - 10f, 10f));
        _window.RunUntil(() => Labels.Select(ReadRow).SequenceEqual(Labels.Zip(values, (label, value) => Squeeze(label + value))));

        using var picture = _window.Capture();
        var starts = Labels.Select(label => FindValueStart(picture, label)).ToList();
        Assert.True(
            starts.Max() - starts.Min() <= 1.5f,
            $"The values of {string.Join(", ", values)} start at {string.Join(", ", starts)}.");
    }

    /// <summary>What the row of a label reads in the status card, from left to right, without spaces; null without a card.</summary>
    private string? ReadRow(string label)
    {
        if (FindLabel(label) is not (var row, var card))
        {
            return null;
        }

        var lines = Drawn.Where(placed => placed.Graphic is Text).SelectMany(placed => placed.Lines)
            .Where(line => card.Contains(line.Box) && line.Box.Y < row.Center.Y && line.Box.YMax > row.Center.Y)
            .OrderBy(line => line.Box.X);
        return Squeeze(string.Concat(lines.Select(line => line.Line)));
    }

    /// <summary>Where the glyphs of a label stand, and the status card around them, in canvas units; null without a card.</summary>
    private (Rect Label, Rect Card)? FindLabel(string label)
    {
        // The page opens only once the S3 has confirmed the switch, which may be any number of frames after the press.
        var drawn = Drawn;
        var cards = drawn.Where(placed => placed.Graphic.Object.Name == "Bluetooth Info").Select(placed => (Rect?)placed.Box);
        if (cards.FirstOrDefault() is not { } card)
        {
            return null;
        }

        // The summary beneath the rows repeats some of the words.
        var box = drawn.Where(placed => placed.Graphic is Text).SelectMany(placed => placed.FindWord(label))
            .Where(box => card.Contains(box))
            .MaxBy(box => box.Y);
        return (box, card);
    }

    /// <summary>The first column of pixels right of a label in which its row shows ink, in pixels from the left.</summary>
    private float FindValueStart(SKBitmap picture, string label)
    {
        var (labelBox, cardBox) = FindLabel(label) ?? throw new InvalidOperationException("The status card is gone.");
        var (from, to) = (OnPanel(labelBox.XMax, labelBox.Center.Y), OnPanel(cardBox.XMax, labelBox.Center.Y));

        // Across the middle of the label's glyphs, which every capital letter of a value crosses too.
        var rows = Enumerable.Range(0, 5).Select(i => (int)MathF.Round(from.Y) + i - 2).ToList();
        for (var x = (int)MathF.Ceiling(from.X) + 2; x < to.X; x++)
        {
            if (rows.Exists(y => IsInk(picture.GetPixel(x, y))))
            {
                return x;
            }
        }

        throw new InvalidOperationException($"The row of \"{label}\" shows no value.");

        static bool IsInk(SKColor color) => Math.Min(color.Red, Math.Min(color.Green, color.Blue)) < 170;
    }

    private Vector2 OnPanel(float x, float y) => ToPicture(Panel.TransformPoint(new Vector3(x, y, 0f)));

    /// <summary>The pixel of a point in the world, from the top left of the window, as the mouse and the picture count.</summary>
    private Vector2 ToPicture(Vector3 world)
    {
        var pixel = _window.Host.View.ToPixel(world)!.Value;
        return pixel with { Y = _window.Host.View.Size.Height - pixel.Y };
    }

    private void Click(string label)
    {
        var text = Drawn.Select(placed => placed.Graphic).OfType<Text>().First(text => text.VisibleText == label);
        var at = ToPicture(text.Transform.Position);
        TestWindow.MoveMouse(at);
        TestWindow.SetMouseButton(SDLButton.SDL_BUTTON_LEFT, down: true, at);
        TestWindow.SetMouseButton(SDLButton.SDL_BUTTON_LEFT, down: false, at);
        _window.Capture().Dispose();
    }

    private static string Squeeze(string text) => string.Concat(text.Where(character => !char.IsWhiteSpace(character)));
}
