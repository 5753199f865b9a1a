using System.Globalization;

namespace TextUtils;

public static class NumbersFormatter
{
    /// <summary>Shortens an amount for labels: plain up to 9999, then K, M (two decimals) and B (three decimals).</summary>
    public static string ToKMB(int value) => ToKMB((decimal)value);

    public static string ToKMB(decimal value)
    {
        if (value > 999_999_999m || value < -999_999_999m) return Shorten(value, 1_000_000_000m, 3, "B");
        if (value > 999_999m || value < -999_999m) return Shorten(value, 1_000_000m, 2, "M");
        if (value > 9_999m || value < -9_999m) return Shorten(value, 1_000m, 0, "K");
        return Math.Round(value, 0, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);
    }

    private static string Shorten(decimal value, decimal unit, int decimals, string suffix) =>
        Math.Round(value / unit, decimals, MidpointRounding.AwayFromZero).ToString("0.###", CultureInfo.InvariantCulture) + suffix;
}

/// <summary>A step table: the value of the first point whose number is at least the one asked.</summary>
public class NumbersSequenceCalculator<T>
{
    public struct ValueChangePoint
    {
        public T value;
        public int number;
    }

    private readonly ValueChangePoint[] m_points;

    /// <summary>A missing list (a section the configuration leaves out) counts as an empty one.</summary>
    public NumbersSequenceCalculator(IReadOnlyList<T>? values, IReadOnlyList<int>? numbers)
    {
        m_points = new ValueChangePoint[Math.Min(values?.Count ?? 0, numbers?.Count ?? 0)];
        for (int i = 0; i < m_points.Length; i++) m_points[i] = new ValueChangePoint { value = values![i], number = numbers![i] };
    }

    public int pointsCount => m_points.Length;

    /// <summary>Numbers above every point give the last value; an empty table gives the default value.</summary>
    public T? GetValue(int number) => GetValue(number, default!);

    /// <summary>As <see cref="GetValue(int)"/>, with the value of a table without points (the validator refuses such a shipped table).</summary>
    public T GetValue(int number, T fallback)
    {
        if (m_points.Length == 0) return fallback;
        foreach (var point in m_points)
            if (point.number >= number) return point.value;
        return m_points[^1].value;
    }
}
