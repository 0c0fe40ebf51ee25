/*
 * Runs a program with its output redirected and gathers the lines while it runs. Two threads, one
 * for each stream, fill queues that tests may poll through Output and Errors at any time.
 * WaitForExit and Dispose join those threads after the process has ended, so the queues are
 * complete from then on.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tarvix.Tests;

/// <summary>A program that a test runs. It is killed if it outlives the test.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly ConcurrentQueue<string> _output = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly Process _process;
    private readonly Thread[] _readers;

    /// <param name="display">The X display it may use, or null for none.</param>
    public ChildProcess(string? display, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        // A null value leaves the variable out of the child's environment, so it does not inherit
        // the display of the test run.
        start.Environment["DISPLAY"] = display;
        start.Environment["WAYLAND_DISPLAY"] = null;
        start.Environment["XDG_RUNTIME_DIR"] = AppContext.BaseDirectory;
        _process = Process.Start(start)!;
        // Both streams are drained at once; a pipe left unread could fill up and block the child.
        _readers = [Collect(_process.StandardOutput, _output), Collect(_process.StandardError, _errors)];
    }

    public IReadOnlyCollection<string> Output => _output;

    public IReadOnlyCollection<string> Errors => _errors;

    // A test run started in the background ignores Ctrl+C, and its children would inherit that.
    public static ChildProcess Tarvix(string? display, params string[] options) =>
        new(display, "env", ["--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "tarvix.dll"), .. options]);

    /// <summary>
    /// This waits for the kill command, not for the signalled program, so callers follow it with
    /// WaitForExit.
    /// </summary>
    public void Signal(string name)
    {
        using var kill = new ChildProcess(null, "sh", "-c", $"kill -{name} {_process.Id}");
        kill.WaitForExit();
    }

    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(Patience.Limit), "The program did not end.");
        // The process can end before its last lines have been read. Without the joins, a test
        // could miss the very error it looks for.
        Array.ForEach(_readers, reader => reader.Join());
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // Killing a program that has already ended does nothing, so this also works after
        // WaitForExit.
        _process.Kill();
        _process.WaitForExit();
        Array.ForEach(_readers, reader => reader.Join());
        _process.Dispose();
    }

    private static Thread Collect(StreamReader source, ConcurrentQueue<string> lines)
    {
        var reader = new Thread(() =>
        {
            // ReadLine returns null once the stream is closed, which ends the thread.
            while (source.ReadLine() is { } line)
            {
                lines.Enqueue(line);
            }
        });
        reader.Start();
        return reader;
    }
}
