namespace Engine.Platform;

/// <summary>
/// The platform's unseeded random numbers, for values that need not repeat (fresh seeds, visual
/// jitter, ranges of settings). Anything that must replay uses a seeded generator instead.
/// </summary>
public static class UnseededRandom
{
    private const long FractionSteps = 1 << 24;

    /// <summary>A value in [0, 1], both ends possible.</summary>
    public static float value => (float)(System.Random.Shared.NextInt64(0, FractionSteps + 1) / (double)FractionSteps);

    /// <summary>An integer in [min, max), max excluded; min when the two are equal.</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return System.Random.Shared.Next(min, max);
        // A reversed range draws from (max, min], mirroring the forward one.
        return (int)(min - System.Random.Shared.NextInt64(0, (long)min - max));
    }

    /// <summary>A float between min and max, both ends possible.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;
}
