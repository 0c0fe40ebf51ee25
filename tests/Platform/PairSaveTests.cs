using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;

namespace Tarvix.Tests;

/// <summary>A save of several files as one: what a crash between its renames, or a rename that is refused, leaves to read.</summary>
public sealed class PairSaveTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string[] Paths => [_folder["a.json"], _folder["b.json"]];

    // The process ends at that step: nothing after it runs, and its locks go with it.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_crash_between_the_renames_reads_as_the_new_pair_and_the_next_save_leaves_nothing_behind(int renamed)
    {
        Save("old");
        Assert.Throws<Crash>(() => Save("new", CrashAfter(renamed)));
        Assert.Equal(renamed, Paths.Count(path => File.ReadAllText(path) == "new"));

        Assert.Equal("new|new", Read());

        Save("next");
        Assert.Equal("next|next", Read());
        Assert.Equal(["a.json", "a.json.lock", "b.json", "b.json.lock"], Listed());
    }

    // The next save completes the pair first, so that a refusal of its own puts back the pair that the crash left, not a mix.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_save_refused_after_a_crash_puts_back_the_pair_that_the_crash_left_whole(int renamed)
    {
        Save("old");
        Assert.Throws<Crash>(() => Save("new", CrashAfter(renamed)));

        Assert.Throws<IOException>(() => Save("next", RefuseAfter(1)));

        Assert.Equal("new|new", Read());
        Assert.Equal(["a.json", "a.json.lock", "b.json", "b.json.lock"], Listed());
    }

    // A record whose new content is no longer all there, as after a single file of the pair was saved alone since.
    [Fact]
    public void A_record_whose_new_content_is_gone_leaves_the_files_as_they_are()
    {
        Save("old");
        Assert.Throws<Crash>(() => Save("new", CrashAfter(1)));
        SafeFile.Write(Paths[1], "alone"u8);

        Assert.Equal("new|alone", Read());
        Save("next");
        Assert.Equal(["a.json", "a.json.lock", "b.json", "b.json.lock"], Listed());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [SupportedOSPlatform("linux")]
    public void A_refused_rename_puts_back_the_files_already_replaced(bool firstExisted)
    {
        Assert.SkipUnless(
            OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess && File.Exists("/usr/bin/chattr"),
            "Needs root on Linux, to make a file immutable.");
        Save("old");
        if (!firstExisted)
        {
            File.Delete(Paths[0]);
        }

        Chattr("+i", Paths[1]);
        Exception? refused;
        try
        {
            refused = Record.Exception(() => Save("new"));
        }
        finally
        {
            Chattr("-i", Paths[1]);
        }

        Assert.True(refused is IOException or UnauthorizedAccessException, refused?.ToString());
        Assert.Equal(firstExisted ? "old|old" : "none|old", Read());
        string[] left = firstExisted ? ["a.json", "a.json.lock", "b.json", "b.json.lock"] : ["a.json.lock", "b.json", "b.json.lock"];
        Assert.Equal(left, Listed());
    }

    private static Action<int> CrashAfter(int renames) => done =>
    {
        if (done == renames)
        {
            throw new Crash();
        }
    };

    // A refusal of the file system at that rename, as a file made immutable meanwhile gives.
    private static Action<int> RefuseAfter(int renames) => done =>
    {
        if (done == renames)
        {
            throw new IOException("The rename was refused.");
        }
    };

    private static void Chattr(string change, string path)
    {
        using var chattr = Process.Start("chattr", [change, path]);
        Assert.True(chattr.WaitForExit(Patience.Limit) && chattr.ExitCode == 0);
    }

    private void Save(string text, Action<int>? afterRenames = null)
    {
        using var saving = SafeFile.Lock(Paths, WaitBudget.From(SafeFile.Patience));
        var content = Encoding.UTF8.GetBytes(text);
        SafeFile.Write(saving, [(Paths[0], content), (Paths[1], content)], WaitBudget.From(SafeFile.Patience), afterRenames);
    }

    private string Read() =>
        string.Join('|', SafeFile.ReadAllText(Paths, WaitBudget.From(SafeFile.Patience)).Select(file => file.Text ?? "none"));

    private string[] Listed() => [.. Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    private sealed class Crash : Exception;
}
