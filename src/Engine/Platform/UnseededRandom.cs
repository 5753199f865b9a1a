namespace Engine.Platform;

/// <summary>
/// The platform's unseeded random numbers, for values that need not repeat (fresh seeds, visual
/// jitter, ranges of settings). Anything that must replay uses a seeded generator instead. A run
/// that must draw the same pictures every time (golden screenshots) seeds these too.
/// </summary>
public static class UnseededRandom
{
    private const long FractionSteps = 1 << 24;
    private static readonly object s_lock = new();
    private static System.Random? s_seeded;

    /// <summary>From now on the numbers repeat from run to run: they come from one generator seeded with <paramref name="seed"/>.</summary>
    public static void UseSeed(int seed)
    {
        lock (s_lock) s_seeded = new System.Random(seed);
    }

    /// <summary>Back to the system's shared generator (tests).</summary>
    public static void Unseed()
    {
        lock (s_lock) s_seeded = null;
    }

    private static long NextInt64(long min, long max)
    {
        if (s_seeded == null) return System.Random.Shared.NextInt64(min, max);
        // Seeded, the generator is shared by whatever thread asks; it is not safe without the lock.
        lock (s_lock) return (s_seeded ?? System.Random.Shared).NextInt64(min, max);
    }

    /// <summary>A value in [0, 1], both ends possible.</summary>
    public static float value => (float)(NextInt64(0, FractionSteps + 1) / (double)FractionSteps);

    /// <summary>An integer in [min, max), max excluded; min when the two are equal.</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return (int)NextInt64(min, max);
        // A reversed range draws from (max, min], mirroring the forward one.
        return (int)(min - NextInt64(0, (long)min - max));
    }

    /// <summary>A float between min and max, both ends possible.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;
}
