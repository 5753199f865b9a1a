/*
 * Turns explosion, cannonball and bullet requests into polygon cuts on castle parts. The request
 * methods fill pooled event objects and queue them; CustomFixedUpdate runs HandleEvents, which
 * passes each one to the handler for its type. A handler finds the parts, brings a cutter into
 * each part's local coordinates and cuts, SplitIntoPolygons sorts the result into shapes, and
 * CutProcedure reshapes, breaks up or destroys the part. These steps pass their results through
 * shared scratch fields, so two cuts must not overlap. Init has to run first, since it supplies
 * the configuration and the slice masks.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;
using Shapes;

namespace Gameplay.Simulation;

/// <summary>The empty base of the destruction requests.</summary>
public class DestructionEvent
{
}

/// <summary>A circle to carve (an explosion, or a laser beam's squeezed circle along its direction).</summary>
public class CircleDestructionEvent : DestructionEvent
{
    public Vector2 position;
    /// <summary>
    /// A zero vector marks a circle without direction; HandleCircle then leaves the cutter
    /// unrotated.
    /// </summary>
    public Vector2 direction;
    public float damage;
    /// <summary>
    /// Bounds the inverse of the ratio: with 3 here, a damage ratio of 1/3 or less gives the min
    /// radius.
    /// </summary>
    public float minNormalizedInvertedDamageRatio;
    public float maxNormalizedDamageRatio;
    public float radiusForMinDamageRatio;
    public float radiusForMediumDamageRatio;
    /// <summary>
    /// Doubles as the search radius for parts, so it should be the largest of the three; a part
    /// beyond it is not looked at.
    /// </summary>
    public float radiusForMaxDamageRatio;
    public Vector2 squeezingRatioByDirection;
    public bool isExplosion;
    public IdentificatorMask identificatorMask;
}

/// <summary>A cannonball impact that slices the parts it struck.</summary>
public class HitDestructionEvent : DestructionEvent
{
    public Vector2 position;
    public Vector2 velocity;
    /// <summary>
    /// Stretches only the length of the search box, not the depth or number of the slices.
    /// </summary>
    public float hitForce;
    public float damage;
    /// <summary>
    /// Multiplies the configured hit radius, as slicesCountRatio multiplies the configured slice
    /// count.
    /// </summary>
    public float radiusRatio;
    public float slicesCountRatio;
    public float minNormalizedInvertedDamageRatio;
    public float maxNormalizedDamageRatio;
    public IdentificatorMask identificatorMask;
}

/// <summary>A piercing bullet's path, broken into fragments inside the parts it went through.</summary>
public class BulletCapsuleEvent : DestructionEvent
{
    /// <summary>
    /// The point the push is reckoned from; the cut itself uses the two capsule centres below.
    /// </summary>
    public Vector2 bulletCenter;
    public Vector2 bulletVelocity;
    public Vector2 firstCenter;
    public Vector2 secondCenter;
    public float radius;
    /// <summary>
    /// Links rather than parts, because a part can cease to exist between the request and its
    /// handling; PartLinksToStorage drops those.
    /// </summary>
    public List<Link<ISimulationEntity>> parts = new();
}

/// <summary>
/// The one place where castle parts lose material. Requests are queued during the step and handled in
/// arrival order in the destructor's own step: the largest remaining polygon of a cut part stays the
/// part, other large polygons become pieces, small ones shards or nothing, and a part left too small is
/// destroyed. What changed goes into one history per step, from which the joints are re-made.
/// </summary>
public class PartsDestructor : LogicSystem
{
    /// <summary>
    /// Atan2 gives radians while the matrices and the box query take degrees: a direction of (0, 1)
    /// gives 1.5708, which becomes 90.
    /// </summary>
    private const float RadToDeg = 57.29578f;

    /// <summary>
    /// The starting capacity of the query lists, and a hard limit only in FindPartsOnRay; the
    /// circle and box results are not trimmed here.
    /// </summary>
    private readonly int m_hitsStorageCapacity = 10;
    private readonly int m_initialShapesStorageCapacity = 10;
    private readonly int m_bulletCapsuleSides = 16;
    private readonly Queue<DestructionEvent> m_events = new();
    private static SliceMasksStorage? m_slicesStorage;
    private List<RaycastHit2D> m_hitsStorage = new();
    private List<Collider2D> m_collidersStorage = new();
    /// <summary>
    /// Every query refills this list, and the handlers walk it by index while cutting, so nothing
    /// called from their loops may run another query.
    /// </summary>
    private List<PhysicalPart> m_hitPartsStorage = new();
    private List<Shape> m_shapesStorage = new();
    // The cutters placed in the world and then in the struck part's coordinates, and the cut's result
    // before it is taken apart: kept, so a cut makes only the polygons it leaves.
    private readonly Shape m_worldCutter = Shape.CreateEmpty();
    private readonly Shape m_localCutter = Shape.CreateEmpty();
    private readonly Shape m_remainder = Shape.CreateEmpty();
    private readonly Shape m_inner = Shape.CreateEmpty();
    private readonly Stack<Shape> m_spareShapes = new();
    /// <summary>
    /// Scratch list of the static SplitIntoPolygons, one for each thread. It is created on use
    /// because an initialiser on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static List<int>? t_owners;
    private List<Shape> m_rawHalfCirclesCache = new();
    /// <summary>
    /// Used by the circle, box and ray queries alike, so all three look at the same layers.
    /// </summary>
    private const int m_partsMask = 0x3C00000;
    private Game.App.Config.Destruction? m_config;
    private readonly DestructionHistory m_history = new();
    // Requests are handed back once handled and made again from these, so a fight makes none per shot.
    private readonly Stack<CircleDestructionEvent> m_spareCircles = new();
    private readonly Stack<HitDestructionEvent> m_spareHits = new();
    private readonly Stack<BulletCapsuleEvent> m_spareCapsules = new();

    /// <summary>The slice masks shared by every simulation of the program.</summary>
    public static SliceMasksStorage? slicesStorage => m_slicesStorage;

    public int pendingEvents => m_events.Count;

    /// <summary>Has the shared slice masks made ahead for the configuration's destruction, unless they are made already.</summary>
    public static void PrepareSliceMasks(Game.App.Config.Destruction config)
    {
        // Leaves m_slicesStorage unset; Init fetches the storage itself through
        // SliceMasksStorage.For.
        if (m_slicesStorage == null) SliceMasksStorage.Prepare(config.sliceAngleDeviation);
    }

    private Game.App.Config.Destruction config => m_config ?? throw new InvalidOperationException("The parts destructor is not initialised.");

    public override void Init(InitialSimulationData data)
    {
        base.Init(data);
        // Requests and records left from an earlier run must not reach the new simulation.
        m_events.Clear();
        m_history.Clear();
        m_hitsStorage = new List<RaycastHit2D>(m_hitsStorageCapacity);
        m_collidersStorage = new List<Collider2D>(m_hitsStorageCapacity);
        m_hitPartsStorage = new List<PhysicalPart>(m_hitsStorageCapacity);
        m_shapesStorage = new List<Shape>(m_initialShapesStorageCapacity);
        m_config = configs.Destruction;
        // The field is static, so the first simulation to get here settles the angle deviation for
        // the later ones too.
        m_slicesStorage ??= SliceMasksStorage.For(m_config.sliceAngleDeviation);
        CreateHalfCircles();
    }

    // Nothing reads these shapes, but their draws belong to the battle's random sequence.
    private void CreateHalfCircles()
    {
        var random = simulation.random;
        m_rawHalfCirclesCache = new List<Shape>(5);
        for (int k = 0; k < 5; k++)
        {
            // The draws run in a fixed order: the count, then an angle and a length for each of n
            // + 1 points. Adding, dropping or reordering one shifts every later result of
            // simulation.random. With n = 6 the base point turns 30 degrees a step, from (0, -1)
            // half way round to (0, 1).
            int n = random.Range(5, 9);
            var current = new Vector2(0, -1);
            var points = new List<Vector2>(n + 1);
            for (int i = 0; i <= n; i++)
            {
                float angle = random.Range(0f, 360f);
                float length = random.Range(0f, 0.1f);
                points.Add(current + Helpers.MathHelper.VectorFromPolarSystem(angle, length));
                current = Helpers.MathHelper.Rotated(current, 180f / n);
            }
            m_rawHalfCirclesCache.Add(Shape.CreateFromVertices(points, true));
        }
    }

    public override void CustomFixedUpdate(float dt) => HandleEvents(dt);

    public void RemoveCircle(Vector2 position, float damage, float minNormalizedInvertedDamageRatio, float maxNormalizedDamageRatio,
        float radiusForMinDamageRatio, float radiusForMediumDamageRatio, float radiusForMaxDamageRatio, bool isExplosion, IdentificatorMask identificatorMask) =>
        m_events.Enqueue(Circle(position, Vector2.Zero, new Vector2(1, 1), damage, minNormalizedInvertedDamageRatio, maxNormalizedDamageRatio,
            radiusForMinDamageRatio, radiusForMediumDamageRatio, radiusForMaxDamageRatio, isExplosion, identificatorMask));

    public void RemoveSqueezedCircle(Vector2 position, Vector2 direction, float damage, float minNormalizedInvertedDamageRatio, float maxNormalizedDamageRatio,
        float radiusForMinDamageRatio, float radiusForMediumDamageRatio, float radiusForMaxDamageRatio, bool isExplosion, IdentificatorMask identificatorMask) =>
        m_events.Enqueue(Circle(position, direction, new Vector2(1, 0), damage, minNormalizedInvertedDamageRatio, maxNormalizedDamageRatio,
            radiusForMinDamageRatio, radiusForMediumDamageRatio, radiusForMaxDamageRatio, isExplosion, identificatorMask));

    private CircleDestructionEvent Circle(Vector2 position, Vector2 direction, Vector2 squeezing, float damage, float minInverted, float max,
        float rMin, float rMedium, float rMax, bool isExplosion, IdentificatorMask mask)
    {
        // A pooled request still carries the values of its last use, so every field has to be
        // assigned below, including any field added later.
        var e = m_spareCircles.Count > 0 ? m_spareCircles.Pop() : new CircleDestructionEvent();
        e.position = position;
        e.direction = direction;
        e.damage = damage;
        e.minNormalizedInvertedDamageRatio = minInverted;
        e.maxNormalizedDamageRatio = max;
        e.radiusForMinDamageRatio = rMin;
        e.radiusForMediumDamageRatio = rMedium;
        e.radiusForMaxDamageRatio = rMax;
        e.squeezingRatioByDirection = squeezing;
        e.isExplosion = isExplosion;
        e.identificatorMask = mask;
        return e;
    }

    /// <summary>Nothing when the collision reports no contact point.</summary>
    public void Hit(Collision2D collision, float damage, float radiusRatio, float slicesCountRatio, float hitForce,
        float minNormalizedInvertedDamageRatio, float maxNormalizedDamageRatio, IdentificatorMask identificatorMask)
    {
        if (collision.ContactCount == 0) return;
        var e = m_spareHits.Count > 0 ? m_spareHits.Pop() : new HitDestructionEvent();
        // The contact values are copied now, since the request is handled later, in the
        // destructor's own step.
        e.position = collision.MeanContactPoint;
        e.velocity = collision.RelativeVelocity;
        e.hitForce = hitForce;
        e.damage = damage;
        e.radiusRatio = radiusRatio;
        e.slicesCountRatio = slicesCountRatio;
        e.minNormalizedInvertedDamageRatio = minNormalizedInvertedDamageRatio;
        e.maxNormalizedDamageRatio = maxNormalizedDamageRatio;
        e.identificatorMask = identificatorMask;
        m_events.Enqueue(e);
    }

    public void RemoveBulletCapsule(BulletDamageCalculator.Output output, Vector2 bulletCenter, Vector2 bulletVelocity)
    {
        // Without a capsule or a struck part there is nothing to cut, so no request is taken from
        // the pool.
        if (!output.hasDestructionCapsule || output.destroyedParts is not { Count: > 0 } parts) return;
        var e = m_spareCapsules.Count > 0 ? m_spareCapsules.Pop() : new BulletCapsuleEvent();
        e.bulletCenter = bulletCenter;
        e.bulletVelocity = bulletVelocity;
        e.firstCenter = output.startCapsuleCenter;
        e.secondCenter = output.endCapsuleCenter;
        e.radius = output.capsuleRadius;
        e.parts.Clear();
        foreach (var part in parts)
            if (part.link != null) e.parts.Add(part.link);
        m_events.Enqueue(e);
    }

    /// <summary>Queues a request as the request operations do.</summary>
    internal void Enqueue(DestructionEvent e) => m_events.Enqueue(e);

    /// <summary>Cuts the part to the given polygons (largest first, in its local coordinates) as a handler would.</summary>
    internal void CutPart(PhysicalPart part, IEnumerable<Shape> polygons, DestructionHistory history)
    {
        // The list is emptied before the polygons are read, so the argument must not be a view of
        // this same list. The order matters: CutProcedure takes the first shape as the one the
        // part keeps.
        m_shapesStorage.Clear();
        m_shapesStorage.AddRange(polygons);
        CutProcedure(part, history, null, dt: 0f);
    }

    /// <summary>
    /// For example, damage 50 on durability 100 with power 1 and multiplier 2 gives a ratio of 1,
    /// the medium case. Throws before Init, through the config property.
    /// </summary>
    public float PrepareDamageRatio(float damage, float durability) =>
        DestructionMath.PrepareDamageRatio(damage, durability, config.damageRatioPow, config.damageRatioMultiplier);

    public void HandleEvents(float dt)
    {
        if (m_events.Count == 0) return;
        var history = m_history;
        history.Clear();
        bool large = false;
        // The count is read again on each turn, so a request queued while another is handled still
        // runs in this step. A request of any other type is taken off the queue without effect.
        while (m_events.Count > 0)
        {
            switch (m_events.Dequeue())
            {
                case CircleDestructionEvent circle:
                    // The handler stands first in the condition so that circles which are not
                    // explosions are carved too; swapping the operands would skip them.
                    if (HandleCircle(circle, history) && circle.isExplosion) large = true;
                    // From here the object may be refilled by the next request, so whoever queued
                    // it must not keep using it.
                    m_spareCircles.Push(circle);
                    break;
                case BulletCapsuleEvent capsule:
                    if (HandleCapsule(capsule, history, dt)) large = true;
                    // The pool should not hold on to links to the parts of a finished request.
                    capsule.parts.Clear();
                    m_spareCapsules.Push(capsule);
                    break;
                case HitDestructionEvent hit:
                    if (HandleHit(hit, history, dt)) large = true;
                    m_spareHits.Push(hit);
                    break;
            }
        }
        // Runs once, after the last cut, so that joints are matched to the final pieces of the
        // step. It reads the history and therefore has to come before the clearing.
        simulation.jointsSystem.Reconnect(history);
        history.Clear();
        if (large) eventBus.Raise(new LargeDestructionOccurred());
    }

    private int FindPartsOnCircle(Vector2 point, float radius)
    {
        simulation.physics.OverlapCircle(point, radius, ContactFilter2D.WithMask(m_partsMask), m_collidersStorage);
        return CollidersToParts();
    }

    private int FindPartsInBox(Vector2 point, Vector2 direction, float distance, float width)
    {
        float angle = MathF.Atan2(direction.Y, direction.X) * RadToDeg;
        simulation.physics.OverlapBox(point, new Vector2(distance, width), angle, ContactFilter2D.WithMask(m_partsMask), m_collidersStorage);
        return CollidersToParts();
    }

    /// <summary>The parts a ray meets, nearest first, at most as many as the hit buffer holds; no request uses it.</summary>
    public int FindPartsOnRay(Vector2 point, Vector2 direction, float distance)
    {
        simulation.physics.RaycastAll(point, direction, distance, ContactFilter2D.WithMask(m_partsMask), m_hitsStorage);
        if (m_hitsStorage.Count > m_hitsStorageCapacity) m_hitsStorage.RemoveRange(m_hitsStorageCapacity, m_hitsStorage.Count - m_hitsStorageCapacity);
        m_hitPartsStorage.Clear();
        foreach (var hit in m_hitsStorage)
        {
            // A collider without a body, or whose body carries no PhysicalPart, is passed over, so
            // fewer parts than hits can come back.
            var part = hit.Collider?.AttachedRigidbody?.GameObject.GetComponent<PhysicalPart>();
            if (part != null) m_hitPartsStorage.Add(part);
        }
        return m_hitPartsStorage.Count;
    }

    /// <summary>The parts the last query found, in its order.</summary>
    public IReadOnlyList<PhysicalPart> foundParts => m_hitPartsStorage;

    private int CollidersToParts()
    {
        m_hitPartsStorage.Clear();
        foreach (var collider in m_collidersStorage)
        {
            var part = collider.AttachedRigidbody?.GameObject.GetComponent<PhysicalPart>();
            if (part != null) m_hitPartsStorage.Add(part);
        }
        // The colliders are only needed for the lookup; clearing drops the references before cuts
        // change the parts.
        m_collidersStorage.Clear();
        return m_hitPartsStorage.Count;
    }

    private int PartLinksToStorage(List<Link<ISimulationEntity>> links)
    {
        m_hitPartsStorage.Clear();
        foreach (var link in links)
            if (link.Get<PhysicalPart>() is { } part && PhysicalEntity.Exists(part)) m_hitPartsStorage.Add(part);
        return m_hitPartsStorage.Count;
    }

    /// <summary>
    /// The push points from the part toward the given centre at twice the speed: a part at (0, 0),
    /// a centre at (3, 4) and a speed of 10 give (0.6, 0.8) × 10 × 2 = (12, 16).
    /// </summary>
    public static Vector2 GetBulletInfluenceVelocity(Vector2 partPosition, Vector2 velocityCenter, Vector2 velocity) =>
        Shapes.MathHelper.SafeNormalize(velocityCenter - partPosition) * velocity.Length() * 2f;

    private static void ApplyVelocity(PhysicalPart part, Vector2 velocityCenter, Vector2 velocity) =>
        part.body?.AddForce(GetBulletInfluenceVelocity(part.position, velocityCenter, velocity));

    private static Vector2 GetShardVelocity(PhysicalPart part, Shape shape, Vector2 velocityCenter, Vector2 velocity, float dt)
    {
        // A shape without a centroid has no place to measure from and gets no velocity. Otherwise
        // the local centroid is taken to the world first, because the bullet's centre is a world
        // point.
        if (shape.centroid is not { } centroid) return Vector2.Zero;
        var world = part.Transform.TransformPoint(centroid);
        // Shards receive a velocity directly where parts receive a force, hence the step time: a
        // push of 20 with dt 0.02 becomes 20 × 0.02 × 4 = 1.6.
        return GetBulletInfluenceVelocity(world, velocityCenter, velocity) * dt * 4f;
    }

    private bool HandleCircle(CircleDestructionEvent e, DestructionHistory history)
    {
        bool reported = false;
        // One wide search serves all parts; the radius actually carved is worked out below from
        // each part's own durability.
        int count = FindPartsOnCircle(e.position, e.radiusForMaxDamageRatio);
        bool directed = e.direction.LengthSquared() > float.Epsilon;
        float rotation = directed ? MathF.Atan2(e.direction.Y, e.direction.X) * RadToDeg : 0f;
        for (int i = 0; i < count; i++)
        {
            var part = m_hitPartsStorage[i];
            if (part.isImmortal || !e.identificatorMask.IsSuitable(part.identificator)) continue;
            // With radii 1, 2 and 4 and both bounds 3, a ratio of 2 gives t = (2 - 1) / (3 - 1) =
            // 0.5 and a radius of 3, while a ratio of 0.5 gives u = (2 - 1) / 2 = 0.5 and a radius
            // of 1.5.
            float radius = DestructionMath.NormalizedDamageRatioToLinearValue(PrepareDamageRatio(e.damage, part.durability),
                e.minNormalizedInvertedDamageRatio, e.maxNormalizedDamageRatio, e.radiusForMinDamageRatio, e.radiusForMediumDamageRatio, e.radiusForMaxDamageRatio);
            // Written as a negation so that a radius that is not a number is skipped as well.
            if (!(radius > 0f)) continue;
            if (directed) m_worldCutter.AssignCircle(16, MatrixHelper.TRS(e.position, rotation, new Vector2(radius, radius)));
            else m_worldCutter.AssignCircle(e.position, radius, 16);
            reported = true;
            // The cutter goes to the part's coordinates, not the part to the world and back.
            m_localCutter.AssignTransformed(m_worldCutter, part.Transform.WorldToLocalMatrix);
            // The part's shape is only read here; it changes in CutProcedure, once the remainder
            // has been split.
            Shape.Difference(part.shape, m_localCutter, m_remainder);
            SplitIntoPolygons(m_remainder, m_shapesStorage, m_spareShapes);
            CutProcedure(part, history, null, dt: 0f);
        }
        return reported;
    }

    private bool HandleHit(HitDestructionEvent e, DestructionHistory history, float dt)
    {
        bool reported = false;
        float speed = e.velocity.Length();
        var config = this.config;
        // Too slow a hit does nothing. This also keeps a zero speed out of the division below,
        // provided the configured limit is above zero.
        if (speed < config.bulletLastSpeedForDamage) return false;
        var direction = e.velocity / speed;
        float rotation = MathF.Atan2(direction.Y, direction.X) * RadToDeg;
        // The box is as long as the relative movement in one step times hitForce: speed 20, force
        // 1.5 and dt 0.02 give 0.6.
        int count = FindPartsInBox(e.position, direction, speed * e.hitForce * dt, config.bulletBigSpeedHitRadius);
        for (int i = 0; i < count; i++)
        {
            var part = m_hitPartsStorage[i];
            if (part.isImmortal || !e.identificatorMask.IsSuitable(part.identificator)) continue;
            // Squeezes the ratio into 0 to 1 as ratio / (ratio + 1): 1 gives 0.5, 3 gives 0.75 and
            // an infinite ratio gives 1. Since x does not pass 1, the cutoff runs between the min
            // and the medium speed.
            float x = Math.Clamp(1f - 1f / (PrepareDamageRatio(e.damage, part.durability) + 1f), 0f, 1f);
            float cutoff = DestructionMath.NormalizedDamageRatioToLinearValue(x, e.minNormalizedInvertedDamageRatio, e.maxNormalizedDamageRatio,
                config.bulletCutoffSpeedForMinDamageRatio, config.bulletCutoffSpeedForMediumDamageRatio, config.bulletCutoffSpeedForMaxDamageRatio);
            bool slow = speed < cutoff;
            float r = (slow ? config.bulletSmallSpeedHitRadius : config.bulletBigSpeedHitRadius) * e.radiusRatio;
            // Halves go to the even number, so 2.5 gives 2 and 3.5 gives 4; 0.5 gives 0, and the
            // part is then skipped.
            int slices = (int)MathF.Round(e.slicesCountRatio * (slow ? config.bulletSmallSpeedSlicesCount : config.bulletBigSpeedSlicesCount), MidpointRounding.ToEven);
            if (!(r > 0f) || slices < 1) continue;
            reported = true;
            // Draws from the battle's random sequence once per cut part, so the order of the found
            // parts affects the outcome.
            var mask = m_slicesStorage!.GetSlicesMask(simulation.random, slices);
            // The right-hand matrix acts first: the mask is scaled, turned and moved to the hit in
            // the world, then taken into the part's coordinates in one step.
            var placement = MatrixHelper.Compose(part.Transform.WorldToLocalMatrix, MatrixHelper.TRS(e.position, rotation, new Vector2(r, r)));
            m_localCutter.AssignTransformed(mask, placement);
            // The mask covers what stays, the reverse of the circle's cutter, so the cut is an
            // intersection and not a difference.
            Shape.Intersection(part.shape, m_localCutter, m_remainder);
            SplitIntoPolygons(m_remainder, m_shapesStorage, m_spareShapes);
            CutProcedure(part, history, null, dt: 0f);
        }
        return reported;
    }

    private bool HandleCapsule(BulletCapsuleEvent e, DestructionHistory history, float dt)
    {
        var direction = Shapes.MathHelper.SafeNormalize(e.bulletVelocity);
        var across = new Vector2(-direction.Y, direction.X);
        int count = PartLinksToStorage(e.parts);
        if (count == 0) return false;
        var config = this.config;
        var capsule = m_worldCutter;
        capsule.AssignCapsule(e.firstCenter, e.secondCenter, e.radius, new Vector2(1f, config.bulletCapsuleWeightRatio), m_bulletCapsuleSides);
        var middle = (e.firstCenter + e.secondCenter) * 0.5f;
        var random = simulation.random;
        for (int i = 0; i < count; i++)
        {
            var part = m_hitPartsStorage[i];
            if (part.isImmortal) continue;
            var toLocal = part.Transform.WorldToLocalMatrix;
            m_localCutter.AssignTransformed(capsule, toLocal);
            var copy = part.shape;
            var rest = m_remainder;
            var inner = m_inner;
            // The part is divided into what lies outside the capsule and what lies inside. Both
            // are needed, because only the inside gets cracked.
            Shape.Difference(copy, m_localCutter, rest);
            Shape.Intersection(copy, m_localCutter, inner);
            // With no rays the inside stays in one lump, yet it is still separated from the rest
            // of the part.
            int k = random.Range(0, 5);
            for (int s = 0; s < k; s++)
            {
                float t = random.Range(-1f, 1f);
                // Shifts the crack sideways from the capsule's middle: with radius 0.2 and weight
                // ratio 0.5 the shift stays within 0.1 either way.
                var point = middle + across * (t * config.bulletCapsuleWeightRatio * e.radius);
                int angle = random.Range(-30, 30);
                var d = Helpers.MathHelper.Rotated(direction, angle);
                var origin = point - d;
                // The ray runs from point - d to point + d, so the chosen point is its middle. The
                // origin is transformed as a point and the span as a vector, which must not pick
                // up the part's translation.
                inner.SplitByRay(MatrixHelper.MultiplyPoint(toLocal, origin), MatrixHelper.MultiplyVector(toLocal, 2f * d));
            }
            // The fragments go back in with the rest, so the capsule itself removes no material;
            // only fragments that CutProcedure finds too small are lost.
            inner.MovePathesTo(rest);
            SplitIntoPolygons(rest, m_shapesStorage, m_spareShapes);
            ApplyVelocity(part, e.bulletCenter, e.bulletVelocity);
            CutProcedure(part, history, e, dt);
        }
        // False on both paths, so bullet capsules do not cause the large destruction event.
        return false;
    }

    /// <summary>
    /// One shape per outline, each holding the holes that lie inside it, largest area first. A hole is
    /// never a polygon of its own, so it stays a hole in the piece that surrounds it. The contours move
    /// into the polygons, and the remainder is left empty. The polygons are the given spare shapes while
    /// there are any, new ones after.
    /// </summary>
    public static void SplitIntoPolygons(Shape remainder, List<Shape> polygons, Stack<Shape>? spares = null)
    {
        polygons.Clear();
        var pathes = remainder.pathes;
        int outlines = 0;
        for (int i = 0; i < pathes.Count; i++)
            if (pathes[i].orientation) outlines++;
        // Without holes each contour is a polygon of its own and the search for owners can be
        // skipped. An empty remainder also comes this way and yields no polygons.
        if (outlines == pathes.Count)
        {
            for (int i = 0; i < pathes.Count; i++) polygons.Add(Adopt(remainder, i, spares));
        }
        else
        {
            // Maps a contour's index to its polygon's index, with -1 for holes, since the two
            // lists stop matching once a hole has been passed.
            var owners = t_owners ??= new List<int>();
            owners.Clear();
            for (int i = 0; i < pathes.Count; i++)
            {
                if (pathes[i].orientation)
                {
                    owners.Add(polygons.Count);
                    polygons.Add(Adopt(remainder, i, spares));
                    continue;
                }
                owners.Add(-1);
            }
            for (int i = 0; i < pathes.Count; i++)
            {
                var hole = pathes[i];
                // An empty contour has no first point to test below.
                if (hole.orientation || hole.Count == 0) continue;
                int best = -1;
                float bestArea = float.MaxValue;
                for (int j = 0; j < pathes.Count; j++)
                {
                    var outline = pathes[j];
                    // The smallest outline around the hole's first point wins. If an island of
                    // area 4 lies inside an outline of area 100 and both contain the point, the
                    // hole belongs to the island.
                    if (!outline.orientation || outline.area >= bestArea || !outline.Contains(hole.points[0])) continue;
                    best = owners[j];
                    bestArea = outline.area;
                }
                // A hole that no outline holds has nothing to cut out of.
                if (best >= 0) polygons[best].AdoptPathFrom(remainder, i);
            }
        }
        // Only now, because the loops above still read contours through the remainder after they
        // were adopted.
        remainder.ReleasePathes();
        // Negated for descending order. List.Sort is not stable, so shapes of equal area may
        // change places.
        polygons.Sort(static (a, b) => -NetArea(a).CompareTo(NetArea(b)));
    }

    private static Shape Adopt(Shape remainder, int index, Stack<Shape>? spares) =>
        spares is { Count: > 0 } ? spares.Pop().AdoptOnlyPath(remainder, index) : Shape.AdoptPath(remainder, index);

    /// <summary>The outline's area less its holes', in square world units.</summary>
    public static float NetArea(Shape polygon)
    {
        // Holes count with the opposite sign to their outline: 10 and -3 give 7.
        float area = 0f;
        for (int i = 0; i < polygon.pathes.Count; i++) area += polygon.GetArea(i);
        return MathF.Abs(area);
    }

    /// <summary>
    /// The part keeps its largest polygon, other large ones become pieces, small ones shards or nothing; a
    /// part whose largest polygon is too small is destroyed. Both thresholds count an equal area as small.
    /// </summary>
    private void CutProcedure(PhysicalPart part, DestructionHistory history, BulletCapsuleEvent? bullet, float dt)
    {
        var config = this.config;
        var parts = simulation.partsSystem;
        // No polygon at all counts as area 0, so a part that was cut away completely takes the
        // destroyed branch.
        float a0 = m_shapesStorage.Count > 0 ? NetArea(m_shapesStorage[0]) : 0f;
        // Only a bullet's pieces and shards fly off with its push.
        Vector2 V(Shape shape) => bullet != null ? GetShardVelocity(part, shape, bullet.bulletCenter, bullet.bulletVelocity, dt) : Vector2.Zero;
        if (a0 <= config.minPhysicalPartArea)
        {
            part.MarkDestroyed();
            history.AddDestroyed(part);
            if (m_shapesStorage.Count > 0 && a0 >= config.minVisualShardArea) parts.CreateShard(part, m_shapesStorage[0], V(m_shapesStorage[0]));
            m_shapesStorage.Clear();
            return;
        }
        // Must be read before ChangeShape, which may put another shape in its place.
        var given = part.shape;
        part.ChangeShape(m_shapesStorage[0]);
        // Only the part held its shape (made for it from its blueprint, or from an earlier cut): the next cut's polygons take it.
        if (given != part.shape) m_spareShapes.Push(given);
        if (bullet != null) ApplyVelocity(part, bullet.bulletCenter, bullet.bulletVelocity);
        history.AddPiece(part, part);
        // The polygons are in the cut part's local coordinates, so its matrix puts each piece
        // exactly where the material was.
        var matrix = part.Transform.LocalToWorldMatrix;
        for (int i = 1; i < m_shapesStorage.Count; i++)
        {
            var polygon = m_shapesStorage[i];
            float a = NetArea(polygon);
            // With a part limit of 0.5 and a shard limit of 0.1, areas of 3, 0.8, 0.5 and 0.05
            // give the part itself, a piece, a shard and nothing.
            if (a <= config.minPhysicalPartArea)
            {
                if (a >= config.minVisualShardArea) parts.CreateShard(part, polygon, V(polygon));
                continue;
            }
            var piece = parts.CreatePart(new Placed<IBlueprintPart>(new ChippedBlueprintPart(part, polygon), matrix, -1), part.identificator);
            if (bullet != null) ApplyVelocity(piece, bullet.bulletCenter, bullet.bulletVelocity);
            history.AddPiece(part, piece);
        }
        m_shapesStorage.Clear();
    }
}
