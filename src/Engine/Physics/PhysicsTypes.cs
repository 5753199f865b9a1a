using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

public enum RigidbodySleepMode2D { NeverSleep = 0, StartAwake = 1, StartAsleep = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>Friction and bounce shared by every collider that references it.</summary>
public sealed class PhysicsMaterial2D
{
    private float m_friction = 0.4f;
    private float m_bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        m_friction = friction;
        m_bounciness = bounciness;
    }

    public float Friction
    {
        get => m_friction;
        set { m_friction = value; RaiseChanged(); }
    }

    public float Bounciness
    {
        get => m_bounciness;
        set { m_bounciness = value; RaiseChanged(); }
    }

    // A list, not a multicast delegate: a castle's parts share a material, and taking one part off a
    // delegate copies every other part's handler, as a pooled part does each time it goes back.
    private readonly List<Action> m_changed = new();

    /// <summary>Told in the order of joining; leaving takes the last joining of the same handler.</summary>
    internal event Action? Changed
    {
        add { if (value != null) m_changed.Add(value); }
        remove
        {
            if (value == null) return;
            int i = m_changed.LastIndexOf(value);
            if (i >= 0) m_changed.RemoveAt(i);
        }
    }

    private void RaiseChanged()
    {
        for (int i = 0; i < m_changed.Count; i++) m_changed[i]();
    }
}

/// <summary>
/// Which colliders a query sees. The default value sees every layer and no triggers.
/// </summary>
public struct ContactFilter2D
{
    public bool UseTriggers;
    public bool UseLayerMask;
    public int LayerMask;

    /// <summary>Every layer, triggers included.</summary>
    public static ContactFilter2D NoFilter => new() { UseTriggers = true };

    public static ContactFilter2D WithMask(int layerMask, bool includeTriggers = false) =>
        new() { UseLayerMask = true, LayerMask = layerMask, UseTriggers = includeTriggers };

    public readonly bool Accepts(Collider2D collider)
    {
        if (!UseTriggers && collider.IsTrigger) return false;
        return !UseLayerMask || (LayerMask & (1 << collider.GameObject.Layer)) != 0;
    }
}

/// <summary>One hit of a ray or shape cast.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
        Centroid = centroid;
    }

    public Collider2D? Collider { get; }
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>Where the query touched the collider's surface (the start point for a ray that starts inside).</summary>
    public Vector2 Point { get; }

    public Vector2 Normal { get; }

    /// <summary>Distance travelled along the query direction; 0 for a collider that overlapped the start.</summary>
    public float Distance { get; }

    public float Fraction { get; }

    /// <summary>Centre of the cast shape at the hit (the hit point for a ray).</summary>
    public Vector2 Centroid { get; }

    public bool IsHit => Collider != null;
}

/// <summary>
/// A collision that started between two logical colliders, seen from one of them. The object is reused
/// by the physics scene once the callback returns: read what you need during the callback.
/// </summary>
public sealed class Collision2D
{
    internal const int MaxPoints = 8;
    private readonly Vector2[] m_points = new Vector2[MaxPoints];
    private Vector2 m_pointSum;
    private int m_totalPoints;

    public Collider2D Collider { get; private set; } = null!;
    public Collider2D OtherCollider { get; private set; } = null!;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>Velocity of this side's body minus the other's, taken when the contact began.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Contact points kept (at most eight; <see cref="MeanContactPoint"/> counts them all).</summary>
    public int ContactCount => Math.Min(m_totalPoints, MaxPoints);

    public Vector2 GetContactPoint(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return m_points[index];
    }

    /// <summary>Mean of every contact point of the colliders' touching pieces; zero when there is none.</summary>
    public Vector2 MeanContactPoint => m_totalPoints == 0 ? Vector2.Zero : m_pointSum / m_totalPoints;

    internal void Set(Collider2D collider, Collider2D other, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        RelativeVelocity = relativeVelocity;
        m_totalPoints = 0;
        m_pointSum = Vector2.Zero;
    }

    internal void AddPoint(Vector2 point)
    {
        if (m_totalPoints < MaxPoints) m_points[m_totalPoints] = point;
        m_totalPoints++;
        m_pointSum += point;
    }
}

/// <summary>Receives the start of a collision of a collider on its object or of a body on its object.</summary>
public interface ICollisionEnter2DHandler
{
    void OnCollisionEnter2D(Collision2D collision);
}

public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}

/// <summary>Called once per physics step for every collider that keeps touching a trigger after the step it entered.</summary>
public interface ITriggerStay2DHandler
{
    void OnTriggerStay2D(Collider2D other);
}

public interface ITriggerExit2DHandler
{
    void OnTriggerExit2D(Collider2D other);
}

internal static class PhysicsMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The angle equal to <paramref name="angle"/> modulo 360 that lies nearest <paramref name="reference"/>.</summary>
    public static float Unwrap(float angle, float reference)
    {
        float d = angle - reference;
        d -= 360f * MathF.Round(d / 360f);
        return reference + d;
    }
}
