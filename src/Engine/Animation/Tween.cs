using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A value moved from one end to the other over a duration, shaped by an easing function of the
/// progress (0 to 1 in, eased progress out; overshooting easings may leave 0..1). Without an easing
/// the motion is linear. Tweens are stepped by hand or by a <see cref="Tweener"/> on an object.
/// </summary>
public abstract class Tween
{
    protected Tween(float duration, Func<float, float>? ease)
    {
        if (!(duration >= 0) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), $"A tween lasts a finite, non-negative time, not {duration}.");
        Duration = duration;
        Ease = ease;
    }

    public float Duration { get; }
    public float Elapsed { get; private set; }
    public float Delay { get; set; }
    public Func<float, float>? Ease { get; set; }
    public bool UseUnscaledTime { get; set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Called once when the tween reaches its end (not when killed).</summary>
    public event Action? Completed;

    /// <summary>Advances by <paramref name="deltaTime"/>; false once the tween has ended or was killed.</summary>
    public bool Step(float deltaTime)
    {
        if (!IsActive) return false;
        if (Delay > 0)
        {
            float used = Math.Min(Delay, deltaTime);
            Delay -= used;
            deltaTime -= used;
            if (Delay > 0) return true;
        }
        Elapsed = Math.Min(Duration, Elapsed + Math.Max(0, deltaTime));
        if (Elapsed >= Duration) { Complete(); return false; }
        Apply(Ease is { } e ? e(Elapsed / Duration) : Elapsed / Duration);
        return true;
    }

    /// <summary>Jumps to the end value and reports completion.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        Elapsed = Duration;
        Apply(Ease is { } e ? e(1) : 1);
        IsComplete = true;
        try { Completed?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>Stops where it is; no completion.</summary>
    public void Kill() => IsKilled = true;

    protected abstract void Apply(float progress);

    public static Tween<float> Float(float from, float to, float duration, Action<float> setter, Func<float, float>? ease = null) =>
        new(from, to, duration, setter, static (a, b, t) => a + (b - a) * t, ease);

    public static Tween<Vector2> Vector2(Vector2 from, Vector2 to, float duration, Action<Vector2> setter, Func<float, float>? ease = null) =>
        new(from, to, duration, setter, static (a, b, t) => a + (b - a) * t, ease);

    public static Tween<Vector3> Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, Func<float, float>? ease = null) =>
        new(from, to, duration, setter, static (a, b, t) => a + (b - a) * t, ease);

    /// <summary>Channels move freely with the eased progress, so an overshooting ease overshoots colours too (they are clamped on drawing).</summary>
    public static Tween<Color> Color(Color from, Color to, float duration, Action<Color> setter, Func<float, float>? ease = null) =>
        new(from, to, duration, setter, static (a, b, t) => new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t), ease);
}

public sealed class Tween<T> : Tween where T : struct
{
    private readonly Action<T> m_setter;
    private readonly Func<T, T, float, T> m_lerp;

    public Tween(T from, T to, float duration, Action<T> setter, Func<T, T, float, T> lerp, Func<float, float>? ease) : base(duration, ease)
    {
        From = from; To = to;
        m_setter = setter ?? throw new ArgumentNullException(nameof(setter));
        m_lerp = lerp;
    }

    public T From { get; }
    public T To { get; }
    public T Value { get; private set; }

    protected override void Apply(float progress)
    {
        Value = m_lerp(From, To, progress);
        m_setter(Value);
    }
}

/// <summary>Steps the tweens given to it each frame (scaled or unscaled time, per tween) and drops those that ended.</summary>
public sealed class Tweener : Component
{
    private readonly List<Tween> m_tweens = new();

    public int ActiveCount => m_tweens.Count;

    public T Play<T>(T tween) where T : Tween
    {
        m_tweens.Add(tween);
        return tween;
    }

    public void KillAll()
    {
        foreach (var t in m_tweens) t.Kill();
        m_tweens.Clear();
    }

    protected internal override void Update()
    {
        // Completion handlers may start new tweens.
        for (int i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            t.Step(t.UseUnscaledTime ? Loop.Time.UnscaledDeltaTime : Loop.Time.DeltaTime);
        }
        m_tweens.RemoveAll(t => !t.IsActive);
    }

    protected override void OnDisable() => KillAll();
}
