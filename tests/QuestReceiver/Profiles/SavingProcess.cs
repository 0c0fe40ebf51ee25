using System.Globalization;
using Tarvix.InputCore;
using Tarvix.Quest;

namespace Tarvix.Tests;

/// <summary>
/// A program that saves into a data folder over and over, as a game does beside the control center: both file documents of
/// one controller and one preference of its own.
/// </summary>
internal static class SavingProcess
{
    public const string Mode = "--save-over-and-over";

    public const string Started = "saving";

    public const string Finished = "saved";

    /// <summary>Holds the save lock of a file until it is killed, as a game stopped in a debugger does.</summary>
    public const string HoldMode = "--hold-save-lock";

    public const string Holding = "holding";

    public static readonly TarvixControllerIdentity Stick = new(0x1234, 0x5678, "Müller & Co", "Flight Stick Pro");

    /// <summary>The test program, which another process runs in one of these modes.</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Tarvix.Tests.dll");

    /// <summary>Starts the test program again in this mode, as another process.</summary>
    public static ChildProcess Start(string folder, string name, int rounds) =>
        new(null, "dotnet", Program, Mode, folder, name, rounds.ToString(CultureInfo.InvariantCulture));

    /// <summary>Starts another process that takes the save lock of a file and keeps it; wait for <see cref="Holding"/>.</summary>
    public static ChildProcess Hold(string path) => new(null, "dotnet", Program, HoldMode, path);

    /// <summary>
    /// Runs in the other process: says when it holds the lock, then keeps it until it is killed, ten minutes at most, long enough
    /// for a test on a slow machine, so that it ends by itself should the test die.
    /// </summary>
    public static int Hold(string[] args)
    {
        using var held = SafeFile.Lock(args[0]);
        Console.WriteLine(Holding);
        Thread.Sleep(TimeSpan.FromMinutes(10));
        return 0;
    }

    /// <summary>Runs in the other process: says when it starts and ends, and writes each failed save on the error output.</summary>
    public static int Run(string[] args)
    {
        Console.WriteLine(Started);
        var failures = Save(args[0], args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        failures.ForEach(Console.Error.WriteLine);
        Console.WriteLine(Finished);
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Saves the round's number in each document, with a new profile of revision 0 each time, so that the stored revision
    /// counts the saves that saw the one before them. The preference under the writer's name holds its last round, and each
    /// round adds one of its own, "name.round".
    /// </summary>
    /// <returns>What went wrong.</returns>
    public static List<string> Save(string folder, string name, int rounds)
    {
        List<string> failures = [];
        var overrides = new TarvixControllerOverrideStore(folder);
        var profiles = new TarvixQuestProfileStore(folder, TimeProvider.System);
        var preferences = new PreferenceStore(folder, new Log(_ => { }));
        for (var round = 1; round <= rounds; round++)
        {
            try
            {
                overrides.Save(Stick, new TarvixControllerOverride { registryKey = name, axes = [new("Rudder", round)] });
                profiles.Save(Stick, new QuestUnifiedProfile { baseProfileName = $"{round}" }, name);
            }
            catch (Exception exception) when (SafeFile.IsFileError(exception))
            {
                failures.Add($"{exception.GetType().Name}: {exception.Message}");
            }

            preferences.SetInt(name, round);
            preferences.SetInt($"{name}.{round}", round);
            if (!preferences.Save())
            {
                failures.Add($"Preferences: {preferences.SaveError}");
            }
        }

        return failures;
    }
}
