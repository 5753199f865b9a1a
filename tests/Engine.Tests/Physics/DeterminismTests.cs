/*
 * Checks that the simulation repeats itself exactly and that queries return colliders in a fixed
 * order. Run builds a crowded scene from a fixed seed, steps it and folds the final state of the
 * bodies into one hash, so two calls can be compared by a single number. The query test needs no
 * steps: it takes colliders out of the world, puts them back and reads the order of the hits.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsWorld;

namespace Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>Pushes whatever stays in its trigger a little, so event order feeds back into the motion.</summary>
    private sealed class Blower : Component, ITriggerStay2DHandler, ICollisionEnter2DHandler
    {
        public int Collisions;

        /// <summary>
        /// A collider without a body, such as a wall, is skipped by the null check.
        /// </summary>
        public void OnTriggerStay2D(Collider2D other) => other.AttachedRigidbody?.AddForce(new Vector2(0, 30f), ForceMode2D.Impulse);

        public void OnCollisionEnter2D(Collision2D collision) => Collisions++;
    }

    private static (ulong Hash, int Moved) Run()
    {
        using var w = new PhysicsWorld();
        var floor = Object("floor", new Vector2(0, -1));
        Box(floor, new Vector2(40, 2));
        var landings = floor.AddComponent<Blower>();
        Box(Object("left", new Vector2(-12, 10)), new Vector2(2, 24));
        Box(Object("right", new Vector2(12, 10)), new Vector2(2, 24));
        var zone = Object("blower", new Vector2(6, 1));
        Box(zone, new Vector2(4, 2), trigger: true);
        zone.AddComponent<Blower>();

        // The seed and the order of draws fix the scene: each body takes its height first and its
        // rotation second. An extra draw would shift every later body.
        var rng = new Random(1234);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 200; i++)
        {
            // Rows of 20, 1.3 apart: body 45 has x = -10 + 5 = -5 and y = 1 + 2 * 1.3 = 3.6, plus
            // up to 0.2.
            var go = Object($"b{i}", new Vector2(-10 + (i % 20), 1 + (i / 20) * 1.3f + (float)rng.NextDouble() * 0.2f), rotation: (float)rng.NextDouble() * 90f);
            var rb = Body(go);
            switch (i % 4)
            {
                case 0: Box(go, new Vector2(0.8f, 0.5f)); break;
                case 1: Circle(go, 0.35f); break;
                case 2: Polygon(go, LShape(0.4f)); break;
                default: Polygon(go, Rect(-0.4f, -0.2f, 0.4f, 0.2f)); rb.GravityScale = 0.5f; break;
            }
            if (i % 7 == 0 && i > 0)
            {
                var hinge = go.AddComponent<HingeJoint2D>();
                // The list doesn't hold the current body yet, so its last entry is the one made
                // just before: body 7 hangs on body 6.
                hinge.ConnectedBody = bodies[^1];
                hinge.UseMotor = true;
                hinge.Motor = new JointMotor2D(45f, 5f);
            }
            bodies.Add(rb);
        }

        for (int step = 0; step < 300; step++) w.Step();

        ulong hash = 14695981039346656037UL;
        void Mix(float f)
        {
            // Mixes the raw bits, so even a difference in the last bit changes the hash, and
            // multiplying after each value makes the order count too.
            hash ^= BitConverter.SingleToUInt32Bits(f);
            hash *= 1099511628211UL;
        }
        int moved = 0;
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            Mix(t.Position.X); Mix(t.Position.Y); Mix(t.Rotation);
            Mix(rb.Velocity.X); Mix(rb.Velocity.Y);
            // Bodies start at 1 or higher, so one below 1 has certainly come down.
            if (t.Position.Y < 1f) moved++;
        }
        Mix(landings.Collisions);
        return (hash, moved);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_bit_for_bit_alike()
    {
        var first = Run();
        var second = Run();
        // Guards the hash check, since two runs in which nothing moved would agree as well.
        Assert.True(first.Moved > 20, "the scene did not settle onto the floor");
        Assert.Equal(first.Hash, second.Hash);
    }

    [Fact]
    public void Query_order_follows_joining_the_world_and_a_collider_that_comes_back_joins_anew()
    {
        using var w = new PhysicsWorld();
        // Made first, like an object waiting in a pool, but taken out of the world until the others are in.
        var late = Object("late", Vector2.Zero);
        Box(late, Vector2.One);
        late.SetActive(false);
        var a = Box(Object("a", Vector2.Zero), Vector2.One);
        var b = Box(Object("b", Vector2.Zero), Vector2.One);
        late.SetActive(true);

        string Overlaps()
        {
            var found = new List<Collider2D>();
            w.Physics.OverlapCircle(Vector2.Zero, 0.2f, ~0, found);
            return string.Join(" ", found.Select(c => c.GameObject.Name));
        }
        string RayHits()
        {
            var hits = new List<RaycastHit2D>();
            w.Physics.RaycastAll(new Vector2(0, -5), Vector2.UnitY, 10f, ~0, hits);
            return string.Join(" ", hits.Select(h => h.Collider!.GameObject.Name));
        }
        Assert.Equal("a b late", Overlaps());
        Assert.Equal("a b late", RayHits());
        // A single-result query has to give the collider that joined first, in line with the
        // lists.
        Assert.Same(a, w.Physics.OverlapPoint(Vector2.Zero, ~0));

        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal("b late a", Overlaps());
        Assert.Equal("b late a", RayHits());
        Assert.Same(b, w.Physics.OverlapPoint(Vector2.Zero, ~0));
    }
}
