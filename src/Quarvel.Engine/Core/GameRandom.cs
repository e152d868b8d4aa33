namespace Quarvel.Engine.Core;

/// <summary>Seeded uniform random numbers, so that a test or a script replays the same game.</summary>
public sealed class GameRandom
{
    // 2^24 steps give every float in [0, 1] the same chance, with both ends reachable.
    private const int RealSteps = 1 << 24;

    private readonly Random mRandom;

    public GameRandom(int? seed = null) => mRandom = seed is { } s ? new Random(s) : new Random();

    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : mRandom.Next(minInclusive, maxExclusive);

    /// <summary>A uniform real between the two values, both ends inclusive.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        float t = mRandom.Next(RealSteps + 1) / (float)RealSteps;
        return minInclusive + (maxInclusive - minInclusive) * t;
    }
}
