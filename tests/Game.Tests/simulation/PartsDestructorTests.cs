/*
 * Checks how damage cuts parts into a remaining part, loose pieces and visual shards. Most tests
 * place static parts, hand a cut to the destructor, call world.Step to have pending cuts carried
 * out, and then compare areas, entities and recorded events. CutPart and SplitIntoPolygons are
 * also called directly, without a step. Areas are the main measure, since a lost or doubled
 * contour shows up in them at once.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Shapes;
using static Game.Tests.Simulation.CastleFixtures;

namespace Game.Tests.Simulation;

public class PartsDestructorTests
{
    /// <summary>
    /// Fixes the area limits and makes the damage ratio linear, so expected results can be worked
    /// out by hand. The caller's changes run last and therefore win over these values.
    /// </summary>
    private static BattleWorld World(Action<Game.App.Config.Destruction>? configure = null) => new(configure: c =>
    {
        var d = c.Destruction;
        d.minPhysicalPartArea = 0.05f;
        d.minVisualShardArea = 0.005f;
        d.damageRatioPow = 1f;
        d.damageRatioMultiplier = 1f;
        configure?.Invoke(d);
    });

    /// <summary>A part of the given size centred at the point, static so it stays where the test put it.</summary>
    private static PhysicalPart Part(BattleWorld world, Vector2 centre, Vector2 size, float durability = 10f, PlayerId? side = null)
    {
        // The box is laid around the blueprint's origin, so its centroid falls exactly on the
        // requested centre.
        var blueprint = new TestPart(Box(-size.X / 2, -size.Y / 2, size.X, size.Y), durability);
        var part = world.simulation.partsSystem.CreatePart(new Placed<IBlueprintPart>(blueprint, At(centre.X, centre.Y), 3),
            new Identificator(side ?? PlayerId.Opponent, 0), Matrix4x4.Identity, durability, out _);
        part.body!.BodyType = RigidbodyType2D.Static;
        return part;
    }

    private static Shape Rect(float x, float y, float w, float h) => Shape.CreateFromRect(new Rect(x, y, w, h));

    /// <summary>
    /// Call it after the parts are placed: creating a part raises EntityCreated too and would be
    /// logged as a piece. Areas are written with at most three decimals, so 0.05 gives "shard
    /// 0.05".
    /// </summary>
    private static List<string> Record(BattleWorld world)
    {
        var log = new List<string>();
        var bus = world.data.gameplayEventBus;
        bus.AddListener<ShardCreated>(e => log.Add($"shard {e.shape.GetAreaAbs(0):0.###}"));
        bus.AddListener<EntityCreated<PhysicalPart, IBlueprintPart>>(e => log.Add($"piece {e.entity.shape.GetAreaAbs(0):0.###}"));
        bus.AddListener<LargeDestructionOccurred>(_ => log.Add("large"));
        return log;
    }

    [Theory]
    // The first polygon: an area equal to the least part area destroys the part and leaves a shard.
    [InlineData(new[] { 0.05f }, true, new[] { "shard 0.05" })]
    [InlineData(new[] { 0.004f }, true, new string[0])]
    [InlineData(new float[0], true, new string[0])]
    // Further polygons: equal to the least part area is a shard, above it a piece, below the least shard area nothing.
    [InlineData(new[] { 1f, 0.05f, 0.06f, 0.004f, 0.005f }, false, new[] { "shard 0.05", "piece 0.06", "shard 0.005" })]
    public void The_cut_procedure_keeps_the_largest_polygon_and_counts_equal_areas_as_small(float[] areas, bool destroyed, string[] expected)
    {
        using var world = World();
        var part = Part(world, new Vector2(0, 5), new Vector2(2, 1), durability: 7f);
        var log = Record(world);
        var history = new DestructionHistory();
        float y = -0.5f;
        // Each area becomes a strip 0.1 high and area / 0.1 wide, stacked upwards from -0.5: 0.06
        // is 0.6 wide, and 1 is 10 wide. CutPart takes the polygons as given, so they may reach
        // beyond the 2 by 1 part. ToList runs the lambda once per area, which keeps y in step.
        var polygons = areas.Select(a => { var r = Rect(-1f, y, a / 0.1f, 0.1f); y += 0.1f; return r; }).ToList();
        world.simulation.partsDestructor.CutPart(part, polygons, history);

        Assert.Equal(expected, log);
        Assert.Equal(destroyed, part.isDestroyed);
        Assert.Equal(destroyed, history.IsDestroyed(part));
        // The rest concerns a surviving part and its one piece, which exist only in the last row.
        if (destroyed) return;
        Assert.Equal(areas[0], part.shape.GetAreaAbs(0), 4);
        // Of the four further polygons only 0.06 exceeds the limit of 0.05, so exactly one new
        // entity is expected.
        var piece = Assert.Single(world.simulation.partsSystem.entities, p => p != part);
        Assert.True(piece.isPiece);
        // The source part was placed in block 3; a piece belongs to no block but keeps side and
        // group.
        Assert.Equal(-1, piece.identificator.blockId);
        Assert.Equal(part.playerId, piece.playerId);
        Assert.Equal(part.groupId, piece.groupId);
        Assert.Equal(7f, piece.durability);
        Assert.Same(part.material, piece.material);
        Assert.Equal([part], history.changedParts);
        // The centroid is in the piece's local space and has to be turned into a world point for
        // the lookup.
        Assert.Same(piece, history.GetNearestPiece(part, piece.Transform.TransformPoint(piece.shape.centroid!.Value)));
    }

    [Fact]
    public void A_hole_cut_inside_a_thick_part_stays_a_hole_and_makes_no_piece()
    {
        using var world = World(d => d.mortarRadiusForMediumDamageRatio = 0.5f);
        var part = Part(world, new Vector2(0, 5), new Vector2(4, 4));
        var destructor = world.simulation.partsDestructor;
        destructor.RemoveCircle(new Vector2(0, 5), 10f, 4f, 4f, 0.3f, 0.5f, 0.8f, true, new IdentificatorMask(PlayerId.Opponent));
        world.Step();

        Assert.Single(world.simulation.partsSystem.entities);
        Assert.Equal(2, part.shape.pathes.Count);
        Assert.Single(part.shape.pathes, p => p.isHole);
        // The hole is a regular polygon of 16 sides, whose area is 8 r² sin(π/8): for r = 0.5
        // about 0.765, leaving 15.235 of 16. A hole's area has the opposite sign to its outline's,
        // so the two are added before Abs.
        Assert.Equal(16f - 8f * 0.25f * MathF.Sin(MathF.PI / 8f), Math.Abs(part.shape.GetArea(0) + part.shape.GetArea(1)), 2);
        Assert.Equal(2, part.collider!.PathCount);
        // The collider is hollow where the shape is: its centre is empty, its rim is not.
        Assert.Null(world.simulation.physics.OverlapPoint(new Vector2(0, 5), ~0));
        // The part spans -2 to 2 in x, so 1.5 lies in solid material, outside the hole of radius
        // 0.5.
        Assert.NotNull(world.simulation.physics.OverlapPoint(new Vector2(1.5f, 5), ~0));
    }

    [Fact]
    public void A_cut_part_keeps_its_shape_while_later_cuts_make_their_polygons_from_shapes_given_up()
    {
        using var world = World(d => d.mortarRadiusForMediumDamageRatio = 0.5f);
        var a = Part(world, new Vector2(0, 5), new Vector2(4, 4));
        var b = Part(world, new Vector2(10, 5), new Vector2(3, 3));
        var destructor = world.simulation.partsDestructor;
        var mask = new IdentificatorMask(PlayerId.Opponent);
        void Bite(Vector2 at)
        {
            destructor.RemoveCircle(at, 10f, 4f, 4f, 0.3f, 0.5f, 0.8f, true, mask);
            world.Step();
            // Two living parts must not share one Shape, or a cut in one would change the other.
            Assert.NotSame(a.shape, b.shape);
        }

        Bite(new Vector2(-2, 3));
        // The reference is kept to prove later that cuts in the other part neither replace this
        // shape nor write into it.
        var cutA = a.shape;
        float bite = 16f - PartsDestructor.NetArea(cutA);
        // A circle centred on a square's corner removes a quarter of its polygon: 0.765 / 4, about
        // 0.19. The measured value then serves as the size of the other corner bites.
        Assert.InRange(bite, 0.1f, 1f);
        // Corners of the other part, then of the same part again: each cut takes a shape given up before.
        Bite(new Vector2(8.5f, 3.5f));
        Bite(new Vector2(11.5f, 6.5f));
        Assert.Same(cutA, a.shape);
        // The same reference alone would not reveal reused contours, so the area is compared as
        // well.
        Assert.Equal(16f - bite, PartsDestructor.NetArea(a.shape), 4);
        Bite(new Vector2(2, 7));

        Assert.Equal(2, world.simulation.partsSystem.entities.Count);
        // The opposite corner has now gone too, so each part has lost two equal bites, and no bite
        // has split off a piece.
        Assert.Equal(16f - 2f * bite, PartsDestructor.NetArea(a.shape), 3);
        Assert.Equal(9f - 2f * bite, PartsDestructor.NetArea(b.shape), 3);
    }

    [Theory]
    // Damage 10 with pow and multiplier 1 over bounds 4: equal durability gives the medium radius, no
    // durability the largest, no damage the smallest.
    [InlineData(10f, 10f, 0.5f)]
    [InlineData(10f, 0f, 0.8f)]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(40f, 10f, 0.8f)]
    public void The_circle_radius_follows_the_damage_ratio(float damage, float durability, float radius)
    {
        using var world = World();
        var part = Part(world, new Vector2(0, 5), new Vector2(4, 4), durability);
        world.simulation.partsDestructor.RemoveCircle(new Vector2(0, 5), damage, 4f, 4f, 0.3f, 0.5f, 0.8f, true, new IdentificatorMask(PlayerId.Opponent));
        world.Step();
        // This relies on the hole lying wholly inside the part, so that contour 1 exists; the
        // largest radius, 0.8, fits well within the 4 by 4 square.
        float removed = 16f - Math.Abs(part.shape.GetArea(0) + part.shape.GetArea(1));
        // With radius 0.8 about 1.96 is removed, with 0.3 about 0.28. Damage 40 against durability
        // 10 gives ratio 4, which reaches the bound and so the largest radius.
        Assert.Equal(8f * radius * radius * MathF.Sin(MathF.PI / 8f), removed, 2);
    }

    [Fact]
    public void Only_explosions_and_cutting_hits_are_large_and_masked_or_immortal_parts_keep_their_shape()
    {
        using var world = World();
        var sim = world.simulation;
        var target = Part(world, new Vector2(0, 5), new Vector2(2, 2));
        var own = Part(world, new Vector2(0, 8), new Vector2(2, 2), side: PlayerId.Player);
        var immortal = Part(world, new Vector2(3, 5), new Vector2(2, 2));
        immortal.SetImmortal();
        var log = Record(world);
        var destructor = sim.partsDestructor;

        // A step with no cut waiting must raise none of the recorded events.
        world.Step();
        Assert.Empty(log);

        // A squeezed circle (a beam) cuts but is not large.
        destructor.RemoveSqueezedCircle(new Vector2(1, 5), Vector2.UnitX, 10f, 4f, 4f, 0.3f, 0.5f, 0.8f, false, new IdentificatorMask(PlayerId.Opponent));
        world.Step();
        Assert.DoesNotContain("large", log);
        Assert.True(target.shape.GetAreaAbs(0) < 4f);

        // Measured before the circles, so that the later comparison covers just these two cuts.
        float ownArea = own.shape.GetAreaAbs(0), immortalArea = immortal.shape.GetAreaAbs(0);
        destructor.RemoveCircle(new Vector2(1.5f, 6.5f), 10f, 4f, 4f, 0.3f, 0.5f, 0.8f, true, new IdentificatorMask(PlayerId.Opponent));
        destructor.RemoveCircle(new Vector2(1f, 5f), 10f, 4f, 4f, 0.3f, 0.5f, 0.8f, true, new IdentificatorMask(PlayerId.Opponent));
        world.Step();
        // The log is not emptied in between, so this also shows that the beam left neither shard
        // nor piece, and that the two circles together gave a single "large".
        Assert.Equal(["large"], log);
        Assert.Equal(ownArea, own.shape.GetAreaAbs(0));
        Assert.Equal(immortalArea, immortal.shape.GetAreaAbs(0));
        Assert.Equal(0, destructor.pendingEvents);
    }

    [Theory]
    // Slower than the last speed for damage: nothing; a slice ratio rounding to 0: the part is skipped.
    [InlineData(1.9f, 1f, false)]
    [InlineData(30f, 0.08f, false)]
    [InlineData(30f, 1f, true)]
    public void A_cannonball_hit_slices_only_when_fast_enough_and_with_at_least_one_slice(float speed, float slicesRatio, bool cuts)
    {
        using var world = World(d =>
        {
            d.bulletLastSpeedForDamage = 2f;
            // A ratio of 0.08 gives 6 × 0.08 = 0.48 or 3 × 0.08 = 0.24 slices. Both round to 0, so
            // the row holds whichever count the speed selects.
            d.bulletBigSpeedSlicesCount = 6;
            d.bulletSmallSpeedSlicesCount = 3;
            d.bulletBigSpeedHitRadius = 0.8f;
        });
        var part = Part(world, new Vector2(0, 5), new Vector2(2, 2));
        var log = Record(world);
        // The hit lies on the part's left edge, at x = -1, and moves to the right into it.
        world.simulation.partsDestructor.Enqueue(new HitDestructionEvent
        {
            position = new Vector2(-1, 5),
            velocity = new Vector2(speed, 0),
            hitForce = 50f,
            damage = 10f,
            radiusRatio = 1f,
            slicesCountRatio = slicesRatio,
            minNormalizedInvertedDamageRatio = 4f,
            maxNormalizedDamageRatio = 4f,
            identificatorMask = new IdentificatorMask(PlayerId.Opponent),
        });
        world.Step();
        Assert.Equal(cuts, log.Contains("large"));
        // A real cut must split the part, leaving at least one fragment large enough to be an
        // entity of its own.
        Assert.Equal(cuts, world.simulation.partsSystem.entities.Count > 1);
        if (!cuts) Assert.Equal(4f, part.shape.GetAreaAbs(0), 4);
    }

    [Fact]
    public void Polygons_are_split_one_outline_each_with_the_holes_inside_it_largest_first()
    {
        // One shape ends up with three contours: a 4 by 4 outline, its 1 by 1 hole and a separate
        // 1 by 1 island moved in below.
        var shape = Rect(0, 0, 4, 4) - Rect(1, 1, 1, 1);
        var island = Rect(10, 0, 1, 1);
        island.MovePathesTo(shape);
        var polygons = new List<Shape>();
        PartsDestructor.SplitIntoPolygons(shape, polygons);
        Assert.Equal(2, polygons.Count);
        // 16 less the hole of 1 gives 15; the hole has to follow the outline that surrounds it,
        // and the island comes second with 1.
        Assert.Equal(15f, PartsDestructor.NetArea(polygons[0]), 4);
        Assert.Equal(2, polygons[0].pathes.Count);
        Assert.Equal(1f, PartsDestructor.NetArea(polygons[1]), 4);
        // The outline comes first in each polygon and has positive orientation; holes follow it.
        Assert.All(polygons, p => Assert.True(p.pathes[0].orientation));
    }

    [Fact]
    public void Polygons_keep_their_contours_when_the_remainder_takes_the_next_cut()
    {
        var remainder = Shape.CreateEmpty();
        // The cutter is taller than the bar and takes x from 1.5 to 2.5, which leaves two separate
        // blocks of 1.5 by 1.
        Shape.Difference(Rect(0, 0, 4, 1), Rect(1.5f, -1, 1, 3), remainder);
        var first = new List<Shape>();
        PartsDestructor.SplitIntoPolygons(remainder, first);
        // Splitting empties its source, so the same shape can receive the next difference.
        Assert.True(remainder.isEmpty);
        // Copies record the contours now, because a polygon that still shared storage with the
        // remainder would change unnoticed in the next cut.
        var copies = first.Select(p => p.CreateCopy()).ToList();

        // The subtracted square lies far away and removes nothing, so the result is a ring with
        // area 4 - 1 = 3, whose hole brings a second contour into the reused remainder.
        Shape.Difference(Rect(0, 0, 2, 2) - Rect(0.5f, 0.5f, 1, 1), Rect(5, 5, 1, 1), remainder);
        var second = new List<Shape>();
        PartsDestructor.SplitIntoPolygons(remainder, second);

        Assert.Equal(copies, first);
        Assert.Single(second);
        Assert.Equal(3f, PartsDestructor.NetArea(second[0]), 4);
    }
}
