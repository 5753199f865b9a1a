/*
 * Answers overlap, ray and circle-sweep queries against one physics world. A query first pushes
 * pending transform changes, then collects fixtures near its area through Gather and tests them in
 * world space; rays also go through the world's own ray cast. Queries that fill a list finish in
 * SortUnique or SortHits, which fold several fixtures of one collider into a single entry. The
 * candidate list, corner buffers and ray fields are reused between calls, so one query must finish
 * before another starts on the same scene. Colliders whose object changed scene are not moved
 * here; SyncTransforms does that.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>
/// Queries against the colliders of this scene. The broad phase only proposes candidates; every
/// test is exact against the pieces' true outlines. Each logical collider appears once, and results
/// come in a fixed order: overlaps by the order the colliders joined this world, hits by distance
/// (then that order).
/// </summary>
public sealed partial class PhysicsScene2D
{
    /// <summary>
    /// Stands in for an infinite distance, since the ray's end point and the hit distances need a
    /// finite length.
    /// </summary>
    private const float LongestRay = 100_000f;

    private readonly QueryReportFixtureDelegate m_queryCallback;
    private readonly RayCastReportFixtureDelegate m_rayCallback;
    /// <summary>
    /// Refilled by Gather and valid only until the next Gather.
    /// </summary>
    private readonly List<Fixture> m_candidates = new();
    private readonly List<RaycastHit2D> m_hitScratch = new();
    /// <summary>
    /// Holds the world-space corners of the fixture under test. The spans handed out by
    /// WorldPolygon and WorldEdge look into this array, so the next call overwrites them.
    /// </summary>
    private readonly Vector2[] m_polyA = new Vector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
    /// <summary>
    /// Holds the query box's corners. It is separate from m_polyA because OverlapBox needs the box
    /// and the fixture's corners at the same time.
    /// </summary>
    private readonly Vector2[] m_polyB = new Vector2[4];
    /// <summary>
    /// The ray callback has a fixed signature, so RaycastAll hands it the filter, length and result
    /// list through fields set just before the cast.
    /// </summary>
    private ContactFilter2D m_rayFilter;
    private float m_rayLength;

    private static readonly Comparison<Collider2D> s_byJoinOrder = (a, b) => a.JoinOrder.CompareTo(b.JoinOrder);
    /// <summary>
    /// Brings the hits of one collider together with its nearest first, which is the order SortHits
    /// needs to drop the rest.
    /// </summary>
    private static readonly Comparison<RaycastHit2D> s_byColliderThenDistance = (a, b) =>
    {
        int c = a.Collider!.JoinOrder.CompareTo(b.Collider!.JoinOrder);
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    };
    private static readonly Comparison<RaycastHit2D> s_byDistance = (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.JoinOrder.CompareTo(b.Collider!.JoinOrder);
    };

    /// <summary>Applies geometry and transform changes made since the last step.</summary>
    internal void SyncPending() => PushBeforeQuery();

    // ---- overlaps ----

    /// <summary>Colliders on the layers of <paramref name="layerMask"/> touching the circle; triggers are left out.</summary>
    public int OverlapCircle(Vector2 point, float radius, int layerMask, List<Collider2D> results) =>
        OverlapCircle(point, radius, ContactFilter2D.WithMask(layerMask), results);

    /// <summary>Every collider touching the circle, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        PushBeforeQuery();
        // A negative radius counts as zero, which turns the query into a point test. The squared
        // comparisons further down rely on this, as squaring would hide the sign.
        radius = MathF.Max(0f, radius);
        Gather(point - new Vector2(radius), point + new Vector2(radius));
        foreach (var f in m_candidates)
        {
            // Fixtures not tagged with a collider are skipped. A collider may own several
            // fixtures, so it can be added more than once until SortUnique runs.
            if (f.Tag is not Collider2D c || !filter.Accepts(c)) continue;
            bool hit = f.Shape switch
            {
                CircleShape circle => Vector2.Distance(WorldCenter(f, circle), point) <= circle.Radius + radius,
                PolygonShape poly => CircleTouchesPolygon(point, radius, WorldPolygon(f, poly, m_polyA)),
                EdgeShape edge => CircleTouchesSegment(point, radius, WorldEdge(f, edge, m_polyA)),
                _ => false,
            };
            if (hit) results.Add(c);
        }
        return SortUnique(results);
    }

    /// <summary>Colliders on the layers of <paramref name="layerMask"/> touching the turned box; triggers are left out.</summary>
    public int OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask, List<Collider2D> results) =>
        OverlapBox(point, size, angle, ContactFilter2D.WithMask(layerMask), results);

    /// <summary>Every collider touching a box centred at <paramref name="point"/>, turned by <paramref name="angle"/> degrees.</summary>
    public int OverlapBox(Vector2 point, Vector2 size, float angle, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        PushBeforeQuery();
        var box = BoxCorners(point, size, angle, m_polyB);
        // The broad phase takes only upright boxes, so the turned box is wrapped in one. A 2 by 2
        // box at 45 degrees reaches about 1.414 from its centre on each axis, not 1.
        var min = Vector2.Min(Vector2.Min(box[0], box[1]), Vector2.Min(box[2], box[3]));
        var max = Vector2.Max(Vector2.Max(box[0], box[1]), Vector2.Max(box[2], box[3]));
        Gather(min, max);
        foreach (var f in m_candidates)
        {
            if (f.Tag is not Collider2D c || !filter.Accepts(c)) continue;
            bool hit = f.Shape switch
            {
                CircleShape circle => CircleTouchesPolygon(WorldCenter(f, circle), circle.Radius, box),
                PolygonShape poly => PolygonsTouch(WorldPolygon(f, poly, m_polyA), box),
                // A segment is a convex polygon of two corners to the separating-axis test.
                EdgeShape edge => PolygonsTouch(WorldEdge(f, edge, m_polyA), box),
                _ => false,
            };
            if (hit) results.Add(c);
        }
        return SortUnique(results);
    }

    /// <summary>The first collider (by joining order) on the layers of <paramref name="layerMask"/> that holds the point; triggers are left out.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask) => OverlapPoint(point, ContactFilter2D.WithMask(layerMask));

    /// <summary>The first collider (by joining order) that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, ContactFilter2D filter)
    {
        PushBeforeQuery();
        Gather(point, point);
        Collider2D? best = null;
        var p = point.ToAether();
        foreach (var f in m_candidates)
        {
            if (f.Tag is not Collider2D c || !filter.Accepts(c)) continue;
            // The join order is compared first, so the point test runs only for a collider that
            // would replace the current best. The strict comparison also passes over further
            // pieces of the collider already chosen.
            if ((best == null || c.JoinOrder < best.JoinOrder) && f.TestPoint(ref p)) best = c;
        }
        return best;
    }

    // ---- rays ----

    /// <summary>The nearest hit of a ray, or a hit with no collider.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, ContactFilter2D filter)
    {
        RaycastAll(origin, direction, distance, filter, m_hitScratch);
        // RaycastAll leaves its list sorted by distance, so the first entry is the nearest.
        var first = m_hitScratch.Count > 0 ? m_hitScratch[0] : default;
        // Emptied at once so that the scratch list does not keep colliders alive between queries.
        m_hitScratch.Clear();
        return first;
    }

    /// <summary>As the filtered form, with triggers left out; pass a filter with <see cref="ContactFilter2D.UseTriggers"/> to see them.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results) =>
        RaycastAll(origin, direction, distance, ContactFilter2D.WithMask(layerMask), results);

    /// <summary>
    /// Every collider the ray meets within <paramref name="distance"/>, nearest first, one hit each. A
    /// collider that contains the origin is hit at distance 0 with the normal against the ray.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, ContactFilter2D filter, List<RaycastHit2D> results)
    {
        results.Clear();
        PushBeforeQuery();
        // Written as a negated comparison so that a NaN distance is refused along with negative
        // ones. A zero direction cannot be normalised.
        if (direction.LengthSquared() == 0f || !(distance >= 0f)) return 0;
        var dir = Vector2.Normalize(direction);
        float length = float.IsFinite(distance) ? distance : LongestRay;

        // Colliders holding the origin are found by a separate point test, which yields the
        // distance 0 and reversed normal promised above. If the ray cast also reports such a
        // collider farther on, SortHits keeps the entry at 0.
        Gather(origin, origin);
        var o = origin.ToAether();
        foreach (var f in m_candidates)
        {
            if (f.Tag is not Collider2D c || !filter.Accepts(c) || !f.TestPoint(ref o)) continue;
            results.Add(new RaycastHit2D(c, origin, -dir, 0f, 0f, origin));
        }
        // With length zero there is no segment to cast, and only the colliders around the origin
        // are reported.
        if (length > 0f)
        {
            m_rayFilter = filter;
            m_rayLength = length;
            m_rayResults = results;
            m_world.RayCast(m_rayCallback, o, (origin + dir * length).ToAether());
            m_rayResults = null;
        }
        return SortHits(results);
    }

    /// <summary>
    /// Set only while the world's ray cast runs; null otherwise, so RayFixture must not be called
    /// outside it.
    /// </summary>
    private List<RaycastHit2D>? m_rayResults;

    /// <summary>
    /// Called by the world for fixtures the ray crosses, in no promised order. The fraction is the
    /// share of the ray covered: 0.25 on a ray of length 8 gives distance 2.
    /// </summary>
    private float RayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        // Returning -1 tells the world to ignore this fixture and carry on with the ray unchanged.
        if (fixture.Tag is not Collider2D c || !m_rayFilter.Accepts(c)) return -1f;
        var p = point.ToNumerics();
        m_rayResults!.Add(new RaycastHit2D(c, p, normal.ToNumerics(), fraction * m_rayLength, fraction, p));
        // Returning 1 keeps the ray at full length. Returning the fraction would clip it there and
        // lose the colliders behind, which RaycastAll has to report.
        return 1f;
    }

    // ---- circle casts ----

    /// <summary>
    /// Sweeps a circle from <paramref name="origin"/> along <paramref name="direction"/> and reports every
    /// collider it meets within <paramref name="distance"/>, nearest first. Colliders it overlaps at the
    /// start are hit at distance 0. Colliders of <paramref name="ignoreBody"/> and <paramref name="ignoreCollider"/> are skipped.
    /// </summary>
    public int CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, ContactFilter2D filter,
        List<RaycastHit2D> results, Rigidbody2D? ignoreBody = null, Collider2D? ignoreCollider = null)
    {
        results.Clear();
        PushBeforeQuery();
        radius = MathF.Max(0f, radius);
        var dir = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
        // A zero direction, or a distance that is zero, negative or NaN, gives length 0, and the
        // sweep then reports only what the circle overlaps at the start.
        float length = dir == Vector2.Zero || !(distance > 0f) ? 0f : float.IsFinite(distance) ? distance : LongestRay;
        var end = origin + dir * length;
        // The bounds cover the circle at both ends. Radius 1 swept from (0, 0) to (4, 0) gives
        // (-1, -1) to (5, 1).
        Gather(Vector2.Min(origin, end) - new Vector2(radius), Vector2.Max(origin, end) + new Vector2(radius));
        foreach (var f in m_candidates)
        {
            if (f.Tag is not Collider2D c || c == ignoreCollider || !filter.Accepts(c)) continue;
            // The null check matters: without it, a call that ignores no body would skip colliders
            // that have no attached body.
            if (ignoreBody != null && c.AttachedRigidbody == ignoreBody) continue;
            SweepHit h;
            bool hit = f.Shape switch
            {
                CircleShape circle => SweepCircleCircle(origin, radius, dir, length, WorldCenter(f, circle), circle.Radius, out h),
                PolygonShape poly => SweepCirclePolygon(origin, radius, dir, length, WorldPolygon(f, poly, m_polyA), out h),
                _ => Miss(out h),
            };
            if (!hit) continue;
            // The fraction is guarded against dividing by a zero length. The last argument is the
            // circle's centre at the moment of contact, not the contact point.
            results.Add(new RaycastHit2D(c, h.Point, h.Normal, h.Distance, length > 0f ? h.Distance / length : 0f, origin + dir * h.Distance));
        }
        return SortHits(results);
    }

    /// <summary>
    /// Gives the switch's default arm a way to assign the out value, which the compiler requires on
    /// each path.
    /// </summary>
    private static bool Miss(out SweepHit hit)
    {
        hit = default;
        return false;
    }

    // ---- helpers ----

    private void Gather(Vector2 min, Vector2 max)
    {
        m_candidates.Clear();
        // Widens the box slightly so that rounding does not drop a fixture that only just touches,
        // and gives a point query a box with some area. Extra candidates do no harm, as the
        // callers test them again.
        const float pad = 1e-4f;
        var aabb = new AABB(new AVector2(min.X - pad, min.Y - pad), new AVector2(max.X + pad, max.Y + pad));
        m_world.QueryAABB(m_queryCallback, ref aabb);
    }

    /// <summary>
    /// Returning true asks the world to go on; false would end the search at the first fixture.
    /// </summary>
    private bool QueryFixture(Fixture f)
    {
        m_candidates.Add(f);
        return true;
    }

    /// <summary>
    /// Sorting puts repeats of a collider side by side, then w marks the end of the kept part. [A,
    /// A, B] becomes [A, B] with w = 2, and the leftover tail is cut off.
    /// </summary>
    private static int SortUnique(List<Collider2D> results)
    {
        if (results.Count < 2) return results.Count;
        results.Sort(s_byJoinOrder);
        int w = 1;
        for (int i = 1; i < results.Count; i++)
            if (results[i] != results[w - 1]) results[w++] = results[i];
        results.RemoveRange(w, results.Count - w);
        return w;
    }

    /// <summary>
    /// Needs two sorts: one to keep the nearest hit per collider, one for the final order. With A
    /// at 4 and 2 and B at 1, the first gives A2, A4, B1; dropping repeats leaves A2, B1; the
    /// second gives B1, A2.
    /// </summary>
    private static int SortHits(List<RaycastHit2D> results)
    {
        if (results.Count < 2) return results.Count;
        results.Sort(s_byColliderThenDistance);
        int w = 1;
        for (int i = 1; i < results.Count; i++)
            if (results[i].Collider != results[w - 1].Collider) results[w++] = results[i];
        results.RemoveRange(w, results.Count - w);
        results.Sort(s_byDistance);
        return w;
    }

    /// <summary>
    /// The shape stores its centre relative to the body, so the body's transform is applied before
    /// comparing with world positions.
    /// </summary>
    private static Vector2 WorldCenter(Fixture f, CircleShape circle)
    {
        f.Body.GetTransform(out ATransform xf);
        var p = circle.Position;
        return ATransform.Multiply(ref p, ref xf).ToNumerics();
    }

    private static ReadOnlySpan<Vector2> WorldPolygon(Fixture f, PolygonShape poly, Vector2[] buffer)
    {
        f.Body.GetTransform(out ATransform xf);
        var verts = poly.Vertices;
        // Limits the copy to the buffer's size, so writing never runs past its end.
        int n = Math.Min(verts.Count, buffer.Length);
        for (int i = 0; i < n; i++)
        {
            var v = verts[i];
            buffer[i] = ATransform.Multiply(ref v, ref xf).ToNumerics();
        }
        return buffer.AsSpan(0, n);
    }

    private static ReadOnlySpan<Vector2> WorldEdge(Fixture f, EdgeShape edge, Vector2[] buffer)
    {
        f.Body.GetTransform(out ATransform xf);
        var a = edge.Vertex1;
        var b = edge.Vertex2;
        buffer[0] = ATransform.Multiply(ref a, ref xf).ToNumerics();
        buffer[1] = ATransform.Multiply(ref b, ref xf).ToNumerics();
        return buffer.AsSpan(0, 2);
    }

    private static bool CircleTouchesSegment(Vector2 c, float r, ReadOnlySpan<Vector2> segment) =>
        Vector2.DistanceSquared(ClosestOnSegment(segment[0], segment[1], c), c) <= r * r;

    /// <summary>
    /// Corners go counter-clockwise from the lower left of the unturned box, as ContainsPoint and
    /// the outward edge normals require. Taking the absolute size keeps that order when one side is
    /// given as negative.
    /// </summary>
    private static Vector2[] BoxCorners(Vector2 center, Vector2 size, float angle, Vector2[] buffer)
    {
        float a = angle * PhysicsMath.Deg2Rad;
        var ux = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (MathF.Abs(size.X) * 0.5f);
        var uy = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (MathF.Abs(size.Y) * 0.5f);
        buffer[0] = center - ux - uy;
        buffer[1] = center + ux - uy;
        buffer[2] = center + ux + uy;
        buffer[3] = center - ux + uy;
        return buffer;
    }

    /// <summary>Whether a point lies in a counter-clockwise convex polygon (edges included).</summary>
    internal static bool ContainsPoint(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        // Going counter-clockwise, the inside lies to the left of each edge, so one negative cross
        // product proves the point is outside. An empty span would return true, so the callers
        // here check for three corners first.
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (PhysicsMath.Cross(b - a, p - a) < 0f) return false;
        }
        return true;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var e = b - a;
        float len2 = e.LengthSquared();
        // The share along the segment is clamped to its ends: from (0, 0) to (4, 0), the point (6,
        // 3) gives 24 / 16 = 1.5, clamped to 1, so (4, 0). A segment of zero length yields its
        // first end instead of dividing by zero.
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, e) / len2, 0f, 1f) : 0f;
        return a + e * t;
    }

    /// <summary>
    /// Measures to the outline even when the point is inside, so callers test containment
    /// separately. Needs at least one corner.
    /// </summary>
    private static Vector2 ClosestOnBoundary(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        Vector2 best = poly[0];
        float bestD = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var q = ClosestOnSegment(poly[i], poly[(i + 1) % poly.Length], p);
            float d = Vector2.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    internal static bool CircleTouchesPolygon(Vector2 c, float r, ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length < 3) return false;
        // A small circle deep inside a large polygon is farther than its radius from every edge,
        // so the distance test alone would miss it.
        if (ContainsPoint(poly, c)) return true;
        return Vector2.DistanceSquared(ClosestOnBoundary(poly, c), c) <= r * r;
    }

    /// <summary>Separating-axis test of two convex polygons (touching counts).</summary>
    internal static bool PolygonsTouch(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) =>
        !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);

    /// <summary>
    /// Tries only the edge normals of a, which is why PolygonsTouch calls it both ways round.
    /// </summary>
    private static bool HasSeparatingAxis(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var e = a[(i + 1) % a.Length] - a[i];
            // Points outward for counter-clockwise corners, so only a's far side and b's near side
            // need comparing. It is left unnormalised because both projections scale alike.
            var n = new Vector2(e.Y, -e.X);
            float maxA = float.MinValue, minB = float.MaxValue;
            foreach (var v in a) maxA = MathF.Max(maxA, Vector2.Dot(n, v));
            foreach (var v in b) minB = MathF.Min(minB, Vector2.Dot(n, v));
            // The strict comparison makes shapes that share just an edge or corner count as
            // touching.
            if (minB > maxA) return true;
        }
        return false;
    }

    /// <summary>
    /// Distance is how far the circle's centre has travelled, and Normal points from the collider
    /// towards the circle. Point lies on the collider's outline, except when the sweep starts with
    /// its centre inside a polygon, where it is that centre.
    /// </summary>
    private struct SweepHit
    {
        public float Distance;
        public Vector2 Point;
        public Vector2 Normal;
    }

    /// <summary>
    /// Treats the moving circle as a point and grows the other by its radius. With r 0.5 moving
    /// right from (0, 0) towards a circle of radius 1 at (5, 0), the combined radius 1.5 is met at
    /// distance 3.5, and the contact point is (4, 0).
    /// </summary>
    private static bool SweepCircleCircle(Vector2 c0, float r, Vector2 dir, float length, Vector2 center, float radius, out SweepHit hit)
    {
        hit = default;
        float combined = r + radius;
        var m = c0 - center;
        if (m.LengthSquared() <= combined * combined)
        {
            // With coinciding centres no direction can be derived, so the normal opposes the
            // sweep; it is zero when the sweep has no direction.
            var n = m.LengthSquared() > 0f ? Vector2.Normalize(m) : -dir;
            hit = new SweepHit { Distance = 0f, Point = center + n * radius, Normal = n };
            return true;
        }
        if (!RayCircle(c0, dir, length, center, combined, out float t)) return false;
        var at = c0 + dir * t;
        var normal = Vector2.Normalize(at - center);
        hit = new SweepHit { Distance = t, Point = center + normal * radius, Normal = normal };
        return true;
    }

    /// <summary>Exact sweep of a circle against a convex polygon: a ray against the polygon grown by the radius.</summary>
    private static bool SweepCirclePolygon(Vector2 c0, float r, Vector2 dir, float length, ReadOnlySpan<Vector2> poly, out SweepHit hit)
    {
        hit = default;
        if (poly.Length < 3) return false;
        if (ContainsPoint(poly, c0))
        {
            hit = new SweepHit { Distance = 0f, Point = c0, Normal = -dir };
            return true;
        }
        var closest = ClosestOnBoundary(poly, c0);
        if (Vector2.DistanceSquared(closest, c0) <= r * r)
        {
            var away = c0 - closest;
            hit = new SweepHit { Distance = 0f, Point = closest, Normal = away.LengthSquared() > 0f ? Vector2.Normalize(away) : -dir };
            return true;
        }
        // Overlaps at the start are settled by now, so a sweep that does not move has nothing left
        // to hit.
        if (length <= 0f) return false;

        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var e = b - a;
            float len = e.Length();
            // A zero-length edge has no normal. Its corner is not lost, because the next corner
            // lies at the same place and is tested in its own turn.
            if (len <= 0f) continue;
            var n = new Vector2(e.Y, -e.X) / len;
            float dn = Vector2.Dot(dir, n);
            // Only edges facing against the sweep can be entered; this also keeps the division
            // below away from zero.
            if (dn < 0f)
            {
                // Moves the edge outward by the radius and meets it with the centre's path. For a
                // left edge from (2, 1) to (2, -1), r 0.5 and a sweep right from (0, 0), the moved
                // edge is at x = 1.5, so t is 1.5, s is 0.5 and the contact point is (2, 0).
                var a2 = a + n * r;
                float t = Vector2.Dot(a2 - c0, n) / dn;
                if (t >= 0f && t <= length && t < best)
                {
                    var at = c0 + dir * t;
                    float s = Vector2.Dot(at - a2, e) / (len * len);
                    // Outside this range the path passes beyond the edge's ends, where the grown
                    // outline is round and the corner test below decides.
                    if (s is >= 0f and <= 1f)
                    {
                        best = t;
                        hit = new SweepHit { Distance = t, Point = at - n * r, Normal = n };
                    }
                }
            }
            // Each corner is a circle of the sweep's radius in the grown outline. On a tie the hit
            // already found stays, so an edge's normal wins over its corner's.
            if (RayCircle(c0, dir, length, a, r, out float tv) && tv < best)
            {
                best = tv;
                var at = c0 + dir * tv;
                hit = new SweepHit { Distance = tv, Point = a, Normal = Vector2.Normalize(at - a) };
            }
        }
        return best != float.MaxValue;
    }

    /// <summary>First entry of a ray from outside into a circle, within <paramref name="length"/>.</summary>
    private static bool RayCircle(Vector2 origin, Vector2 dir, float length, Vector2 center, float radius, out float t)
    {
        // Solves the ray and circle equation for a direction of unit length; any other length
        // would give a wrong t. From (0, 0) along (1, 0) to a circle of radius 2 at (5, 0), b is
        // -5, c is 21 and disc is 4, so t is 5 - 2 = 3.
        t = 0f;
        var m = origin - center;
        float b = Vector2.Dot(m, dir);
        float c = m.LengthSquared() - radius * radius;
        // The origin is outside the circle and heading away from it, so the roots would lie behind
        // the start.
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        // A negative first root means the origin is already inside or at the rim, so the entry
        // counts as the start itself.
        if (t < 0f) t = 0f;
        return t <= length;
    }
}
