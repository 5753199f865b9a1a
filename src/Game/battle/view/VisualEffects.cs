/*
 * Runs a visual's particles, animators and trails on the battle view's time and ends one-shot
 * effects when they have played out. Refresh collects the components and Init stops their own
 * playback; each CustomUpdate then moves them by the given step and notes whether particles or
 * animations are still running. VisualEffect reads those two flags right after the step and marks
 * itself destroyed when its condition holds, and the view's next removal pass takes it away.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Effects;
using Engine.Objects;
using Gameplay.Blueprints;

namespace Game.Battle.View;

/// <summary>
/// Steps a visual's particle systems and animators with the battle view's time instead of the engine
/// clock, so slow motion and pauses act on them as on the rest of the battle.
/// </summary>
public sealed class VisualEffectsUpdater : Component
{
    public enum Time
    {
        InnerScaledDeltaTime = 0,
        InnerUnscaledDeltaTime = 1,
    }

    public struct ParticleSystemWrapper
    {
        public ParticleSystem? obj;
        /// <summary>
        /// False leaves this system out of Init and CustomUpdate, so they neither pause nor step
        /// it; ChangeParticlesEmission still reaches it.
        /// </summary>
        public bool needUpdate;
        public ParticleSystemWrapper(ParticleSystem obj, bool needUpdate = true) { this.obj = obj; this.needUpdate = needUpdate; }
        public readonly string objName => obj == null || obj.IsDestroyed ? "NONE" : obj.GameObject.Name;
    }

    public struct AnimatorWrapper
    {
        public Animator? obj;
        public bool needUpdate;
        public AnimatorWrapper(Animator obj, bool needUpdate = true) { this.obj = obj; this.needUpdate = needUpdate; }
        public readonly string objName => obj == null || obj.IsDestroyed ? "NONE" : obj.GameObject.Name;
    }

    public struct TrailWrapper
    {
        public TrailRenderer? obj;
        public bool needUpdate;
        public TrailWrapper(TrailRenderer obj, bool needUpdate = true) { this.obj = obj; this.needUpdate = needUpdate; }
        public readonly string objName => obj == null || obj.IsDestroyed ? "NONE" : obj.GameObject.Name;
    }

    private Time m_time;
    private readonly List<ParticleSystemWrapper> m_particleSystems = new();
    private readonly List<AnimatorWrapper> m_animators = new();
    private readonly List<TrailWrapper> m_trails = new();
    private bool m_hasActiveParticleSystems;
    private bool m_hasActiveAnimators;
    /// <summary>
    /// Matches m_trails by index, so it must be taken again whenever that list changes.
    /// </summary>
    private float[] m_trailsDefaultTime = [];

    protected override bool WantsLoop => false;

    public Time time { get => m_time; set => m_time = value; }
    public List<ParticleSystemWrapper> particleSystems => m_particleSystems;
    public List<AnimatorWrapper> animators => m_animators;
    public List<TrailWrapper> trails => m_trails;
    public bool hasActiveParticleSystems => m_hasActiveParticleSystems;
    public bool hasActiveAnimators => m_hasActiveAnimators;

    /// <summary>
    /// Lists every particle system, animator and trail among the children, inactive ones included,
    /// keeping the wrappers already listed; what the template's authoring does once.
    /// </summary>
    public void Refresh()
    {
        var systems = GameObject.GetComponentsInChildren<ParticleSystem>(true);
        var animators = GameObject.GetComponentsInChildren<Animator>(true);
        var trails = GameObject.GetComponentsInChildren<TrailRenderer>(true);
        Merge(m_particleSystems, systems, w => w.obj, o => new ParticleSystemWrapper(o));
        Merge(m_animators, animators, w => w.obj, o => new AnimatorWrapper(o));
        Merge(m_trails, trails, w => w.obj, o => new TrailWrapper(o));
        TakeTrailTimes();
    }

    /// <summary>
    /// Keeps a listed wrapper, with its needUpdate setting, if its object is still found; drops
    /// null, missing and repeated ones; then appends new objects. Listed [A, B] with found [B, C]
    /// gives [B, C], where B keeps its setting and C starts with needUpdate true.
    /// </summary>
    private static void Merge<TW, TO>(List<TW> wrappers, IReadOnlyList<TO> found, Func<TW, TO?> obj, Func<TO, TW> make) where TO : class
    {
        var kept = new List<TW>();
        foreach (var w in wrappers)
            if (obj(w) is { } o && found.Contains(o) && !kept.Exists(k => ReferenceEquals(obj(k), o))) kept.Add(w);
        foreach (var o in found)
            if (!kept.Exists(k => ReferenceEquals(obj(k), o))) kept.Add(make(o));
        wrappers.Clear();
        wrappers.AddRange(kept);
    }

    /// <summary>The authored life time of every trail, taken once.</summary>
    public void TakeTrailTimes()
    {
        // CustomUpdate overwrites the trails' Time, so the defaults have to be read before the
        // first step; read later they could already be stretched. A wrapper without an object
        // counts as 0.
        m_trailsDefaultTime = new float[m_trails.Count];
        for (int i = 0; i < m_trails.Count; i++) m_trailsDefaultTime[i] = m_trails[i].obj?.Time ?? 0f;
    }

    protected override void Awake() => TakeTrailTimes();

    /// <summary>Takes the effects over from the engine clock: from now on only <see cref="CustomUpdate"/> moves them.</summary>
    public void Init()
    {
        // Drops points left from the previous use, which would otherwise be drawn as a streak to
        // the new position.
        foreach (var t in m_trails) if (t.needUpdate) t.obj?.Clear();
        foreach (var p in m_particleSystems) if (p.needUpdate) p.obj?.Pause(false);
        foreach (var a in m_animators) if (a.needUpdate && a.obj != null) a.obj.Speed = 0f;
    }

    public float GetDeltaTime(float dt, float unscaledDt) => m_time == Time.InnerUnscaledDeltaTime ? unscaledDt : dt;

    public void CustomUpdate(float dt, float unscaledDt)
    {
        m_hasActiveParticleSystems = false;
        m_hasActiveAnimators = false;

        float frame = Engine.Loop.Time.DeltaTime;
        // Trails age on the engine clock, so their life time is scaled instead. With dt 0.01 and a
        // frame of 0.02, r is 0.5 and a default of 1 second becomes 2 engine seconds, or 1 second
        // of battle time. When the frame or dt is zero the division is skipped and the trail keeps
        // its last Time.
        if (frame != 0f)
        {
            float r = dt / frame;
            if (r > 0f)
                for (int i = 0; i < m_trails.Count && i < m_trailsDefaultTime.Length; i++)
                    if (m_trails[i].needUpdate && m_trails[i].obj is { } trail) trail.Time = m_trailsDefaultTime[i] / r;
        }

        // The choice in m_time applies to particles and animators; the trails above follow dt
        // either way.
        float step = GetDeltaTime(dt, unscaledDt);
        for (int i = 0; i < m_particleSystems.Count; i++)
        {
            var wrapper = m_particleSystems[i];
            if (!wrapper.needUpdate || wrapper.obj is not { } system || !system.GameObject.ActiveInHierarchy) continue;
            // The system is resumed just for this step and paused again, so the engine clock adds
            // nothing between calls. Activity is read before the pause.
            system.Play(false);
            system.Simulate(step, false, false, false);
            if (system.IsEmitting || system.ParticleCount > 0) m_hasActiveParticleSystems = true;
            system.Pause(false);
        }
        for (int i = 0; i < m_animators.Count; i++)
        {
            var wrapper = m_animators[i];
            if (!wrapper.needUpdate || wrapper.obj is not { } animator || !animator.IsActiveAndEnabled) continue;
            // Speed is 1 only around the manual Update: at 0 the step would not advance the
            // animation, and left at 1 the engine clock would advance it as well.
            animator.Speed = 1f;
            animator.Update(step);
            animator.Speed = 0f;
            // Only layer 0 is judged. A looping state always counts as active; a one-shot state is
            // over once NormalizedTime reaches 1, one full play.
            var state = animator.GetCurrentAnimatorStateInfo(0);
            if (state.Loop || state.NormalizedTime < 1f) m_hasActiveAnimators = true;
        }
    }

    public void ChangeParticlesEmission(bool value)
    {
        foreach (var p in m_particleSystems) if (p.obj != null) p.obj.Emission.Enabled = value;
    }

    public void StartEmitParticles() => ChangeParticlesEmission(true);
    public void StopEmitParticles() => ChangeParticlesEmission(false);
}

/// <summary>Keeps an object at one world angle whatever its parents do.</summary>
public sealed class VisualRotationFreeze : Component
{
    private float m_worldAngle;

    public float worldAngle { get => m_worldAngle; set => m_worldAngle = value; }

    /// <summary>
    /// Set in LateUpdate so that a turn inherited from a parent during the frame's Update calls is
    /// overridden.
    /// </summary>
    protected override void LateUpdate() => Transform.Rotation = m_worldAngle;
}

/// <summary>A one-shot effect (explosion, hit, marker) that leaves once its particles or animations are over.</summary>
public sealed class VisualEffect : VisualEntity
{
    public enum DestructionCondition
    {
        ParticlesFinished = 0,
        AnimationsFinished = 1,
        ParticlesAndAnimationsFinished = 2,
        /// <summary>
        /// CustomUpdate does not end such an effect; it stays until something else calls
        /// MarkDestroyed.
        /// </summary>
        CustomEvent = 3,
    }

    private DestructionCondition m_destructionCondition = DestructionCondition.ParticlesAndAnimationsFinished;

    public DestructionCondition destructionCondition { get => m_destructionCondition; set => m_destructionCondition = value; }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        // The base call steps the updater, so the flags read below belong to this step. Without an
        // updater both are false and the effect is over after its first update, unless it waits
        // for CustomEvent.
        base.CustomUpdate(dt, unscaledDt);
        var updater = m_visualEffectsUpdater;
        bool particles = updater?.hasActiveParticleSystems ?? false, animations = updater?.hasActiveAnimators ?? false;
        bool over = m_destructionCondition switch
        {
            DestructionCondition.ParticlesFinished => !particles,
            DestructionCondition.AnimationsFinished => !animations,
            DestructionCondition.ParticlesAndAnimationsFinished => !particles && !animations,
            _ => false,
        };
        if (over) MarkDestroyed();
    }
}

/// <summary>The view of one-shot effects, made on request at a world point.</summary>
public sealed class EffectsView : BaseVirtualView<VisualEffect>
{
    public override string rootName => "Effects";

    /// <summary>The new effect; none once pools are off (the game is quitting or the preview is gone).</summary>
    public VisualEffect? AddEffect(string template, Identificator identificator, Vector2 position)
    {
        if (!m_usePool || m_gameplayView == null) return null;
        var effect = InstantiateEntity(template);
        // Placed before Init, which clears the trails, so none stretches from the pooled object's
        // last position.
        effect.Transform.Position = position;
        effect.Init(m_gameplayView, identificator);
        return effect;
    }
}
