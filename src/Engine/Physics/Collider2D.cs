using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A logical collider: one shape as the game sees it, made of one or more convex pieces in the
/// solver. It belongs to the nearest enabled <see cref="Rigidbody2D"/> on its object or above it;
/// without one it stands still where its object stands. Its layer is its object's layer.
/// Geometry edits are applied before the next step or query.
/// </summary>
public abstract class Collider2D : Component
{
    private static long s_nextId;

    private bool m_isTrigger;
    private Vector2 m_offset;
    private float m_density = 1f;
    private PhysicsMaterial2D? m_sharedMaterial;

    private PhysicsScene2D? m_scene;
    private Rigidbody2D? m_attached;
    private Body? m_holder;
    private readonly List<Fixture> m_fixtures = new();
    private Matrix4x4 m_toBody = Matrix4x4.Identity;
    private bool m_dirty;
    private bool m_geometryDirty;
    private bool m_notifyOnRebuild;
    internal bool Rebuilding;

    private static readonly List<Shape> s_shapes = new();

    // Made once: a pooled collider joins and leaves its object's and its material's handlers each time it is used.
    private readonly Action m_applyMaterial;
    private readonly Action<Transform> m_onTransformChanged;
    private readonly Action<GameObject> m_onLayerChanged;

    protected Collider2D()
    {
        m_applyMaterial = ApplyMaterial;
        m_onTransformChanged = OnTransformChanged;
        m_onLayerChanged = OnLayerChanged;
    }

    protected internal override bool WantsLoop => false;

