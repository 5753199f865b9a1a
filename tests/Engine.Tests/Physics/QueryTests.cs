/*
 * Checks overlap, ray and circle cast queries against answers worked out separately with plain
 * geometry. The random overlap test compares each query with a brute-force pass over the items,
 * using DistanceToBox, Corners and BoxesOverlap; the circle cast test takes its expected distance
 * from AnalyticTouch. No test steps the world, so the queries must see colliders just as they were
 * placed. Result order is checked too: creation order for overlaps, nearest first for rays and
 * casts.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsWorld;

namespace Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A Radius above 0 marks a circle; boxes carry 0 there and use Half and Angle instead.
    /// </summary>
    private sealed record Item(Collider2D Collider, Vector2 Center, float Radius, Vector2 Half, float Angle, int Layer, bool Trigger);

    /// <summary>
    /// Turns counter-clockwise for positive degrees; DistanceToBox passes the negated angle to undo
    /// a box's turn.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    }

    /// <summary>Distance from a point to a turned box (0 inside), by clamping in the box's own frame.</summary>
    private static float DistanceToBox(Vector2 p, Vector2 center, Vector2 half, float angle)
    {
        var local = Rotate(p - center, -angle);
        // A point inside is left unchanged by the clamp, so its distance is exactly 0, which
        // BoxesOverlap relies on when it compares with 0.
        var clamped = Vector2.Clamp(local, -half, half);
        return Vector2.Distance(local, clamped);
    }

    /// <summary>
    /// Neighbouring entries, with the last wrapping to the first, are the ends of one edge, as the
    /// edge loop in BoxesOverlap needs.
    /// </summary>
    private static Vector2[] Corners(Vector2 center, Vector2 half, float angle) =>
        [center + Rotate(new(-half.X, -half.Y), angle), center + Rotate(new(half.X, -half.Y), angle),
         center + Rotate(new(half.X, half.Y), angle), center + Rotate(new(-half.X, half.Y), angle)];

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Twice the signed area of triangle p, q, r: positive when r lies to the left of the line
        // from p to q, 0 when it lies on it.
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        // Each segment's ends must lie on different sides of the other's line; a product of 0 lets
        // a mere touch count.
        return Side(a, b, c) * Side(a, b, d) <= 0 && Side(c, d, a) * Side(c, d, b) <= 0;
    }

    /// <summary>Boxes overlap when an edge of one crosses an edge of the other or one holds a corner of the other.</summary>
    private static bool BoxesOverlap(Vector2[] p, Vector2[] q, Item a, Vector2 qc, Vector2 qh, float qa)
    {
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (SegmentsCross(p[i], p[(i + 1) % 4], q[j], q[(j + 1) % 4])) return true;
        // With no edges crossing, the boxes are either apart or one lies wholly inside the other,
        // so testing a single corner of each decides it.
        return DistanceToBox(p[0], qc, qh, qa) == 0f || DistanceToBox(q[0], a.Center, a.Half, a.Angle) == 0f;
    }

    [Fact]
    public void Overlaps_match_a_brute_force_check_with_masks_and_triggers()
    {
        using var w = new PhysicsWorld();
        // The fixed seed repeats the same sequence on each run. Adding, removing or moving a draw
        // changes the items and queries that come after it.
        var rng = new Random(7);
        // Layer 31 uses the sign bit of the mask, so 1 << 31 is negative and the mask test must
        // compare with != 0, not > 0.
        int[] layers = [0, 3, 31];
        var items = new List<Item>();
        for (int i = 0; i < 60; i++)
        {
            var center = new Vector2((float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble() * 20 - 10);
            int layer = layers[rng.Next(layers.Length)];
            bool trigger = rng.NextDouble() < 0.25;
            var go = Object($"c{i}", center, layer);
            if (rng.NextDouble() < 0.5) Body(go).GravityScale = 0f;
            if (i % 2 == 0)
            {
                float r = 0.2f + (float)rng.NextDouble();
                items.Add(new Item(Circle(go, r, trigger), center, r, default, 0, layer, trigger));
            }
            else
            {
                var half = new Vector2(0.2f + (float)rng.NextDouble() * 1.5f, 0.2f + (float)rng.NextDouble() * 1.5f);
                float angle = (float)rng.NextDouble() * 180f;
                go.Transform.LocalRotation = angle;
                items.Add(new Item(Box(go, half * 2, trigger), center, 0, half, angle, layer, trigger));
            }
        }

        var filters = new[]
        {
            new ContactFilter2D(),
            ContactFilter2D.NoFilter,
            ContactFilter2D.WithMask(1 << 31),
            ContactFilter2D.WithMask((1 << 0) | (1 << 3), includeTriggers: true),
        };
        var results = new List<Collider2D>();
        int nonEmpty = 0;
        for (int q = 0; q < 200; q++)
        {
            var p = new Vector2((float)rng.NextDouble() * 24 - 12, (float)rng.NextDouble() * 24 - 12);
            var filter = filters[q % filters.Length];
            // Repeats the filter's rule by hand: triggers need UseTriggers, and the layer's bit
            // counts when UseLayerMask is set.
            bool accepted(Item it) => (filter.UseTriggers || !it.Trigger) && (!filter.UseLayerMask || (filter.LayerMask & (1 << it.Layer)) != 0);

            float radius = 0.1f + (float)rng.NextDouble() * 2f;
            w.Physics.OverlapCircle(p, radius, filter, results);
            // Circles touch when their centres are no further apart than both radii together; a
            // box is touched when its nearest point is within the query's radius.
            var expected = items.Where(it => accepted(it) && (it.Radius > 0
                ? Vector2.Distance(p, it.Center) <= it.Radius + radius
                : DistanceToBox(p, it.Center, it.Half, it.Angle) <= radius)).Select(it => it.Collider).ToList();
            // The lists are compared in order, so the query must return colliders in the order
            // they were created. The same list serves each query, so leftovers from the last one
            // would fail here too.
            Assert.Equal(expected, results);
            nonEmpty += results.Count > 0 ? 1 : 0;

            var qh = new Vector2(0.1f + (float)rng.NextDouble() * 2f, 0.1f + (float)rng.NextDouble());
            float qa = (float)rng.NextDouble() * 360f;
            w.Physics.OverlapBox(p, qh * 2, qa, filter, results);
            var qc = Corners(p, qh, qa);
            // A circle against the query box swaps the roles: the distance runs from the item's
            // centre to the query box.
            expected = items.Where(it => accepted(it) && (it.Radius > 0
                ? DistanceToBox(it.Center, p, qh, qa) <= it.Radius
                : BoxesOverlap(Corners(it.Center, it.Half, it.Angle), qc, it, p, qh, qa))).Select(it => it.Collider).ToList();
            Assert.Equal(expected, results);
        }
        // Guards against a test that passes because nearly all queries found nothing.
        Assert.True(nonEmpty > 50);
    }

    [Theory]
    [InlineData(false, "L box3 box10")]
    [InlineData(true, "L box3 zone box10")]
    public void A_ray_reports_every_collider_once_nearest_first_with_or_without_triggers(bool includeTriggers, string expected)
    {
        using var w = new PhysicsWorld();
        // The ray starts inside a concave collider, whose second piece it also crosses.
        Polygon(Object("L", new Vector2(-0.5f, -0.5f)), new Vector2[] { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) });
        Box(Object("box10", new Vector2(10, 0)), Vector2.One);
        Box(Object("box3", new Vector2(4, 0)), Vector2.One);
        Circle(Object("zone", new Vector2(6, 0)), 1f, trigger: true);
        // The filter masks out layer 7, so this box stays out of the hits although the ray crosses
        // it.
        Box(Object("hidden", new Vector2(8, 0), layer: 7), Vector2.One);
        // Its near face is at 29.5, beyond the ray's length of 20.
        Box(Object("far", new Vector2(30, 0)), Vector2.One);

        var hits = new List<RaycastHit2D>();
        var filter = ContactFilter2D.WithMask(~(1 << 7), includeTriggers);
        w.Physics.RaycastAll(Vector2.Zero, new Vector2(1, 0), 20f, filter, hits);

        Assert.Equal(expected, string.Join(" ", hits.Select(h => h.Collider!.GameObject.Name)));
        // A ray that starts inside a collider hits it at distance 0, at the ray's own origin.
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(Vector2.Zero, hits[0].Point);
        var box3 = hits.Single(h => h.Collider!.GameObject.Name == "box3");
        // The box is one unit wide around x = 4, so its near face is at 3.5.
        Assert.Equal(3.5f, box3.Distance, 4);
        Assert.Equal(new Vector2(-1, 0), box3.Normal);
        if (includeTriggers) Assert.Equal(5f, hits[2].Distance, 4);
        // This ray starts at x = 3, past the right end of the L at 2.5, so box3 is the nearest
        // hit.
        Assert.Equal("box3", w.Physics.Raycast(new Vector2(3, 0), new Vector2(1, 0), 20f, filter).Collider!.GameObject.Name);

        // An overlap that covers both pieces of the concave collider lists it once.
        var found = new List<Collider2D>();
        w.Physics.OverlapCircle(new Vector2(0.5f, 0.5f), 0.6f, filter, found);
        Assert.Equal("L", Assert.Single(found).GameObject.Name);
    }

    /// <summary>
    /// First distance along the path at which the circle touches the box, found without any sweep
    /// formula: the distance from the path to a convex box is convex along the path, so the minimum is
    /// found by ternary search and the touch by bisection before it.
    /// </summary>
    private static float? AnalyticTouch(Vector2 origin, Vector2 dir, float length, float radius, Vector2 center, Vector2 half)
    {
        float D(float t) => DistanceToBox(origin + dir * t, center, half, 0f) - radius;
        // A circle that already touches at the start counts as a hit at distance 0.
        if (D(0) <= 0) return 0f;
        float lo = 0, hi = length;
        for (int i = 0; i < 200; i++)
        {
            float m1 = lo + (hi - lo) / 3, m2 = hi - (hi - lo) / 3;
            // The distance is convex, so the third beyond the larger value can be dropped without
            // losing a minimum.
            if (D(m1) < D(m2)) hi = m2; else lo = m1;
        }
        float tMin = (lo + hi) / 2;
        // If even the closest point on the path leaves a gap, the circle passes by. At height 1.6
        // the box's top is 0.6 away, more than the radius of 0.5.
        if (D(tMin) > 0) return null;
        // From here lo stays outside and hi stays touching, so hi closes in on the first touch. At
        // height 1.3 the corner (4, 1) is touched at 4 - sqrt(0.25 - 0.09) = 3.6.
        lo = 0; hi = tMin;
        for (int i = 0; i < 100; i++)
        {
            float m = (lo + hi) / 2;
            if (D(m) > 0) lo = m; else hi = m;
        }
        return hi;
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]      // face on
    [InlineData(0f, 1.3f, 1f, 0f)]    // grazes the corner
    [InlineData(0f, 1.6f, 1f, 0f)]    // passes above
    [InlineData(5f, 5f, 0f, -1f)]     // from above
    [InlineData(0f, -3f, 1f, 1f)]     // diagonal onto the corner region
    [InlineData(9f, 2.2f, -1f, -0.6f)]
    [InlineData(3.7f, 0f, 1f, 0f)]    // already overlapping
    [InlineData(10f, 0f, 1f, 0f)]     // moving away
    public void A_circle_cast_stops_where_the_circle_first_touches_the_box(float x, float y, float dx, float dy)
    {
        using var w = new PhysicsWorld();
        var target = Box(Object("target", new Vector2(5, 0)), new Vector2(2, 2));
        var bullet = Object("bullet", new Vector2(x, y));
        var rb = Body(bullet);
        rb.GravityScale = 0f;
        // The casting circle is itself a trigger while the filter leaves triggers out, so the
        // filter must apply to what is hit and not to the caster.
        var circle = Circle(bullet, 0.5f, trigger: true);
        // The bullet's own other collider overlaps the target but is skipped as a sibling.
        var sibling = Object("sibling", new Vector2(5, 0));
        sibling.Transform.SetParent(bullet.Transform);
        Box(sibling, new Vector2(3, 3));

        // The direction is made unit length so that t in AnalyticTouch and the hit's distance are
        // both in world units.
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        var hits = new List<RaycastHit2D>();
        circle.Cast(dir, new ContactFilter2D(), hits, 8f);

        var expected = AnalyticTouch(new Vector2(x, y), dir, 8f, 0.5f, new Vector2(5, 0), Vector2.One);
        if (expected == null)
        {
            Assert.Empty(hits);
            return;
        }
        var hit = Assert.Single(hits);
        Assert.Same(target, hit.Collider);
        Assert.Equal(expected.Value, hit.Distance, 3);
        Assert.True(Vector2.Distance(new Vector2(x, y) + dir * hit.Distance, hit.Centroid) < 1e-4f);
        // The reported point lies on the box and one radius from the circle's centre at the hit.
        Assert.Equal(0f, DistanceToBox(hit.Point, new Vector2(5, 0), Vector2.One, 0f), 3);
        // A circle that overlaps at the start may reach deeper than its rim, as at x = 3.7 where
        // the face is 0.3 away, so the radius check holds for later touches alone.
        if (hit.Distance > 0) Assert.Equal(0.5f, Vector2.Distance(hit.Point, hit.Centroid), 3);
    }

    [Fact]
    public void A_circle_cast_reports_all_colliders_on_the_way_with_their_distance()
    {
        using var w = new PhysicsWorld();
        Box(Object("wall", new Vector2(6, 0)), new Vector2(1, 10));
        Circle(Object("ball", new Vector2(3, 0.5f)), 0.5f);
        // The centres are 0.8 apart and the radii add up to 1, so this circle overlaps the cast's
        // start.
        Circle(Object("start", new Vector2(0, 0.8f)), 0.5f);
        Circle(Object("zone", new Vector2(4.5f, 0)), 0.5f, trigger: true);
        var hits = new List<RaycastHit2D>();

        w.Physics.CircleCast(Vector2.Zero, 0.5f, new Vector2(1, 0), 10f, new ContactFilter2D(), hits);

        Assert.Equal("start ball wall", string.Join(" ", hits.Select(h => h.Collider!.GameObject.Name)));
        Assert.Equal(0f, hits[0].Distance);
        // The circles touch when their centres are 1 apart. With 0.5 of that in height, the cast
        // stops sqrt(0.75) short of x = 3, at about 2.134.
        Assert.Equal(3f - MathF.Sqrt(1 - 0.25f), hits[1].Distance, 4);
        // The wall's near face is at 5.5, less the radius of 0.5.
        Assert.Equal(5f, hits[2].Distance, 4);
    }
}
