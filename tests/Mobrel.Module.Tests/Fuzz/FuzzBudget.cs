using System.Globalization;

namespace Mobrel.Module.Tests.Fuzz;

/// <summary>
/// How long a seeded fuzz test runs: a few seconds by default so the suite stays quick, longer when
/// MOBREL_FUZZ_SECONDS is set (a soak before a release). MOBREL_FUZZ_SEED changes the seed.
/// </summary>
internal static class FuzzBudget
{
    public static TimeSpan Time(double defaultSeconds = 3) =>
        TimeSpan.FromSeconds(double.TryParse(Environment.GetEnvironmentVariable("MOBREL_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : defaultSeconds);

    public static int Seed(int defaultSeed) =>
        int.TryParse(Environment.GetEnvironmentVariable("MOBREL_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : defaultSeed;
}
