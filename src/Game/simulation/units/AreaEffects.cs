using System.Numerics;
using Gameplay.Blueprints;

namespace Gameplay.Simulation;

/// <summary>What a unit keeps of the emitters of one unit class that reach it.</summary>
public abstract class AreaReceiver
{
    public abstract void Clear();

    public abstract bool hasActiveEmitters { get; }
}

/// <summary>
/// The emitters of unit class <typeparamref name="T"/> that reached this unit in their last update.
/// The set walks in insertion order (a freed slot is reused), which keeps ties repeatable.
/// </summary>
public class AreaReceiver<T> : AreaReceiver where T : PhysicalUnit
{
    private readonly HashSet<AreaEmitter<T>> m_activeEmitters = new();

    public IReadOnlyCollection<AreaEmitter<T>> activeEmitters => m_activeEmitters;

    public void AddEmitter(AreaEmitter<T> emitter) => m_activeEmitters.Add(emitter);

    public void RemoveEmitter(AreaEmitter<T> emitter) => m_activeEmitters.Remove(emitter);

    public override void Clear() => m_activeEmitters.Clear();

    public override bool hasActiveEmitters => m_activeEmitters.Count > 0;

    /// <summary>The emitter of the greatest score; the first met wins a tie; none without emitters.</summary>
    public AreaEmitter<T>? GetMaximumEmitter(Func<AreaEmitter<T>, float> score)
    {
        AreaEmitter<T>? best = null;
        float bestScore = float.MinValue;
        foreach (var emitter in m_activeEmitters)
        {
            float value = score(emitter);
            if (best != null && !(value > bestScore)) continue;
            best = emitter;
            bestScore = value;
        }
        return best;
    }
}

/// <summary>
/// An effect one unit grants to the units within its radius that fit its mask and receive emitters of
/// its class. The links are rebuilt from scratch at every update.
/// </summary>
public class AreaEmitter<T> where T : PhysicalUnit
{
    private readonly T m_parent;
    private readonly IdentificatorMask m_targetMask;
    private float m_radius;
    private bool m_enabled;
    private readonly HashSet<AreaReceiver<T>> m_receivers = new();

    public AreaEmitter(T parent, IdentificatorMask targetMask)
    {
        m_parent = parent ?? throw new ArgumentNullException(nameof(parent));
        m_targetMask = targetMask;
    }

    public T parent => m_parent;

    public IdentificatorMask targetMask => m_targetMask;

    /// <summary>Never negative: a negative radius reads as 0 and reaches nobody.</summary>
    public float radius
    {
        get => m_radius;
        set => m_radius = MathF.Max(0f, value);
    }

    public bool enabled
    {
        get => m_enabled;
        set => m_enabled = value;
    }

    public IReadOnlyCollection<AreaReceiver<T>> receivers => m_receivers;

    public void UpdateReceivers()
    {
        Clear();
        if (m_radius <= 0f || !m_enabled) return;
        var simulation = m_parent.simulation;
        if (simulation == null) return;
        var centre = m_parent.position;
        float r2 = m_radius * m_radius;
        Reach(simulation.weaponsSystem.entities, centre, r2);
        Reach(simulation.kingsSystem.entities, centre, r2);
        Reach(simulation.gadgetsSystem.entities, centre, r2);
    }

    private void Reach<TUnit>(EntityStorage<TUnit> storage, Vector2 centre, float r2) where TUnit : PhysicalUnit
    {
        foreach (var unit in storage)
        {
            if (!m_targetMask.IsSuitable(unit.identificator)) continue;
            var receiver = unit.GetAreaReceiver<T>();
            if (receiver == null) continue;
            if (Vector2.DistanceSquared(centre, unit.position) > r2) continue;
            m_receivers.Add(receiver);
            receiver.AddEmitter(this);
        }
    }

    public void Clear()
    {
        foreach (var receiver in m_receivers) receiver.RemoveEmitter(this);
        m_receivers.Clear();
    }

    /// <summary>Outlines the reach in the scene view while enabled.</summary>
    public void DrawGizmos(Engine.Rendering.Color color)
    {
        if (!m_enabled) return;
        var centre = m_parent.position;
        const int segments = 16;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments, b = MathF.Tau * (i + 1) / segments;
            Helpers.DebugLines.Add(centre + m_radius * new Vector2(MathF.Cos(a), MathF.Sin(a)),
                centre + m_radius * new Vector2(MathF.Cos(b), MathF.Sin(b)), color, 0f);
        }
    }
}
