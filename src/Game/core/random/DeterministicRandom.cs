using System.Numerics;

namespace Randomization;

/// <summary>
/// The seeded generator behind every draw that must repeat on every machine: battles, castle and
/// block generation, roofs and merlons, island decor. Each operation consumes a fixed number of steps
/// in a fixed order; a sequence is repeated by making a new generator from the same seed.
/// </summary>
public class DeterministicRandom
{
    private const float TwoToMinus31 = 1f / 2147483648f;

    private readonly SubtractiveGenerator m_random;

    public DeterministicRandom(int randomSeed) => m_random = new SubtractiveGenerator(randomSeed);

    /// <summary>The next step, an integer in [0, 2147483646].</summary>
    public int GetInt() => m_random.Advance();

    /// <summary>The exclusive upper bound of <see cref="GetInt"/>.</summary>
    public int GetUpperBound() => int.MaxValue;

    /// <summary>
    /// The next step rounded to single precision times 2^-31: a value in [0, 1]. Steps of
    /// 2147483584 and above round up to exactly 1.
    /// </summary>
    public float GetValue() => StepToValue(m_random.Advance());

    internal static float StepToValue(int step) => (float)step * TwoToMinus31;

    public bool GetBool() => GetValue() >= 0.5f;

    /// <summary>An integer in [min, max); min when they are equal (one step is still drawn).</summary>
    public int Range(int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(min), min, $"min ({min}) is greater than max ({max}).");
        long d = (long)max - min;
        if (d <= int.MaxValue) return unchecked((int)(m_random.UnitSample() * d) + min);
        return unchecked((int)((long)(m_random.WideSample() * d) + min));
    }

    public float Range(float min, float max)
    {
        float t = max - min;
        float p = t * GetValue();
        return min + p;
    }

    /// <summary>x first, then y.</summary>
    public Vector2 Range(Vector2 min, Vector2 max)
    {
        float x = Range(min.X, max.X);
        float y = Range(min.Y, max.Y);
        return new Vector2(x, y);
    }

    /// <summary>A seed for a child generator (two steps; never 2147483647).</summary>
    public int GetNewRandomSeed() => Range(int.MinValue, int.MaxValue);

    public T? GetItem<T>(IReadOnlyList<T> collection)
    {
        int count = collection.Count;
        return count <= 0 ? default : collection[Range(0, count)];
    }

    /// <summary>Permutes the list in place, consuming exactly one step per element.</summary>
    public void Shuffle<T>(IList<T> collection)
    {
        for (int k = collection.Count; k >= 1; k--)
        {
            int j = Range(0, k);
            T last = collection[k - 1];
            T chosen = collection[j];
            collection[k - 1] = chosen;
            collection[j] = last;
        }
    }

    public static float GetSummaryWeight<T>(IEnumerable<T> elements, Func<T, float> getWeight) =>
        GetSummaryWeight(elements, (e, _) => getWeight(e));

    /// <summary>The single-precision sum of the weights, negative ones counted as 0.</summary>
    public static float GetSummaryWeight<T>(IEnumerable<T> elements, Func<T, int, float> getWeight)
    {
        float sum = 0;
        int i = 0;
        foreach (var e in elements) sum += Math.Max(0f, getWeight(e, i++));
        return sum;
    }

    public (T? element, int index) WeightedRandom<T>(IEnumerable<T> elements, Func<T, float> getWeight) =>
        WeightedRandom(elements, (e, _) => getWeight(e));

    public (T? element, int index) WeightedRandom<T>(IEnumerable<T> elements, Func<T, int, float> getWeight) =>
        WeightedRandom(elements, GetSummaryWeight(elements, getWeight), getWeight);

    public (T? element, int index) WeightedRandom<T>(IEnumerable<T> elements, float summaryWeight, Func<T, float> getWeight) =>
        WeightedRandom(elements, summaryWeight, (e, _) => getWeight(e));

    /// <summary>
    /// Picks by weight against the given sum: (default, −1) when nothing can be chosen. A walk that
    /// ends without a pick (rounding, or a sum above the true one) takes the last element.
    /// </summary>
    public (T? element, int index) WeightedRandom<T>(IEnumerable<T> elements, float summaryWeight, Func<T, int, float> getWeight)
    {
        if (summaryWeight <= 0) return (default, -1);
        return Pick(elements, Range(0f, summaryWeight), getWeight);
    }

    /// <summary>The walk of a weighted pick for a drawn value v.</summary>
    internal static (T? element, int index) Pick<T>(IEnumerable<T> elements, float v, Func<T, int, float> getWeight)
    {
        int i = 0;
        T? last = default;
        bool any = false;
        foreach (var e in elements)
        {
            float w = Math.Max(0f, getWeight(e, i));
            if (v <= w) return (e, i);
            v -= w;
            last = e;
            any = true;
            i++;
        }
        return any ? (last, i - 1) : (default, -1);
    }
}
