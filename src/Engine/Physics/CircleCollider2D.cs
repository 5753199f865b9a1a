using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A circle; its radius grows with the larger axis of its object's scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float m_radius = 0.5f;

    /// <summary>Radius in the object's local units, before scale.</summary>
    public float Radius
    {
        get => m_radius;
        set { if (m_radius == value) return; m_radius = Math.Max(0f, value); GeometryChanged(); }
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => m_radius * MaxAxisScale(Transform.LocalToWorldMatrix);

    /// <summary>Centre in world space.</summary>
    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    /// <summary>
    /// Sweeps this circle from where it stands along <paramref name="direction"/> and reports every collider
    /// it meets within <paramref name="distance"/>, nearest first; colliders it overlaps already are hit at
    /// distance 0. Colliders of its own body are skipped unless <paramref name="ignoreSiblingColliders"/> is off.
    /// </summary>
    public int Cast(Vector2 direction, ContactFilter2D filter, List<RaycastHit2D> results, float distance, bool ignoreSiblingColliders = true)
    {
        var scene = PhysicsScene;
        if (scene == null)
        {
            results.Clear();
            return 0;
        }
        scene.SyncPending();
        return scene.CircleCast(WorldCenter, WorldRadius, direction, distance, filter, results,
            ignoreSiblingColliders ? AttachedRigidbody : null, this);
    }

    private protected override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        float r = m_radius * MaxAxisScale(toBody);
        if (!(r > 0f)) return;
        shapes.Add(new CircleShape(r, Density) { Position = MatrixHelper.MultiplyPoint(toBody, Offset).ToAether() });
    }
}
