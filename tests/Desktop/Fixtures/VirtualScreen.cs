using System.Buffers.Binary;
using System.Numerics;

namespace Tarvix.Tests;

/// <summary>An X server of one test's own, with a mouse and keyboard to drive and pixels to look at.</summary>
internal sealed class VirtualScreen : IDisposable
{
    public const int Width = 1600;
    public const int Height = 1000;

    private readonly TemporaryFolder _folder = new();
    private readonly ChildProcess _server;

    public VirtualScreen()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Virtual screens need Linux.");
        _server = new ChildProcess(
            null, "Xvfb", "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-noreset", "-fbdir", _folder.Path);
        Patience.WaitUntil(() => _server.Output.Count > 0);
        Display = ":" + _server.Output.First();
    }

    public string Display { get; }

    /// <summary>The colour of a pixel, counted from the top left.</summary>
    public Color32 this[Vector2 pixel]
    {
        get
        {
            // The server keeps the screen in a window-dump file, which ends with the pixels as blue, green, red and a spare byte.
            using var dump = File.OpenHandle(_folder["Xvfb_screen0"], share: FileShare.ReadWrite);
            Span<byte> bytes = stackalloc byte[4];
            RandomAccess.Read(dump, bytes, RandomAccess.GetLength(dump) - 4 * (Width * Height - ((int)pixel.Y * Width + (int)pixel.X)));
            var value = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
            return new Color32((byte)(value >> 16), (byte)(value >> 8), (byte)value, 255);
        }
    }

    /// <summary>Every pixel of the screen, row by row from the top left.</summary>
    public Color32[] Pixels()
    {
        using var dump = File.OpenHandle(_folder["Xvfb_screen0"], share: FileShare.ReadWrite);
        var bytes = new byte[4 * Width * Height];
        RandomAccess.Read(dump, bytes, RandomAccess.GetLength(dump) - bytes.Length);
        var pixels = new Color32[Width * Height];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32(bytes[(4 * i) + 2], bytes[(4 * i) + 1], bytes[4 * i], 255);
        }

        return pixels;
    }

    public void Xdotool(params string[] arguments)
    {
        using var xdotool = new ChildProcess(Display, "xdotool", arguments);
        Assert.Equal(0, xdotool.WaitForExit());
    }

    public void MoveMouse(Vector2 pixel) => Xdotool("mousemove", $"{(int)pixel.X}", $"{(int)pixel.Y}");

    public void Click(Vector2 pixel)
    {
        MoveMouse(pixel);
        Xdotool("click", "1");
    }

    public void Dispose()
    {
        // Asked politely, the server removes its socket and lock.
        _server.Signal("TERM");
        _server.WaitForExit();
        _server.Dispose();
        _folder.Dispose();
    }
}
