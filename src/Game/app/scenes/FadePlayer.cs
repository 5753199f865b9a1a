using Engine.Loop;
using Engine.Objects;

namespace Game.App.Scenes;

/// <summary>A clip that takes an object's opacity from one value to another over a time.</summary>
public sealed class FadeClip
{
    public FadeClip(string name, float duration, float fromAlpha, float toAlpha)
    {
        this.name = name;
        this.duration = duration;
        this.fromAlpha = fromAlpha;
        this.toAlpha = toAlpha;
    }

    public readonly string name;
    public readonly float duration;
    public readonly float fromAlpha;
    public readonly float toAlpha;

    public float Sample(float time) =>
        duration <= 0f ? toAlpha : fromAlpha + (toAlpha - fromAlpha) * Math.Clamp(time / duration, 0f, 1f);

    public override string ToString() => name;
}

/// <summary>
/// Plays one <see cref="FadeClip"/> at a time in real time, so overlays fade the same way while the
/// game is paused or slowed.
/// </summary>
public sealed class FadePlayer : Component
{
    private float m_time;

    public FadeClip? clip { get; set; }
    public bool isPlaying { get; private set; }
    public float alpha { get; private set; }

    /// <summary>Told every new opacity; the object's renderers follow it.</summary>
    public event Action<float>? AlphaChanged;

    public void Rewind()
    {
        m_time = 0f;
        Apply();
    }

    public void Play()
    {
        isPlaying = clip != null;
        Apply();
    }

    protected override void Update()
    {
        if (!isPlaying || clip == null) return;
        m_time += Time.UnscaledDeltaTime;
        if (m_time >= clip.duration) isPlaying = false;
        Apply();
    }

    private void Apply()
    {
        if (clip == null) return;
        float value = clip.Sample(m_time);
        if (value == alpha) return;
        alpha = value;
        AlphaChanged?.Invoke(value);
    }
}
