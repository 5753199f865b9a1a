using Engine.Loop;
using Engine.Objects;

namespace Engine.Animation;

/// <summary>One named clip of an <see cref="AnimationPlayer"/> and where it is in it.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds played (grows past the length while looping; see <see cref="NormalizedTime"/>).</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public WrapMode WrapMode { get; set; }
    public bool Enabled { get; set; }
    public float Length => Clip.Length;

    /// <summary>Time over length: 1 is the end of the first pass.</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    internal bool FreshStart;

    /// <summary>The clip time the pose of the current play time comes from.</summary>
    internal float ClipTime(WrapMode playerWrap)
    {
        float length = Length;
        if (length <= 0) return 0;
        var mode = WrapMode == WrapMode.Default ? playerWrap : WrapMode;
        return mode switch
        {
            WrapMode.Loop => AnimationCurve.PositiveMod(Time, length),
            WrapMode.PingPong => PingPong(Time, length),
            _ => Math.Clamp(Time, 0, length),
        };
    }

    private static float PingPong(float t, float length)
    {
        float m = AnimationCurve.PositiveMod(t, 2 * length);
        return m <= length ? m : 2 * length - m;
    }
}

/// <summary>
/// Plays named clips on its object, one at a time, and fires their events. It advances by the frame
/// time by itself, or by hand through <see cref="Step"/>; <see cref="Sample"/> applies the pose now.
/// A clip that plays once stops at its end with the end pose applied.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly List<AnimationState> m_states = new();
    private readonly Dictionary<AnimationClip, BoundClip> m_bound = new(ReferenceEqualityComparer.Instance);
    private AnimationState? m_current;

    /// <summary>The default clip: what <see cref="Play()"/> plays and what plays by itself on start.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Wrap of clips that leave it to the player.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>Advances with unscaled time when set (menus that play while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => m_current is { Enabled: true };
    public AnimationState? CurrentState => IsPlaying ? m_current : null;
    public AnimationClip? CurrentClip => CurrentState?.Clip;
    public int GetClipCount() => m_states.Count;
    public IReadOnlyList<AnimationState> States => m_states;

    public AnimationState? this[string name] => m_states.Find(s => s.Name == name);

    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        m_states.RemoveAll(s => s.Name == name);
        m_states.Add(new AnimationState(name, clip));
    }

    public void RemoveClip(string name)
    {
        var s = this[name];
        if (s == null) return;
        if (m_current == s) m_current = null;
        m_states.Remove(s);
    }

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (Clip == null) return false;
        var state = m_states.Find(s => s.Clip == Clip);
        if (state == null) { AddClip(Clip); state = m_states[^1]; }
        return Play(state);
    }

    /// <summary>
    /// Plays the named clip from its start, stopping any other; a clip already playing goes on.
    /// False when no clip has that name.
    /// </summary>
    public bool Play(string name)
    {
        var state = this[name];
        return state != null && Play(state);
    }

    private bool Play(AnimationState state)
    {
        if (m_current == state && state.Enabled) return true;
        if (m_current != null && m_current != state) { m_current.Enabled = false; m_current.Time = 0; }
        m_current = state;
        state.Time = 0;
        state.Enabled = true;
        state.FreshStart = true;
        return true;
    }

    public bool IsPlayingClip(string name) => m_current is { Enabled: true } c && c.Name == name;

    /// <summary>Stops and rewinds every clip; the pose stays as it was.</summary>
    public void Stop()
    {
        foreach (var s in m_states) { s.Enabled = false; s.Time = 0; }
        m_current = null;
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s == null) return;
        s.Enabled = false;
        s.Time = 0;
        if (m_current == s) m_current = null;
    }

    public void Rewind()
    {
        foreach (var s in m_states) s.Time = 0;
    }

    /// <summary>Applies the pose of the playing clip at its current time, now, without events.</summary>
    public void Sample()
    {
        if (m_current is { } s) Bound(s.Clip).Sample(s.ClipTime(WrapMode));
    }

    /// <summary>Advances the playing clip by <paramref name="deltaTime"/> seconds (times its speed), fires the events passed and applies the pose.</summary>
    public void Step(float deltaTime)
    {
        if (m_current is not { Enabled: true } s) return;
        float from = s.Time;
        s.Time += deltaTime * s.Speed;
        var mode = s.WrapMode == WrapMode.Default ? WrapMode : s.WrapMode;
        bool ends = mode is WrapMode.Once or WrapMode.Default && s.Time >= s.Length && s.Speed > 0;
        if (ends) s.Time = s.Length;
        bool fresh = s.FreshStart;
        s.FreshStart = false;
        Bound(s.Clip).Sample(s.ClipTime(WrapMode));
        AnimationEvents.Fire(s.Clip, GameObject, from, s.Time, fresh, mode);
        if (ends && m_current == s && s.Enabled && s.Time >= s.Length)
        {
            s.Enabled = false;
            s.Time = 0;
            m_current = null;
        }
    }

    protected override void Start()
    {
        if (PlayAutomatically && Clip != null && !IsPlaying) Play();
    }

    protected internal override void Update()
    {
        if (IsPlaying) Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private BoundClip Bound(AnimationClip clip)
    {
        if (!m_bound.TryGetValue(clip, out var b) || b.IsStale) m_bound[clip] = b = new BoundClip(clip, GameObject);
        return b;
    }
}
