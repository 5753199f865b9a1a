using Engine.Rendering;

namespace Engine.Effects;

public readonly record struct GradientColorKey(Color Color, float Time);
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Colour along 0..1: colour keys and alpha keys blended linearly, each held flat beyond its first and last key.</summary>
public sealed class Gradient
{
    private GradientColorKey[] m_colorKeys = [new(Color.White, 0), new(Color.White, 1)];
    private GradientAlphaKey[] m_alphaKeys = [new(1, 0), new(1, 1)];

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
    }

    public Color Evaluate(float time)
    {
        var c = m_colorKeys;
        Color rgb;
        if (time <= c[0].Time) rgb = c[0].Color;
        else if (time >= c[^1].Time) rgb = c[^1].Color;
        else
        {
            int i = 1;
            while (c[i].Time < time) i++;
            float span = c[i].Time - c[i - 1].Time;
            rgb = span <= 0 ? c[i].Color : Color.Lerp(c[i - 1].Color, c[i].Color, (time - c[i - 1].Time) / span);
        }
        var a = m_alphaKeys;
        float alpha;
        if (time <= a[0].Time) alpha = a[0].Alpha;
        else if (time >= a[^1].Time) alpha = a[^1].Alpha;
        else
        {
            int i = 1;
            while (a[i].Time < time) i++;
            float span = a[i].Time - a[i - 1].Time;
            alpha = span <= 0 ? a[i].Alpha : a[i - 1].Alpha + (a[i].Alpha - a[i - 1].Alpha) * (time - a[i - 1].Time) / span;
        }
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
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
