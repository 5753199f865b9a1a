using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Objects;
using Engine.Physics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using VModules.ObjectManager;

namespace Game.Tests.Simulation;

public sealed class PooledEntitiesTests
{
    /// <summary>Everything of an object's hierarchy that decides how it joins a physics world, bit for bit.</summary>
    private static string Describe(PhysicalEntity entity)
    {
        var text = new StringBuilder();
        string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        string V(Vector2 v) => N(v.X) + "," + N(v.Y);
        void Add(Transform t)
        {
            text.Append(t.GameObject.Name).Append(' ').Append(V(t.LocalPosition)).Append(' ').Append(N(t.LocalRotation)).Append(' ').Append(V(t.LocalScale)).Append('\n');
            foreach (var component in t.GameObject.Components)
            {
                if (component is Rigidbody2D rb)
                    text.Append(" body ").Append(V(rb.Position)).Append(' ').Append(N(rb.Rotation)).Append(' ').Append(V(rb.Velocity)).Append(' ').Append(N(rb.AngularVelocity))
                        .Append(' ').Append(N(rb.Mass)).Append(' ').Append(N(rb.Inertia)).Append(' ').Append(rb.SharedMaterial == null).Append('\n');
                if (component is Collider2D c)
                    text.Append(' ').Append(c.GetType().Name).Append(' ').Append(c.ShapeCount).Append(' ').Append((c as PolygonCollider2D)?.PathCount).Append('\n');
            }
            foreach (var child in t.Children) Add(child);
        }
        Add(entity.Transform);
        return text.ToString();
    }

    [Theory]
    [InlineData(SimulationTemplates.Part)]
    [InlineData(SimulationTemplates.King)]
    [InlineData(WeaponTemplates.Cannon)]
    [InlineData(WeaponTemplates.Laser)]
    [InlineData(WeaponTemplates.CannonBullet)]
    [InlineData(GadgetTemplates.Shield)]
    public void An_entity_handed_out_again_joins_the_world_as_a_new_one_of_its_template_does(string template)
    {
        using var world = new BattleWorld();
        var root = world.simulation.partsSystem.objectsRoot!.Transform;
        var used = ObjectPool.Get<PhysicalEntity>(template, root, true);
        // A battle's worth of wear: turned, moving, its inner objects turned, a part given an outline and a material.
        var body = used.GameObject.GetComponentInChildren<Rigidbody2D>()!;
        body.Position = new Vector2(3f, 7f);
        body.Rotation = 37f;
        body.Velocity = new Vector2(2f, 5f);
        body.AngularVelocity = 90f;
        foreach (var child in used.Transform.Children) child.LocalRotation += 20f;
        if (used is PhysicalPart part)
        {
            part.collider!.PathCount = 1;
            part.collider.SetPath(0, [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)]);
            body.SharedMaterial = new PhysicsMaterial2D(0.9f, 0.1f);
        }
        world.simulation.GameObject.Scene.Physics2D.Simulate(0.02f);
        ObjectPool.Recycle(used);

        var again = ObjectPool.Get<PhysicalEntity>(template, root, true);
        var made = ObjectPool.Get<PhysicalEntity>(template, root, true);
        Assert.Same(used, again);
        Assert.NotSame(used, made);
        Assert.Equal(Describe(made), Describe(again));
    }

    /// <summary>
    /// A bullet is fired between two sleeping parts that its shape does not reach: one of its own side,
    /// which its template's first layer pairs with, and one on a layer that nothing meets. A new bullet
    /// and a reused one must leave them alike, or battles fought with and without a warm pool part ways;
    /// and the one that nothing meets stays asleep.
    /// </summary>
    [Fact]
    public void A_new_bullet_and_a_reused_one_fired_between_sleeping_parts_leave_them_alike()
    {
        using var world = new BattleWorld();
        var own = world.AddPart(new Vector2(0f, 3f), PlayerId.Player);
        var apart = world.AddPart(new Vector2(1.44f, 3f), PlayerId.Player);
        apart.GameObject.Layer = 5;
        var blueprint = BlueprintBullet.CannonBullet(UnitType.Cannon, 1f, false, 0f, 1f, 1f, 0.2f, 0.9f, 1f);
        (bool own, bool apart) FireBetween()
        {
            world.Step();
            own.body!.Sleep();
            apart.body!.Sleep();
            var bullet = world.simulation.bulletsSystem.CreateBullet(blueprint, Matrix4x4.CreateTranslation(0.72f, 3f, 0f), new Identificator(PlayerId.Player, 0), Vector2.Zero);
            world.Step();
            var asleep = (own.body.IsSleeping(), apart.body.IsSleeping());
            bullet.MarkDestroyed();
            world.Step();
            return asleep;
        }

        var fresh = FireBetween();
        Assert.Equal(1, ObjectPool.FreeCount(WeaponTemplates.CannonBullet));
        Assert.Equal(fresh, FireBetween());
        Assert.True(fresh.apart, "a bullet woke a part it cannot meet");
    }
}
