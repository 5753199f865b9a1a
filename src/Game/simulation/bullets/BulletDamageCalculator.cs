/*
 * Works out what a bullet hits in one step and how far its damage carries it, without marking or
 * moving anything itself; the caller acts on the returned Output. Calculate casts the bullet's
 * circle forward to find entries and a ray backward to find exits, turns both into events sorted
 * by distance, turns the events into ranges, and then pays for the ranges in order. The hit, event
 * and range lists are static and shared, so calls must not overlap or run on several threads. The
 * internal overloads take their lists as arguments and do not touch the shared ones.
 */
using System.Numerics;
using Engine.Physics;

namespace Gameplay.Simulation;

/// <summary>
/// What a piercing bullet's next stretch destroys. Damage buys distance through enemy material: a
/// stretch of length L inside parts whose strongest has durability D costs L × D / thickness per damage;
/// overlapping parts count by the strongest, units cost nothing and die, the ground ends the path.
/// Keeps nothing between calls but its shared buffers.
/// </summary>
public static class BulletDamageCalculator
{
    public struct Input
    {
        public CircleCollider2D collider;
        public Vector2 position;
        public Vector2 velocity;
        public ContactFilter2D contactFilter;
        public float dt;
        public GameplaySimulation simulation;
        public float damage;
        /// <summary>
        /// Divides the cost of a range, so a larger value lets the same damage pass through more
        /// material.
        /// </summary>
        public float partThicknessPerDamage;
        /// <summary>
        /// A broken-off piece whose life time is at or below this is not entered at all, so it
        /// costs no damage and is not destroyed.
        /// </summary>
        public float initialCooldownForPieces;
    }

    public struct Output
    {
        /// <summary>
        /// Null, like the parts set, when the cast hit nothing; otherwise both exist but may be
        /// empty.
        /// </summary>
        public List<PhysicalEntity>? destroyedUnits;
        public HashSet<PhysicalPart>? destroyedParts;
        /// <summary>
        /// True only when the blocking collider is met at distance zero. A block met at 0.3 along
        /// the stretch ends the ranges there but leaves this false.
        /// </summary>
        public bool hasGroundCollision;
        public bool hasDestructionCapsule;
        public Vector2 startCapsuleCenter;
        public Vector2 endCapsuleCenter;
        public float capsuleRadius;
        public float damageLeft;

        /// <summary>
        /// The capsule does not count: a stretch can have one and still report no events.
        /// </summary>
        public readonly bool hasEvents =>
            (destroyedUnits != null && destroyedUnits.Count > 0) || (destroyedParts != null && destroyedParts.Count > 0) || hasGroundCollision;
    }

    public enum ColliderType
    {
        Part = 0,
        Ground = 1,
        Unit = 2,
    }

    /// <summary>
    /// A point on the path where something changes. Distance runs from the start of the stretch,
    /// for exits too, so all kinds can be sorted together.
    /// </summary>
    public struct HitEvent
    {
        public enum Type
        {
            Enter = 0,
            Exit = 1,
            Unit = 2,
            Break = 3,
        }

        public Type type;
        public Collider2D? collider;
        public Vector2 point;
        public float distance;
        public PhysicalPart? part;
        public PhysicalEntity? otherEntity;

        public HitEvent(Type type, Collider2D? collider, Vector2 point, float distance, PhysicalPart? part = null, PhysicalEntity? otherEntity = null)
        {
            this.type = type;
            this.collider = collider;
            this.point = point;
            this.distance = distance;
            this.part = part;
            this.otherEntity = otherEntity;
        }
    }

    /// <summary>
    /// A stretch of path with an unchanging set of parts around the bullet. Units and blocks are
    /// ranges of zero length with no parts, which keeps their place in the order of payment.
    /// </summary>
    public struct HitRange
    {
        public float start;
        public float end;
        public PhysicalPart[]? parts;
        public float maxDurability;
        public PhysicalEntity? otherEntity;
        public Vector2 testStart;
        public Vector2 testEnd;
    }

