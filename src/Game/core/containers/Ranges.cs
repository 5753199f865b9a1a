/*
 * Pairs of lower and upper bounds for integers, floats and vectors, with a random pick, a
 * difference and an interpolation for the numeric ones. Interpolation clamps its fraction to 0..1,
 * so results stay between the bounds. Nothing orders the bounds: with min above max, delta is
 * negative and Lerp runs downwards.
 */
using System.Numerics;
using Engine.Platform;

namespace Ranges;

public interface IRange<T>
{
    T randomValue { get; }
    T delta { get; }
    T Lerp(float t);
}

/// <summary>Integers from min up to but excluding max; interpolation truncates toward zero.</summary>
[Serializable]
public struct RangeInt : IRange<int>
{
    public int min;
    public int max;

    public RangeInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly int randomValue => UnseededRandom.Range(min, max);
    public readonly int delta => max - min;
    /// <summary>
    /// Casting min makes the subtraction run in float, so a wide range cannot overflow an integer.
    /// From 2 to 5 at 0.5 the sum is 3.5 and the result 3.
    /// </summary>
    public readonly int Lerp(float t) => (int)(min + (max - (float)min) * Math.Clamp(t, 0f, 1f));

    public static explicit operator RangeFloat(RangeInt range) => new(range.min, range.max);
}

[Serializable]
public struct RangeFloat : IRange<float>
{
    public float min;
    public float max;

    public RangeFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float randomValue => UnseededRandom.Range(min, max);
    public readonly float delta => max - min;
    public readonly float Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);
}

/// <summary>A random value lies on the segment from min to max: one fraction for both coordinates.</summary>
[Serializable]
public struct RangeVector2 : IRange<Vector2>
{
    public Vector2 min;
    public Vector2 max;

    private RangeVector2(Vector2 min, Vector2 max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly Vector2 randomValue => Lerp(UnseededRandom.value);
    public readonly Vector2 delta => max - min;
    public readonly Vector2 Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Z becomes 0 in both bounds, and the opposite conversion drops Z, so going from three
    /// dimensions to two and back loses it.
    /// </summary>
    public static explicit operator RangeVector3(RangeVector2 range) => new(new Vector3(range.min, 0), new Vector3(range.max, 0));

    public static explicit operator RangeVector2(RangeVector3 range) =>
        new(new Vector2(range.min.X, range.min.Y), new Vector2(range.max.X, range.max.Y));
}

/// <summary>
/// As with the two-dimensional range, one random fraction serves all coordinates, so picks lie on
/// the segment and do not fill the box.
/// </summary>
[Serializable]
public struct RangeVector3 : IRange<Vector3>
{
    public Vector3 min;
    public Vector3 max;

    public RangeVector3(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly Vector3 randomValue => Lerp(UnseededRandom.value);
    public readonly Vector3 delta => max - min;
    public readonly Vector3 Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);
}

/// <summary>A plain pair of bounds.</summary>
[Serializable]
public struct Range<T>
{
    public T min;
    public T max;

    /// <summary>
    /// Being private, this leaves other code to set the two public fields on a default value.
    /// </summary>
    private Range(T min, T max)
    {
        this.min = min;
        this.max = max;
    }
}
