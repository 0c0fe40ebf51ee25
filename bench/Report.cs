using System.Globalization;

namespace Tarvix.Bench;

/// <summary>Prints what was measured and remembers whether anything fell short.</summary>
internal sealed class Report
{
    public bool AllPassed { get; private set; } = true;

    public static void Heading(string text) => Console.WriteLine($"\n{text}");

    public static void Note(string text) => Console.WriteLine($"        {text}");

    public void Check(bool passed, string finding)
    {
        AllPassed &= passed;
        Console.WriteLine($"  {(passed ? "ok  " : "MISS")}  {finding}");
    }

    public void Ratio(string what, double figure, double baseline, string unit, string baselineName, double limit) => Check(
        figure <= baseline * limit,
        $"{what}: {figure:F1} {unit}; {baselineName}: {baseline:F1} {unit}; ratio {Figure(figure / baseline)}, at most {limit:G2}");

    // A ratio near zero gets a third decimal, so that it does not read as none at all.
    private static string Figure(double ratio) => ratio.ToString(ratio < 0.1 ? "F3" : "F2", CultureInfo.InvariantCulture);
}