    private static readonly List<RaycastHit2D> m_hits = new();
    private static readonly List<RaycastHit2D> m_inverseHits = new();
    private static readonly List<HitEvent> m_hitEvents = new();
    private static readonly List<HitRange> m_hitRanges = new();
    private static readonly Comparison<HitEvent> s_byDistance = (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>
    /// The lists in the result are made anew for each call that hits something, so clearing the
    /// shared buffers at the end does not empty them.
    /// </summary>
    public static Output Calculate(Input input)
    {
        var step = input.velocity * input.dt;
        float distance = step.Length();
        // A bullet that stands still has no direction; the zero vector avoids a division by zero,
        // the cast is skipped and the damage comes back unchanged.
        var direction = distance > 0f ? step / distance : Vector2.Zero;
        m_hits.Clear();
        var output = new Output { damageLeft = input.damage };
        if (distance > 0f) input.collider.Cast(direction, input.contactFilter, m_hits, distance, true);
        if (m_hits.Count == 0) return output;
        var end = input.position + step;
        // The forward cast reports where colliders are entered but not where they are left. A ray
        // from the end back to the start meets their far sides first and supplies those points.
        input.simulation.physics.RaycastAll(end, -direction, distance, input.contactFilter, m_inverseHits);
        PrepareHitEvents(input, end, distance);
        PrepareHitRanges(ref output);
        CalculateDestroyableDistance(input, direction, distance, ref output);
        ClearCaches();
        return output;
    }

    /// <summary>By the layer of the collider's object: the ground, a part of either side, a unit of either side; anything else ends the path like the ground.</summary>
    public static ColliderType GetColliderType(Collider2D collider) => collider.GameObject.Layer switch
    {
        >= 22 and <= 25 => ColliderType.Part,
        28 or 29 => ColliderType.Unit,
        _ => ColliderType.Ground,
    };

    public static void ClearCaches()
    {
        m_hits.Clear();
        m_inverseHits.Clear();
        m_hitEvents.Clear();
        m_hitRanges.Clear();
    }

    private static void PrepareHitEvents(Input input, Vector2 end, float maxDistance)
    {
        m_hitEvents.Clear();
        foreach (var hit in m_hits)
        {
            var collider = hit.Collider!;
            switch (GetColliderType(collider))
            {
                case ColliderType.Part:
                    var part = PartOf(hit);
                    // Skips the entry only. The backward ray may still add an exit for the same
                    // part, which removes nothing from the set and at most splits a range in two
                    // at the same total cost.
                    if (part == null || (part.isPiece && part.lifeTime <= input.initialCooldownForPieces)) continue;
                    m_hitEvents.Add(new HitEvent(HitEvent.Type.Enter, collider, hit.Point, hit.Distance, part));
                    break;
                case ColliderType.Unit:
                    m_hitEvents.Add(new HitEvent(HitEvent.Type.Unit, collider, hit.Point, hit.Distance, otherEntity: hit.Rigidbody?.GameObject.GetComponent<PhysicalEntity>()));
                    break;
                default:
                    m_hitEvents.Add(new HitEvent(HitEvent.Type.Break, collider, hit.Point, hit.Distance));
                    break;
            }
        }
        foreach (var hit in m_inverseHits)
        {
            if (GetColliderType(hit.Collider!) != ColliderType.Part) continue;
            // The ray measures from the far end, so the distance is turned round: in a stretch of
            // 2, a backward hit at 0.5 is an exit at 1.5.
            m_hitEvents.Add(new HitEvent(HitEvent.Type.Exit, hit.Collider, hit.Point, maxDistance - hit.Distance, PartOf(hit)));
        }
        FinishEvents(m_hitEvents, end, maxDistance);
    }

    private static PhysicalPart? PartOf(RaycastHit2D hit) => hit.Rigidbody?.GameObject.GetComponent<PhysicalPart>();

    /// <summary>Sorts the events along the path and closes the first entered part at the stretch's end.</summary>
    internal static void FinishEvents(List<HitEvent> events, Vector2 end, float maxDistance)
    {
        if (events.Count == 0) return;
        // The sort is not stable, so events at equal distances may come in either order.
        events.Sort(s_byDistance);
        foreach (var e in events)
        {
            if (e.type != HitEvent.Type.Enter) continue;
            // A range is closed only by a later event, so a part still entered at the end would be
            // lost. One closing event is enough for all such parts, because any event closes the
            // open range. With an entry at 0.4 in a stretch of 1 and no exit, this gives the range
            // 0.4 to 1. Appending keeps the order, as no hit lies beyond the full distance.
            events.Add(new HitEvent(HitEvent.Type.Exit, e.collider, end, maxDistance, e.part, e.otherEntity));
            // Needed beyond saving time: the list was just changed, and going on with the loop
            // would throw.
            break;
        }
    }

    private static void PrepareHitRanges(ref Output output) => PrepareHitRanges(m_hitEvents, m_hitRanges, ref output);

    /// <summary>Walks the events with the set of parts the bullet is inside, one range between each two events.</summary>
    internal static void PrepareHitRanges(List<HitEvent> events, List<HitRange> ranges, ref Output output)
    {
        ranges.Clear();
        var inside = new HashSet<PhysicalPart>();
        HitRange? open = null;
        foreach (var e in events)
        {
            // Drops gaps between parts and ranges of zero length. The pattern copies the struct,
            // so the changes below go into the copy that is added.
            if (open is { } range && e.distance > range.start && range.parts is { Length: > 0 })
            {
                range.end = e.distance;
                range.otherEntity = null;
                range.testEnd = e.point;
                ranges.Add(range);
            }
            switch (e.type)
            {
                case HitEvent.Type.Enter:
                    if (e.part != null) inside.Add(e.part);
                    break;
                case HitEvent.Type.Exit:
                    if (e.part != null) inside.Remove(e.part);
                    break;
                case HitEvent.Type.Unit:
                    ranges.Add(new HitRange { start = e.distance, end = e.distance, otherEntity = e.otherEntity, testStart = e.point, testEnd = e.point });
                    break;
                case HitEvent.Type.Break:
                    ranges.Add(new HitRange { start = e.distance, end = e.distance, testStart = e.point, testEnd = e.point });
                    output.hasGroundCollision = e.distance <= 0f;
                    // Events behind the block are not looked at, so nothing beyond it can be
                    // destroyed.
                    return;
            }
            // The set goes on changing with later events, so each range keeps its own copy of it.
            var parts = new PhysicalPart[inside.Count];
            inside.CopyTo(parts);
            float maxDurability = 0f;
            // Overlapping parts are paid for once, by the strongest: durabilities 3 and 5 cost as
            // 5, not 8.
            foreach (var part in parts) maxDurability = Math.Max(maxDurability, part.durability);
            open = new HitRange { start = e.distance, parts = parts, maxDurability = maxDurability, testStart = e.point };
        }
    }

    private static void CalculateDestroyableDistance(Input input, Vector2 direction, float fullDistance, ref Output output) =>
        CalculateDestroyableDistance(m_hitRanges, input.position, input.damage, input.partThicknessPerDamage, input.collider.Radius, direction, fullDistance, ref output);

    /// <summary>Spends the damage range by range; units cost nothing, and the capsule reaches as far as the damage lasted.</summary>
    internal static void CalculateDestroyableDistance(List<HitRange> ranges, Vector2 position, float damage, float partThicknessPerDamage,
        float colliderRadius, Vector2 direction, float fullDistance, ref Output output)
    {
        output.destroyedUnits = new List<PhysicalEntity>();
        output.destroyedParts = new HashSet<PhysicalPart>();
        float remaining = damage, reach = 0f;
        bool spent = false;
        foreach (var range in ranges)
        {
            // A unit that is already destroyed falls through and is handled as a free range of
            // zero length.
            if (range.otherEntity is { } unit && !unit.IsDestroyed && !unit.GameObject.IsDestroyed)
            {
                output.destroyedUnits.Add(unit);
                continue;
            }
            float length = range.end - range.start;
            // A length of 0.5 at durability 4 and thickness 0.2 costs 10. With 4 damage left the
            // share is 0.4, so the bullet gets 0.2 into the range.
            float cost = length * range.maxDurability / partThicknessPerDamage;
            // A free range is passed in full, which also avoids dividing by zero.
            float share = cost > 0f ? Math.Clamp(remaining / cost, 0f, 1f) : 1f;
            reach = range.start + length * share;
            // The parts are listed even when the damage runs out partway through them.
            if (cost > 0f && range.parts != null)
                foreach (var part in range.parts) output.destroyedParts.Add(part);
            spent = true;
            // Damage that exactly covers the cost counts as used up. Later ranges are then not
            // visited, so units behind this point survive.
            if (cost >= remaining)
            {
                remaining = 0f;
                break;
            }
            remaining -= cost;
        }
        output.damageLeft = remaining;
        float endDistance = remaining > 0f ? Math.Max(reach, fullDistance) : reach;
        // When only living units were hit there is no capsule, though the units are still listed.
        if (!spent) return;
        output.hasDestructionCapsule = true;
        output.capsuleRadius = colliderRadius;
        output.startCapsuleCenter = position;
        output.endCapsuleCenter = position + direction * endDistance;
    }
}