    /// <summary>Creation order of colliders across the program; names a collider for its whole life.</summary>
    public long Id { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>
    /// When the collider joined its world, counted in that world: it fixes the order of query results
    /// and events. A collider that leaves and comes back (a pooled object handed out again) joins anew,
    /// so the order depends on what happened in the world, never on what the object did before it.
    /// </summary>
    internal long JoinOrder { get; private set; }

    internal PhysicsScene2D? Scene => m_scene;
    internal bool IsBound => m_scene != null;
    internal IReadOnlyList<Fixture> Fixtures => m_fixtures;

    public PhysicsScene2D? PhysicsScene => m_scene;

    /// <summary>A trigger reports enter, stay and exit and pushes nothing. Switching it ends and restarts the contacts.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger == value) return;
            m_isTrigger = value;
            m_notifyOnRebuild = true;
            GeometryChanged();
        }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => m_offset;
        set { if (m_offset == value) return; m_offset = value; GeometryChanged(); }
    }

    public float Density
    {
        get => m_density;
        set { if (m_density == value) return; m_density = Math.Max(0f, value); GeometryChanged(); }
    }

    public PhysicsMaterial2D? SharedMaterial
    {
        get => m_sharedMaterial;
        set
        {
            if (m_sharedMaterial == value) return;
            if (m_sharedMaterial != null) m_sharedMaterial.Changed -= m_applyMaterial;
            m_sharedMaterial = value;
            if (value != null) value.Changed += m_applyMaterial;
            ApplyMaterial();
        }
    }

    /// <summary>The body this collider moves with; while the collider is not simulated, the body it would join.</summary>
    public Rigidbody2D? AttachedRigidbody => m_attached ?? (IsDestroyed || m_scene != null ? null : FindBody(simulatedOnly: false));

    /// <summary>Number of convex pieces the solver holds for this collider.</summary>
    public int ShapeCount
    {
        get { m_scene?.SyncPending(); return m_fixtures.Count; }
    }

    /// <summary>Whether a world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        m_scene?.SyncPending();
        var p = worldPoint.ToAether();
        foreach (var f in m_fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Adds the solver shapes of this collider, given the matrix from its object's space to its body's space, each with its density.</summary>
    private protected abstract void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes);

    /// <summary>
    /// Puts this collider's pieces on <paramref name="target"/>, each handed to <see cref="AddPiece"/> in
    /// order. By default every piece is a new fixture of a shape from <see cref="BuildShapes"/>.
    /// </summary>
    private protected virtual void AttachPieces(in Matrix4x4 toBody, Body target)
    {
        s_shapes.Clear();
        BuildShapes(toBody, s_shapes);
        foreach (var shape in s_shapes)
        {
            // Polygons collide at their outline, with no skin around it: blocks are built edge to edge
            // and held by joints, and a skin would make every touching pair overlap, so the contacts
            // would push apart what the joints hold together at every step and a castle would never
            // come to rest.
            if (shape is PolygonShape polygon) polygon.Radius = 0f;
            AddPiece(target.CreateFixture(shape));
        }
        s_shapes.Clear();
    }

    /// <summary>Takes a fixture that is already on its body as this collider's next piece.</summary>
    private protected void AddPiece(Fixture f)
    {
        f.Tag = this;
        f.IsSensor = m_isTrigger;
        m_fixtures.Add(f);
    }

    /// <summary>
    /// Whether this collider takes its fixtures again when it is rebuilt. Such fixtures are set back to a
    /// new fixture's settings as they come off their body, so that one taken again is put on a body
    /// exactly as a new one would be.
    /// </summary>
    private protected virtual bool ReusesFixtures => false;

    /// <summary>Called once the pieces are off their body; those whose fixture has no body left may be taken again.</summary>
    private protected virtual void PiecesDetached()
    {
    }

    private static readonly Fixture s_newFixture = new(new PolygonShape(1f));

    /// <summary>Marks the shape for rebuilding before the next step or query.</summary>
    private protected void GeometryChanged()
    {
        if (m_scene == null) return;
        m_geometryDirty = true;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (m_dirty || m_scene == null) return;
        m_dirty = true;
        m_scene.MarkDirty(this);
    }

    // ---- lifecycle ----

    protected override void OnEnable() => Bind();

    protected override void OnDisable() => Unbind(notify: true);

    protected override void OnDestroy()
    {
        if (m_sharedMaterial != null) m_sharedMaterial.Changed -= m_applyMaterial;
    }

    internal void Bind()
    {
        if (m_scene != null) return;
        m_scene = GameObject.Scene.Physics2D;
        JoinOrder = m_scene.NextJoinOrder();
        m_scene.Colliders.Add(this);
        Transform.Changed += m_onTransformChanged;
        GameObject.LayerChanged += m_onLayerChanged;
        Attach();
    }

    /// <summary>Takes the collider out of its world; its touching pairs end (exits are queued when <paramref name="notify"/>).</summary>
    internal void Unbind(bool notify)
    {
        if (m_scene == null) return;
        Transform.Changed -= m_onTransformChanged;
        GameObject.LayerChanged -= m_onLayerChanged;
        Rebuilding = !notify;
        try { Detach(); }
        finally { Rebuilding = false; }
        m_scene.Colliders.Remove(this);
        m_scene = null;
        m_dirty = false;
        m_geometryDirty = false;
    }

    /// <summary>The nearest enabled body on this object or above it, in this collider's world.</summary>
    internal Rigidbody2D? FindBody() => FindBody(simulatedOnly: true);

    private Rigidbody2D? FindBody(bool simulatedOnly)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb == null) continue;
            if (!simulatedOnly || (rb.IsBound && !rb.Unbinding && rb.Scene == m_scene)) return rb;
        }
        return null;
    }

    private void Attach()
    {
        var scene = m_scene!;
        var rb = FindBody();
        Body target;
        if (rb != null)
        {
            rb.SyncIfDirty();
            m_attached = rb;
            rb.AttachedColliders.Add(this);
            m_toBody = MatrixHelper.Compose(MatrixHelper.Inverse(rb.BodyFrame), Transform.LocalToWorldMatrix);
            target = rb.AetherBody!;
        }
        else
        {
            var (position, angle) = Rigidbody2D.FrameOf(Transform.LocalToWorldMatrix, null, out m_toBody);
            m_holder = scene.World.CreateBody(position.ToAether(), angle * PhysicsMath.Deg2Rad, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            m_holder.Tag = this;
            // Only continuous bodies sweep against still colliders (see Rigidbody2D.CollisionDetectionMode).
            m_holder.IgnoreCCD = true;
            target = m_holder;
        }

        AttachPieces(m_toBody, target);
        ApplyFilter();
        ApplyMaterial();
        rb?.ApplyMass();
        WakeOverlapping();
    }

    private void Detach()
    {
        foreach (var f in m_fixtures)
        {
            var body = f.Body;
            if (body == null) continue;
            // The filter can only be set on a body (it refilters the fixture's contacts there); the removal
            // ends those contacts right after.
            bool reuse = ReusesFixtures && body.World != null;
            if (reuse)
            {
                if (f.CollisionCategories != s_newFixture.CollisionCategories) f.CollisionCategories = s_newFixture.CollisionCategories;
                if (f.CollidesWith != s_newFixture.CollidesWith) f.CollidesWith = s_newFixture.CollidesWith;
                if (f.CollisionGroup != s_newFixture.CollisionGroup) f.CollisionGroup = s_newFixture.CollisionGroup;
            }
            body.Remove(f);
            if (!reuse) continue;
            f.IsSensor = s_newFixture.IsSensor;
            f.Friction = s_newFixture.Friction;
            f.Restitution = s_newFixture.Restitution;
            f.Tag = null;
        }
        m_fixtures.Clear();
        PiecesDetached();
        if (m_holder != null)
        {
            m_scene!.World.Remove(m_holder);
            m_holder = null;
        }
        if (m_attached != null)
        {
            m_attached.AttachedColliders.Remove(this);
            if (!m_attached.Unbinding) m_attached.ApplyMass();
            m_attached = null;
        }
    }

    /// <summary>Rebuilds the pieces in place; pairs that keep touching see no exit and no new enter.</summary>
    internal void Reattach()
    {
        if (m_scene == null) return;
        bool notify = m_notifyOnRebuild;
        m_notifyOnRebuild = false;
        m_geometryDirty = false;
        Rebuilding = !notify;
        try { Detach(); Attach(); }
        finally { Rebuilding = false; }
    }

    internal void OnBodyUnbound()
    {
        if (m_scene == null) return;
        if (IsActiveAndEnabled) Reattach();
        else Detach();
    }

    internal void WakeOverlapping()
    {
        if (m_scene != null && m_fixtures.Count > 0) m_scene.WakeOverlapping(m_fixtures);
    }

    private void OnTransformChanged(Transform t)
    {
        if (!PhysicsScene2D.WritingBack) MarkDirty();
    }

    private void OnLayerChanged(GameObject go) => ApplyFilter();

    /// <summary>Brings the pieces up to date with the object's transform and the collider's settings.</summary>
    internal void PushTransform()
    {
        m_dirty = false;
        if (m_scene == null) return;
        var rb = FindBody();
        if (m_geometryDirty || rb != m_attached) { Reattach(); return; }
        var world = Transform.LocalToWorldMatrix;
        // Rounding grows with the distance from the origin; a change below it is no change of shape.
        float reach = 1f + MathF.Abs(world.M41) + MathF.Abs(world.M42);
        if (rb != null)
        {
            var toBody = MatrixHelper.Compose(MatrixHelper.Inverse(rb.BodyFrame), world);
            if (!NearlyEqual(toBody, m_toBody, reach)) Reattach();
            return;
        }
        if (m_holder == null) return;
        var (position, angle) = Rigidbody2D.FrameOf(world, m_holder.Rotation * PhysicsMath.Rad2Deg, out var rest);
        if (!NearlyEqual(rest, m_toBody, reach)) { Reattach(); return; }
        var p = position.ToAether();
        m_holder.SetTransform(ref p, angle * PhysicsMath.Deg2Rad);
        WakeOverlapping();
    }

    internal void ApplyFilter()
    {
        if (m_scene == null) return;
        int layer = GameObject.Layer;
        var category = (Category)(1 << layer);
        var mask = (Category)(int)m_scene.CollisionMatrix.GetMask(layer);
        foreach (var f in m_fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
    }

    internal void ApplyMaterial()
    {
        var material = m_sharedMaterial ?? m_attached?.SharedMaterial;
        float friction = material?.Friction ?? 0.4f;
        float bounce = material?.Bounciness ?? 0f;
        foreach (var f in m_fixtures)
        {
            f.Friction = friction;
            f.Restitution = bounce;
        }
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b, float reach)
    {
        const float eps = 1e-5f;
        float move = eps * reach;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps
            && MathF.Abs(a.M41 - b.M41) < move && MathF.Abs(a.M42 - b.M42) < move;
    }

    /// <summary>Scale of the longer axis of a matrix's linear part.</summary>
    private protected static float MaxAxisScale(in Matrix4x4 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
