namespace Gameplay.Simulation;

/// <summary>How strongly damage bites into a part: the ratio and its mapping onto a radius or a speed.</summary>
public static class DestructionMath
{
    /// <summary>(damage / durability) ^ pow × multiplier; a durability of 0 gives an infinite ratio for positive damage.</summary>
    public static float PrepareDamageRatio(float damage, float durability, float damageRatioPow, float damageRatioMultiplier) =>
        MathF.Pow(damage / durability, damageRatioPow) * damageRatioMultiplier;

    /// <summary>
    /// A ratio of 1 gives the medium value, ratios up to the max bound move toward the max value and
    /// ratios down to 1 / the inverted min bound toward the min value. A bound of exactly 1 leaves no
    /// room between the medium and that end: the end value is taken at once rather than dividing by zero,
    /// and a ratio that is not a number counts as the medium one.
    /// </summary>
    public static float NormalizedDamageRatioToLinearValue(float ratio, float minNormalizedInvertedDamageRatio, float maxNormalizedDamageRatio,
        float valueForMin, float valueForMedium, float valueForMax)
    {
        if (float.IsNaN(ratio)) return valueForMedium;
        if (ratio >= 1f)
        {
            float t = Fraction(ratio - 1f, maxNormalizedDamageRatio - 1f);
            return Lerp(valueForMedium, valueForMax, t);
        }
        float u = Fraction(1f / ratio - 1f, minNormalizedInvertedDamageRatio - 1f);
        return Lerp(valueForMin, valueForMedium, 1f - u);
    }

    /// <summary>clamp01(value / range), where a range of zero is crossed at once by any positive value.</summary>
    private static float Fraction(float value, float range)
    {
        if (range == 0f) return value > 0f ? 1f : 0f;
        float t = value / range;
        return float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
