/*
 * Gives the benchmarks a median that one outlier cannot move.
 */
namespace Tarvix.Bench;

internal static class Statistics
{
    /// <summary>
    /// An even count gives the upper middle: 3 for 1, 2, 3, 4. No values give NaN, which fails
    /// every Ratio.
    /// </summary>
    public static double Median(this IEnumerable<double> values) =>
        values.Order().ToArray() is [_, ..] sorted ? sorted[sorted.Length / 2] : double.NaN;
}
