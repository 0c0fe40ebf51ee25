using System.Runtime.Versioning;
using System.Text;

namespace Tarvix.Tests;

/// <summary>The ".tmp" that a save writes first: made anew whatever stands at its name, and gone when the save fails.</summary>
public sealed class TemporaryFileTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly TemporaryFolder _outside = new();

    public void Dispose()
    {
        _folder.Dispose();
        _outside.Dispose();
    }

    private string[] Paths => [_folder["a.json"], _folder["b.json"]];

    // As somebody may plant them, or a copy made with the links kept: whatever the link leads to is not the save's to write.
    [Theory]
    [InlineData(false, "a.json.tmp")]
    [InlineData(true, "a.json.tmp")]
    [InlineData(true, "b.json.tmp")]
    public void A_tmp_that_is_a_link_is_replaced_and_what_it_leads_to_is_left_alone(bool pair, string linked)
    {
        Save(pair, "old");
        var precious = _outside["precious.json"];
        File.WriteAllText(precious, "precious");
        File.CreateSymbolicLink(_folder[linked], precious);

        Save(pair, "new");

        Assert.Equal("precious", File.ReadAllText(precious));
        Assert.All(Paths.Take(pair ? 2 : 1), path => Assert.Equal(("new", null), (File.ReadAllText(path), new FileInfo(path).LinkTarget)));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    // A crash left the record of a save and its .tmps; then somebody put a link to a file of the same content in place of one.
    [Fact]
    public void A_tmp_that_is_a_link_is_no_content_of_a_save_that_a_crash_left()
    {
        Save(pair: true, "old");
        using (var saving = SafeFile.Lock(Paths, WaitBudget.From(SafeFile.Patience)))
        {
            var content = Encoding.UTF8.GetBytes("new");
            Assert.Throws<Crash>(() => SafeFile.Write(
                saving, [(Paths[0], content), (Paths[1], content)], WaitBudget.From(SafeFile.Patience), _ => throw new Crash()));
        }

        var elsewhere = _outside["elsewhere.json"];
        File.Move(Paths[0] + ".tmp", elsewhere);
        File.CreateSymbolicLink(Paths[0] + ".tmp", elsewhere);

        var read = SafeFile.ReadAllText(Paths, WaitBudget.From(SafeFile.Patience));
        Assert.Equal("old|old", string.Join('|', read.Select(file => file.Text)));
        Save(pair: true, "next");
        Assert.Equal(("new", null), (File.ReadAllText(elsewhere), new FileInfo(Paths[0]).LinkTarget));
        Assert.Equal("next", File.ReadAllText(Paths[0]));
    }

    // A mount namespace of the saving process's own, in which a tmpfs that is full stands in for the data folder's disk; what
    // is left in it once the saves have failed is listed before the namespace, and the tmpfs with it, goes.
    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_save_that_a_full_disk_refuses_leaves_no_tmp_behind()
    {
        const int CannotMount = 77;
        Assert.SkipUnless(OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess, "Needs root on Linux, to mount in a namespace.");
        using (var trial = new ChildProcess(null, "unshare", "--mount", "true"))
        {
            Assert.SkipUnless(trial.WaitForExit() == 0, $"Mount namespaces cannot be made here: {string.Join(' ', trial.Errors)}");
        }

        var script = $"mount -t tmpfs -o size=64k tmpfs \"$1\" || exit {CannotMount}; {{ cat /dev/zero > \"$1/fill\"; }} 2>/dev/null; "
            + "dotnet \"$2\" \"$3\" \"$1\" full 1; echo \"saver ended with $?\"; find \"$1\" -name '*.tmp'";
        using var saver = new ChildProcess(
            null, "unshare", "--mount", "sh", "-c", script, "sh", _folder.Path, SavingProcess.Program, SavingProcess.Mode);
        var exitCode = saver.WaitForExit();
        Assert.SkipWhen(exitCode == CannotMount, $"A tmpfs cannot be mounted here: {string.Join(' ', saver.Errors)}");

        // The documents and the preferences: each save was refused, and each .tmp went with it.
        Assert.Equal(2, saver.Errors.Count(line => line.Contains("space", StringComparison.OrdinalIgnoreCase)));
        Assert.Equal([SavingProcess.Started, SavingProcess.Finished, "saver ended with 1"], saver.Output);
    }

    private void Save(bool pair, string text)
    {
        var content = Encoding.UTF8.GetBytes(text);
        if (pair)
        {
            SafeFile.Write([(Paths[0], content), (Paths[1], content)], WaitBudget.From(SafeFile.Patience));
        }
        else
        {
            SafeFile.Write(Paths[0], content);
        }
    }

    private sealed class Crash : Exception;
}
