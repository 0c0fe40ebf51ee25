/*
 * Starts the built program as a separate process and checks what a user or a script sees of it:
 * error lines, exit codes, the window's title and the last screenshot. Startup failures need no
 * screen, while the shutdown tests run on a virtual one and stop the program with a signal. The
 * title is the exception, as it is computed by calling Application.Title directly. Output is read
 * through ChildProcess, whose WaitForExit must come before the error lines are judged as final.
 */
using SkiaSharp;
using Tarvix.Desktop;

namespace Tarvix.Tests;

public sealed class ExecutableTests
{
    /// <summary>
    /// Each row gives text expected in the error, then the options that cause it. Nothing can be
    /// created below /dev/null because it is not a folder. The last row's options are valid, so
    /// startup gets as far as looking for a display.
    /// </summary>
    [Theory]
    [InlineData("--scene takes one of control-center, hardware-test, debug", "--scene", "7")]
    [InlineData("--size takes a size", "--size", "12x")]
    [InlineData("--exit-after takes a number", "--exit-after", "NaN")]
    [InlineData("--companion-url takes an https address", "--companion-url", "file:///etc/passwd")]
    [InlineData("--board", "--board")]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("The data folder \"/dev/null/data\" cannot be used", "--data-dir", "/dev/null/data")]
    [InlineData("The screenshot \"/dev/null/last.png\" cannot be saved", "--screenshot", "/dev/null/last.png")]
    [InlineData("The screenshot \".\" cannot be saved: it is a folder.", "--screenshot", ".")]
    [InlineData("There is no display", "--data-dir", ".")]
    public void What_keeps_it_from_starting_is_said_in_one_line(string expected, params string[] options)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Only Linux can be without a display.");
        using var tarvix = ChildProcess.Tarvix(display: null, options);

        Assert.Equal(1, tarvix.WaitForExit());
        // Assert.Single fails on no line or on several and returns the one line, so a stack trace
        // would fail here even if it contained the text.
        Assert.Contains(expected, Assert.Single(tarvix.Errors));
    }

    /// <summary>
    /// A simulated board is named as such in the control center and as a mock S3 in the other two
    /// scenes; with a board on the LAN the title has no suffix.
    /// </summary>
    [Theory]
    [InlineData("ControlCenter", "Simulated", "Tarvix Padmora (simulated board)")]
    [InlineData("HardwareTest", "Simulated", "Tarvix Padmora (mock S3)")]
    [InlineData("Debug", "Simulated", "Tarvix Padmora (mock S3)")]
    [InlineData("Debug", "Lan", "Tarvix Padmora")]
    [InlineData("ControlCenter", "Lan", "Tarvix Padmora")]
    public void The_title_names_what_stands_in_for_the_board(string scene, string board, string title) =>
        Assert.Equal(
            title,
            Application.Title(new(Enum.Parse<SceneKind>(scene), Enum.Parse<BoardKind>(board), default, null, null, "", null, null)));

    // Through a link that leads nowhere yet, or to a new file in a folder that does not exist yet.
    [Theory]
    [InlineData("TERM", "link.png", "last.png")]
    [InlineData("INT", "shots/last.png", "shots/last.png")]
    public void A_signal_shuts_down_in_order_and_the_last_frame_is_saved(string signal, string named, string written)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Virtual screens need Linux.");
        using var folder = new TemporaryFolder();
        // The names differ only in the link case. The link's target does not exist yet, so the
        // program has to write through the link to create it.
        if (named != written)
        {
            File.CreateSymbolicLink(folder[named], folder[written]);
        }

        using var app = new WindowedApp("--screenshot", folder[named]);

        // The constructor above returned only after the first frame was ready, so the signal
        // reaches a program that is already running.
        app.Process.Signal(signal);

        app.AssertCleanExit();
        using var screenshot = SKBitmap.Decode(folder[written]);
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (screenshot.Width, screenshot.Height));
    }

    [Fact]
    public void Settings_that_cannot_be_saved_at_exit_are_named_on_the_error_output_and_in_the_exit_code()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Virtual screens need Linux.");
        using var data = new TemporaryFolder();
        using var holder = SavingProcess.Hold(data[PreferenceStore.FileName]);
        // Waiting for either the lock or an error lets a failed holder be reported by the next
        // assertion instead of by a timeout.
        Patience.WaitUntil(() => holder.Output.Contains(SavingProcess.Holding) || holder.Errors.Count > 0);
        Assert.Empty(holder.Errors);
        // WindowedApp is not used here because it insists on an empty error output, and this
        // program is meant to complain.
        using var screen = new VirtualScreen();
        using var tarvix = ChildProcess.Tarvix(screen.Display, "--size", "800x500", "--data-dir", data.Path, "--exit-after", "120");

        // The simulated board's address is the first setting that it saves, which fails while the lock is held.
        Patience.WaitUntil(() => tarvix.Errors.Count > 0);
        // The holder is still alive at this point and is disposed only after the test's body, so
        // the attempt at exit meets the same lock.
        tarvix.Signal("TERM");

        Assert.Equal(1, tarvix.WaitForExit());
        Assert.Contains(
            tarvix.Errors,
            line => line.StartsWith("error: ", StringComparison.Ordinal) && line.Contains("Tarvix.Quest.LastS3Address")
                && line.Contains("at exit") && line.Contains("is held by another program or another save"));
    }
}
