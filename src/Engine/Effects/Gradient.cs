using Engine.Rendering;

namespace Engine.Effects;

public readonly record struct GradientColorKey(Color Color, float Time);
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Colour along 0..1: colour keys and alpha keys blended linearly, each held flat beyond its first and last key.</summary>
public sealed class Gradient
{
    private GradientColorKey[] m_colorKeys = [new(Color.White, 0), new(Color.White, 1)];
    private GradientAlphaKey[] m_alphaKeys = [new(1, 0), new(1, 1)];
    private float[] m_colorTimes = [0, 1];
    private float[] m_alphaTimes = [0, 1];

    public Gradient() { }

    public Gradient(Color from, Color to)
    {
        SetKeys([new(from, 0), new(to, 1)], [new(from.a, 0), new(to.a, 1)]);
    }

    public GradientColorKey[] ColorKeys => (GradientColorKey[])m_colorKeys.Clone();
    public GradientAlphaKey[] AlphaKeys => (GradientAlphaKey[])m_alphaKeys.Clone();

    public void SetKeys(IReadOnlyList<GradientColorKey> colorKeys, IReadOnlyList<GradientAlphaKey> alphaKeys)
    {
        if (colorKeys.Count == 0 || alphaKeys.Count == 0) throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        m_colorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        m_alphaKeys = alphaKeys.OrderBy(k => k.Time).ToArray();
        m_colorTimes = m_colorKeys.Select(k => k.Time).ToArray();
        m_alphaTimes = m_alphaKeys.Select(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        var (ci, ct) = Segment(m_colorTimes, time);
        var (ai, at) = Segment(m_alphaTimes, time);
        var rgb = Color.Lerp(m_colorKeys[ci].Color, m_colorKeys[Math.Min(ci + 1, m_colorKeys.Length - 1)].Color, ct);
        float a0 = m_alphaKeys[ai].Alpha, a1 = m_alphaKeys[Math.Min(ai + 1, m_alphaKeys.Length - 1)].Alpha;
        return new Color(rgb.r, rgb.g, rgb.b, a0 + (a1 - a0) * at);
    }

    /// <summary>The key a time falls after and how far it is towards the next one (held flat outside the keys).</summary>
    private static (int Index, float T) Segment(float[] times, float time)
    {
        if (time <= times[0]) return (0, 0);
        if (time >= times[^1]) return (times.Length - 1, 0);
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        return span <= 0 ? (i, 0) : (i - 1, (time - times[i - 1]) / span);
    }
}

/// <summary>A value picked between two constants for each particle (equal ends give a constant).</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public static implicit operator MinMaxFloat(float constant) => new(constant, constant);
    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A colour picked between two colours for each particle.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public static implicit operator MinMaxColor(Color constant) => new(constant, constant);
    public Color Lerp(float t) => Color.Lerp(Min, Max, t);
}

/// <summary>
/// A small seeded generator (xorshift128+), so an effect started from the same seed spreads its
/// particles the same way every time.
/// </summary>
public sealed class EffectRandom
{
    private ulong m_a, m_b;

    public EffectRandom(uint seed) => Reset(seed);

    public void Reset(uint seed)
    {
        // splitmix64 spreads a small seed over both words.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        m_a = Mix(ref z);
        m_b = Mix(ref z);
        if (m_a == 0 && m_b == 0) m_b = 1;
    }

    private static ulong Mix(ref ulong z)
    {
        ulong x = z += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value()
    {
        ulong s1 = m_a, s0 = m_b;
        m_a = s0;
        s1 ^= s1 << 23;
        m_b = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return ((m_b + s0) >> 40) * (1f / (1 << 24));
    }

    public float Range(float min, float max) => min + (max - min) * Value();
}
