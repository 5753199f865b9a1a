using Engine.Objects;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>Where layer 0 of an animator is: its state and how far it has played.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public int FullPathHash => ShortNameHash;
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters set by hash (or name), one
/// transition taken per check, the state's clip sampled and its events sent to the object's
/// components. It advances by the frame time times <see cref="Speed"/>; <see cref="Update(float)"/>
/// advances by hand (a step of 0 still takes transitions and applies the pose). Disabling resets it
/// to the start state and parameter defaults unless <see cref="KeepAnimatorStateOnDisable"/>.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? m_controller;
    private int m_controllerVersion = -1;
    private readonly Dictionary<int, (AnimatorControllerParameter Definition, float Value)> m_parameters = new();
    private readonly Dictionary<AnimationClip, BoundClip> m_bound = new(ReferenceEqualityComparer.Instance);
    private AnimatorStateDefinition? m_state;
    private double m_stateTime; // play time in the state, seconds
    private bool m_freshState;
    private readonly HashSet<int> m_warned = new();

    /// <summary>The same text always gives the same key; parameters and states are looked up by it.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: stable across runs and platforms.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    public AnimatorController? RuntimeAnimatorController
    {
        get => m_controller;
        set { m_controller = value; m_controllerVersion = -1; m_state = null; }
    }

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public bool KeepAnimatorStateOnDisable { get; set; }

    public bool HasController => m_controller != null;

    // ---- parameters ----

    public void SetBool(int hash, bool value) => Set(hash, value ? 1 : 0, AnimatorControllerParameterType.Bool);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int hash) => Get(hash, AnimatorControllerParameterType.Bool) != 0;
    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetFloat(int hash, float value) => Set(hash, value, AnimatorControllerParameterType.Float);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int hash) => Get(hash, AnimatorControllerParameterType.Float);
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetInteger(int hash, int value) => Set(hash, value, AnimatorControllerParameterType.Int);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public int GetInteger(int hash) => (int)Get(hash, AnimatorControllerParameterType.Int);
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(int hash) => Set(hash, 1, AnimatorControllerParameterType.Trigger);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int hash) => Set(hash, 0, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    private void Set(int hash, float value, AnimatorControllerParameterType type)
    {
        EnsureController();
        if (!m_parameters.TryGetValue(hash, out var p)) { Warn(hash, "does not exist"); return; }
        if (p.Definition.Type != type) { Warn(hash, $"is a {p.Definition.Type}, not a {type}"); return; }
        m_parameters[hash] = (p.Definition, value);
    }

    private float Get(int hash, AnimatorControllerParameterType type)
    {
        EnsureController();
        if (!m_parameters.TryGetValue(hash, out var p)) { Warn(hash, "does not exist"); return 0; }
        if (p.Definition.Type != type) { Warn(hash, $"is a {p.Definition.Type}, not a {type}"); return 0; }
        return p.Value;
    }

    private void Warn(int hash, string what)
    {
        if (m_controller == null || !m_warned.Add(hash)) return;
        var name = m_parameters.TryGetValue(hash, out var p) ? $"'{p.Definition.Name}'" : $"with hash {hash}";
        Log.Warning($"Animator parameter {name} {what} in '{m_controller.Name}'.", this);
    }

    // ---- state ----

    /// <summary>The state of layer 0 (the only layer).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureController();
        if (layerIndex != 0 || m_state == null) return default;
        float length = m_state.Clip?.Length ?? 0;
        return new AnimatorStateInfo(m_state.NameHash, NormalizedTime(length), length, StateSpeed(m_state), m_state.Clip?.IsLooping ?? false);
    }

    /// <summary>Transitions here are instant, so layer 0 is never between two states.</summary>
    public bool IsInTransition(int layerIndex) => false;

    public bool HasState(int layerIndex, int stateHash) => layerIndex == 0 && m_controller?.FindState(stateHash) != null;

    /// <summary>Jumps to a state (by name) at a normalised time; the pose follows at the next update.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        EnsureController();
        var s = m_controller?.FindState(stateHash);
        if (s == null) { Log.Warning($"Animator has no state with hash {stateHash}.", this); return; }
        Enter(s);
        m_stateTime = normalizedTime * (s.Clip?.Length ?? 0);
        m_freshState = normalizedTime == 0;
    }

    /// <summary>Back to the start state and the parameters' defaults.</summary>
    public void Rebind()
    {
        m_controllerVersion = -1;
        EnsureController();
    }

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> × <see cref="Speed"/>: takes a transition whose conditions
    /// hold, moves the state's time, sends the events passed, takes an exit-time transition now due and
    /// applies the pose.
    /// </summary>
    public void Update(float deltaTime)
    {
        EnsureController();
        if (m_controller == null || m_state == null) return;
        TryTransition(exitTimeFrom: null);
        var state = m_state;
        double step = (double)deltaTime * Speed * StateSpeed(state);
        double from = m_stateTime;
        m_stateTime += step;
        bool fresh = m_freshState;
        m_freshState = false;
        var clip = state.Clip;
        if (clip != null)
        {
            Bound(clip).Sample(ClipTime(clip, m_stateTime));
            AnimationEvents.Fire(clip, GameObject, from, m_stateTime, fresh, clip.IsLooping ? clip.WrapMode : WrapMode.ClampForever);
        }
        if (m_state == state && TryTransition(exitTimeFrom: from) && m_state.Clip is { } next)
        {
            // The new state starts now: its first pose and its events at time 0.
            Bound(next).Sample(0);
            AnimationEvents.Fire(next, GameObject, 0, 0, true, WrapMode.ClampForever);
            m_freshState = false;
        }
    }

    protected internal override void Update()
    {
        if (m_controller == null) return;
        Update(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Loop.Time.UnscaledDeltaTime : Loop.Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        if (!KeepAnimatorStateOnDisable) m_controllerVersion = -1;
    }

    private float StateSpeed(AnimatorStateDefinition s)
    {
        float k = s.Speed;
        if (s.SpeedParameter is { } p && m_parameters.TryGetValue(StringToHash(p), out var v) && v.Definition.Type == AnimatorControllerParameterType.Float) k *= v.Value;
        return k;
    }

    private float NormalizedTime(float length) => length > 0 ? (float)(m_stateTime / length) : (m_stateTime > 0 || !m_freshState ? 1 : 0);

    private static float ClipTime(AnimationClip clip, double time)
    {
        float length = clip.Length;
        if (length <= 0) return 0;
        if (clip.WrapMode == WrapMode.Loop) return (float)(time - Math.Floor(time / length) * length);
        if (clip.WrapMode == WrapMode.PingPong)
        {
            double m = time - Math.Floor(time / (2 * length)) * 2 * length;
            return (float)(m <= length ? m : 2 * length - m);
        }
        return (float)Math.Clamp(time, 0, length);
    }

    /// <summary>
    /// Takes the first transition that is due: from the any-state first, then the state's own. Without
    /// <paramref name="exitTimeFrom"/> only transitions without an exit time are checked; with it, those
    /// whose exit time was reached since that play time.
    /// </summary>
    private bool TryTransition(double? exitTimeFrom)
    {
        if (m_controller == null || m_state == null) return false;
        // Index loops: these run for every animator every frame, and an interface's enumerator is an object.
        var any = m_controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == m_state.Name) continue;
            if (Due(t, exitTimeFrom) && Take(t)) return true;
        }
        var own = m_state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Due(own[i], exitTimeFrom) && Take(own[i])) return true;
        return false;
    }

    private bool Due(AnimatorStateTransition t, double? exitTimeFrom)
    {
        if (t.HasExitTime)
        {
            if (exitTimeFrom is not { } from) return false;
            var clip = m_state!.Clip;
            float length = clip?.Length ?? 0;
            if (length > 0)
            {
                double exit = t.ExitTime * length;
                if (clip!.IsLooping)
                {
                    // Below one, each loop passes the exit time once; from one on, it is passed once.
                    double at = exit;
                    if (t.ExitTime < 1) at = Math.Max(0, Math.Ceiling((from - exit) / length)) * length + exit;
                    bool crossed = at <= m_stateTime && (at > from || at == from && from == 0);
                    if (!crossed) return false;
                }
                else if (m_stateTime < exit) return false;
            }
        }
        else if (exitTimeFrom != null) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!m_parameters.TryGetValue(c.ParameterHash, out var p)) return false;
        float v = p.Value;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private bool Take(AnimatorStateTransition t)
    {
        var destination = m_controller!.FindState(t.Destination);
        if (destination == null) return false;
        foreach (var c in t.Conditions)
            if (m_parameters.TryGetValue(c.ParameterHash, out var p) && p.Definition.Type == AnimatorControllerParameterType.Trigger)
                m_parameters[c.ParameterHash] = (p.Definition, 0);
        Enter(destination);
        return true;
    }

    private void Enter(AnimatorStateDefinition s)
    {
        m_state = s;
        m_stateTime = 0;
        m_freshState = true;
    }

    private void EnsureController()
    {
        if (m_controller == null || m_controllerVersion == m_controller.Version) return;
        m_controllerVersion = m_controller.Version;
        m_parameters.Clear();
        foreach (var p in m_controller.Parameters)
        {
            float v = p.Type switch
            {
                AnimatorControllerParameterType.Float => p.DefaultFloat,
                AnimatorControllerParameterType.Int => p.DefaultInt,
                AnimatorControllerParameterType.Bool => p.DefaultBool ? 1 : 0,
                _ => 0,
            };
            m_parameters[p.NameHash] = (p, v);
        }
        m_bound.Clear();
        var start = m_controller.DefaultState is { } name ? m_controller.FindState(name) : null;
        if (start != null) Enter(start); else m_state = null;
    }

    private BoundClip Bound(AnimationClip clip)
    {
        if (!m_bound.TryGetValue(clip, out var b) || b.IsStale) m_bound[clip] = b = new BoundClip(clip, GameObject);
        return b;
    }
}
