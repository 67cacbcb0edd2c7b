/*
 * Gives the benchmarks a middle value that one slow run barely moves.
 */
namespace Mobrel.Bench.Window;

/// <summary>Medians of timings in milliseconds.</summary>
internal static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        // An even count averages the two middle values: 1, 2, 4, 9 gives 3.
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
