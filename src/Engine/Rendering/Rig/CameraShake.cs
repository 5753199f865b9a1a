using System.Numerics;
using Engine.Animation;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// A shake as curves over its own time: x and y offsets (world units) and roll (degrees), each
/// scaled by the amplitude; the shake lasts as long as its longest curve.
/// </summary>
public sealed class ShakeDefinition
{
    public AnimationCurve? X { get; set; }
    public AnimationCurve? Y { get; set; }
    public AnimationCurve? Rotation { get; set; }
    public float Amplitude { get; set; } = 1f;

    public float Duration => Math.Max(X?.EndTime ?? 0, Math.Max(Y?.EndTime ?? 0, Rotation?.EndTime ?? 0));

    /// <summary>A decaying wobble: <paramref name="cycles"/> swings over <paramref name="duration"/> seconds, x and y out of step.</summary>
    public static ShakeDefinition Decaying(float duration, float amplitude, int cycles = 6)
    {
        AnimationCurve Wobble(float phase)
        {
            var keys = new List<Keyframe>();
            int n = Math.Max(2, cycles * 2);
            for (int i = 0; i <= n; i++)
            {
                float t = duration * i / n;
                float decay = 1 - (float)i / n;
                float sign = (i + (phase > 0 ? 1 : 0)) % 2 == 0 ? 1 : -1;
                keys.Add(new Keyframe(t, i == 0 || i == n ? 0 : sign * decay * decay));
            }
            return new AnimationCurve(keys.ToArray());
        }
        return new ShakeDefinition { X = Wobble(0), Y = Wobble(1), Amplitude = amplitude };
    }
}

/// <summary>
/// Plays shakes on the virtual camera of its object: every shake running adds its curves' values
/// to the camera's noise offset and roll each frame, so overlapping shakes add up.
/// </summary>
public sealed class CameraShake : Component
{
    private readonly List<(ShakeDefinition Shake, float Strength, float Time)> m_running = new();
    private VirtualCamera? m_camera;

    public bool UseUnscaledTime { get; set; }
    public int RunningCount => m_running.Count;

    public void Play(ShakeDefinition shake, float strength = 1f) => m_running.Add((shake, strength, 0));

    public void StopAll() => m_running.Clear();

    protected internal override void Update() => Step(UseUnscaledTime ? Loop.Time.UnscaledDeltaTime : Loop.Time.DeltaTime);

    /// <summary>Advances every shake and writes the sum to the camera.</summary>
    public void Step(float deltaTime)
    {
        var offset = Vector2.Zero;
        float roll = 0;
        for (int i = m_running.Count - 1; i >= 0; i--)
        {
            var (shake, strength, time) = m_running[i];
            time += deltaTime;
            if (time >= shake.Duration) { m_running.RemoveAt(i); continue; }
            m_running[i] = (shake, strength, time);
            float k = shake.Amplitude * strength;
            offset += new Vector2(shake.X?.Evaluate(time) ?? 0, shake.Y?.Evaluate(time) ?? 0) * k;
            roll += (shake.Rotation?.Evaluate(time) ?? 0) * k;
        }
        m_camera ??= GameObject.GetComponent<VirtualCamera>();
        if (m_camera == null) return;
        m_camera.NoiseOffset = offset;
        m_camera.NoiseRotation = roll;
    }
}
