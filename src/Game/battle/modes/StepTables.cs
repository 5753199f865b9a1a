namespace Game.Battle.Modes;

/// <summary>
/// (value, number) points in list order; a number looks up the first point whose number is at
/// least it, else the last point. Built from two lists, as many points as the shorter holds.
/// </summary>
public class NumbersSequenceCalculator<T>
{
    private readonly List<(T value, int number)> m_points = new();

    public NumbersSequenceCalculator(IReadOnlyList<T>? values, IReadOnlyList<int>? numbers)
    {
        int count = Math.Min(values?.Count ?? 0, numbers?.Count ?? 0);
        for (int i = 0; i < count; i++) m_points.Add((values![i], numbers![i]));
    }

    public int count => m_points.Count;

    /// <summary>The step's value; the fallback for a table without points (the validator refuses such a shipped table).</summary>
    public T GetValue(int number, T fallback)
    {
        if (m_points.Count == 0) return fallback;
        foreach (var (value, at) in m_points)
            if (at >= number) return value;
        return m_points[^1].value;
    }
}
