using System.Globalization;

namespace DynamicBlocks.Generation;

/// <summary>A float per cell of the generation field, for building and mixing placement weights.</summary>
public sealed class PreciseWeightsField
{
    private const int m_count = FieldHelper.cellsCount;

    private readonly float[] m_values = new float[m_count];

    public PreciseWeightsField()
    {
    }

    public PreciseWeightsField(PreciseWeightsField? other)
    {
        if (other != null) Array.Copy(other.m_values, m_values, m_count);
    }

    public PreciseWeightsField(FastWeightsField weights)
    {
        for (int i = 0; i < m_count; i++) m_values[i] = weights[i] / 255f;
    }

    public float this[int index]
    {
        get => index >= 0 && index < m_count ? m_values[index] : 0f;
        set
        {
            if (index >= 0 && index < m_count) m_values[index] = value;
        }
    }

    public float this[int x, int y]
    {
        get => this[x + FieldHelper.squareSize * y];
        set => this[x + FieldHelper.squareSize * y] = value;
    }

    public void Add(PreciseWeightsField other, float ratio)
    {
        for (int i = 0; i < m_count; i++) m_values[i] += other.m_values[i] * ratio;
    }

    public void Add(BitsField mask, float ratio)
    {
        for (int i = 0; i < m_count; i++)
            if (mask[i]) m_values[i] += ratio;
    }

    public void Clear() => Array.Clear(m_values);

    /// <summary>Rescales to 0..1 by the lowest and highest value; a flat field becomes all 0.</summary>
    public void Normalize()
    {
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (float v in m_values)
        {
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);
        }
        Rescale(lowest, highest);
    }

    /// <summary>
    /// Rescales to 0..1 by a range that always spans rangeMin and rangeMax, so values already inside
    /// it keep their size and only values outside it shrink the scale.
    /// </summary>
    public void NormalizeWithRange(float rangeMin, float rangeMax)
    {
        float lowest = Math.Min(rangeMin, rangeMax), highest = Math.Max(rangeMin, rangeMax);
        foreach (float v in m_values)
        {
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);
        }
        Rescale(lowest, highest);
    }

    private void Rescale(float lowest, float highest)
    {
        float range = highest - lowest;
        if (range < float.Epsilon)
        {
            Clear();
            return;
        }
        for (int i = 0; i < m_count; i++) m_values[i] = (m_values[i] - lowest) / range;
    }

    /// <summary>255 × the value clamped to 0..1, halves to the even neighbour; a value that is not a number weighs 0.</summary>
    public FastWeightsField ToFastWeights()
    {
        var weights = new FastWeightsField();
        for (int i = 0; i < m_count; i++)
        {
            float value = float.IsNaN(m_values[i]) ? 0f : m_values[i];
            float scaled = MathF.Round(255f * Math.Clamp(value, 0f, 1f), MidpointRounding.ToEven);
            weights[i] = (int)Math.Clamp(scaled, 0f, 255f);
        }
        return weights;
    }

    public string ToSquare() => FieldHelper.ToSquare(i => this[i].ToString("0.###", CultureInfo.InvariantCulture));

    public override string ToString() => ToSquare();
}
