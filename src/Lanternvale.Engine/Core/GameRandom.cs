namespace Lanternvale.Engine;

/// <summary>Random ranges as the game uses them; seed it for repeatable tests.</summary>
public sealed class GameRandom
{
    Random _random;

    public GameRandom(int? seed = null)
    {
        InitialSeed = seed;
        _random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>The seed it started from; null for an unseeded one, which no replay can follow.</summary>
    public int? InitialSeed { get; }

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer from min up to but not including max; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble never returns 1; stretch by one ulp-ish step so max is reachable.
        double t = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)Math.Min(maxInclusive, minInclusive + (maxInclusive - minInclusive) * t);
    }

    public float Value => Range(0f, 1f);
}
