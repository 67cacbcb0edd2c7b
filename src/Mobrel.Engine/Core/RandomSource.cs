namespace Mobrel.Engine.Core;

/// <summary>Seedable random numbers; integer ranges include the lower bound and exclude the upper.</summary>
public sealed class RandomSource
{
    private Random random;

    /// <summary>Numbers from <paramref name="seed"/>, or from a fresh seed when null (not repeatable).</summary>
    public RandomSource(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)random.NextDouble();
}
