namespace Engine.Animation;

/// <summary>How a curve goes from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>Cubic Hermite through the key's out-tangent and the next key's in-tangent.</summary>
    Hermite,
    /// <summary>A straight line to the next key.</summary>
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Constant,
}

/// <summary>What a curve or clip does outside its keyed range.</summary>
public enum WrapMode
{
    /// <summary>Clips: the player's own choice (once); curves: clamp.</summary>
    Default,
    /// <summary>Plays to the end once; the end pose stays and the player stops.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the end and keeps playing (the state never finishes by itself).</summary>
    ClampForever,
}

/// <summary>
/// One key of a curve: a value at a time, with the slopes on either side (value per second) and the
/// shape of the segment that starts here.
/// </summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;
    public KeyInterpolation Interpolation;

    public Keyframe(float time, float value, float inTangent = 0, float outTangent = 0, KeyInterpolation interpolation = KeyInterpolation.Hermite)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent; Interpolation = interpolation;
    }

    public override readonly string ToString() => $"({Time}: {Value})";
}

/// <summary>
/// A keyframed function of time. Between keys it follows each segment's interpolation; an infinite
/// tangent also holds the value, as a step. Outside the keys it wraps by <see cref="PreWrapMode"/>
/// and <see cref="PostWrapMode"/> (clamp, loop or ping-pong).
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] m_keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        m_keys = Sorted(keys);
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.ClampForever;
    public WrapMode PostWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>A copy of the keys in time order; setting replaces them.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])m_keys.Clone();
        set => m_keys = Sorted(value ?? []);
    }

    public int Length => m_keys.Length;
    public Keyframe this[int index] => m_keys[index];

    /// <summary>Time of the last key, 0 without keys.</summary>
    public float EndTime => m_keys.Length == 0 ? 0 : m_keys[^1].Time;
    public float StartTime => m_keys.Length == 0 ? 0 : m_keys[0].Time;

    /// <summary>Adds a key (a key at the same time is replaced); returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var list = m_keys.Where(k => k.Time != key.Time).ToList();
        list.Add(key);
        m_keys = Sorted(list);
        return Array.FindIndex(m_keys, k => k.Time == key.Time);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value, 0, 0, KeyInterpolation.Constant), new Keyframe(timeEnd, value, 0, 0, KeyInterpolation.Constant));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeEnd == timeStart) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope, KeyInterpolation.Linear),
            new Keyframe(timeEnd, valueEnd, slope, slope, KeyInterpolation.Linear));
    }

    /// <summary>Flat at both ends: starts and stops gently.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        var keys = m_keys;
        if (keys.Length == 0) return 0;
        if (keys.Length == 1) return keys[0].Value;
        float start = keys[0].Time, end = keys[^1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrapMode);
        else if (time > end) time = Wrap(time, start, end, PostWrapMode);
        if (time <= start) return keys[0].Value;
        if (time >= end) return keys[^1].Value;

        int hi = FindSegment(keys, time);
        ref readonly var a = ref keys[hi - 1];
        ref readonly var b = ref keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (a.Interpolation == KeyInterpolation.Constant || float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        if (a.Interpolation == KeyInterpolation.Linear) return a.Value + (b.Value - a.Value) * s;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>Index of the first key later than <paramref name="time"/> (time lies strictly inside the keys).</summary>
    private static int FindSegment(Keyframe[] keys, float time)
    {
        int lo = 1, hi = keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static float Wrap(float time, float start, float end, WrapMode mode)
    {
        float length = end - start;
        if (length <= 0) return start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + PositiveMod(time - start, length);
            case WrapMode.PingPong:
                float t = PositiveMod(time - start, 2 * length);
                return start + (t <= length ? t : 2 * length - t);
            default:
                return Math.Clamp(time, start, end);
        }
    }

    internal static float PositiveMod(float x, float m)
    {
        float r = x % m;
        return r < 0 ? r + m : r;
    }

    private static Keyframe[] Sorted(IEnumerable<Keyframe> keys)
    {
        var arr = keys.ToArray();
        foreach (var k in arr)
            if (!float.IsFinite(k.Time)) throw new ArgumentException($"Key time {k.Time} is not a finite number.");
        // Stable, so keys given at one time keep their order (a step).
        return arr.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}
