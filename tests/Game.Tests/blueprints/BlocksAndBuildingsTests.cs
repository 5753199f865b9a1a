/*
 * Exercises the two ways a castle block is held: editable copies, which take over the elements of
 * a source block and can be moved, and static blocks, which are scene objects with parts, joints
 * and anchors of their own. The copies are made from a list-based test block, so expected ids and
 * matrices are known exactly. Static blocks are built by hand, read back from JSON, or loaded from
 * the shipped storages. Those last checks fail when the assets change, even if the code does not.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Serialization;
using Game.App.Config;
using Gameplay.Blueprints;

namespace Game.Tests.Blueprints;

public class BlocksAndBuildingsTests
{
    /// <summary>
    /// A shift with a rotation of 30 degrees, so that composing matrices in the wrong order gives a
    /// different result.
    /// </summary>
    private static readonly Matrix4x4 Source = MatrixHelper.TRS(new Vector2(0.5f, 0.25f), 30f, Vector2.One);

    /// <summary>
    /// The part, joint and anchor carry block id 2 and the cannons id 7, which makes a missed
    /// restamp visible. Their blueprints are null because these tests read only placement and ids.
    /// </summary>
    private static TestBlock TwoCannons()
    {
        var block = new TestBlock().WithWeapons(3f, 4f);
        block.partList.Add(new Placed<IBlueprintPart>(null, Source, 2));
        block.jointList.Add(new Placed<IBlueprintJoint>(null, Source, 2));
        block.anchorList.Add(new Placed<IBlueprintAnchor>(null, Source, 2));
        block.producers.Add(new TestBlock.Producer(durabilityUI: 5));
        return block;
    }

    [Fact]
    public void An_editable_copy_stamps_its_block_id_and_has_one_unit_list_per_type()
    {
        var copy = new BlueprintEditableBlock(TwoCannons(), 11);

        // Asking for None returns null, whereas a real type without units, such as the mortar,
        // returns an empty sequence. Callers must handle both.
        Assert.Equal(2, copy.GetUnitsCount(UnitType.Cannon));
        Assert.Equal(0, copy.GetUnitsCount(UnitType.None));
        Assert.Null(copy.GetUnits(UnitType.None));
        Assert.Empty(copy.GetUnits(UnitType.Mortar)!);
        // Four element kinds are joined into one sequence, since each must have lost its source id
        // in favour of 11.
        Assert.All(copy.parts.Select(p => p.blockId).Concat(copy.joints.Select(j => j.blockId))
            .Concat(copy.anchors.Select(a => a.blockId)).Concat(copy.GetUnits(UnitType.Cannon)!.Select(u => u.blockId)), id => Assert.Equal(11, id));
        // The block copy starts with its anchor point at zero although the source has (3, 4); the
        // building made below keeps the source's point.
        Assert.Equal(("test", Vector2.Zero, UnitGroup.Weapon, 1), (copy.id, copy.anchorPoint, copy.blockType, copy.anchorsCount));
        Assert.Null(copy.grid);
        Assert.Single(copy.durabilityProducers);

        var building = new BlueprintEditableBuilding(TwoCannons(), 3);
        Assert.Equal(new Vector2(3, 4), building.anchorPoint);
        // Units added under None are dropped without an exception, so the count stays 0.
        building.Add(UnitType.None, [new Placed<IBlueprintUnit>(null, 0)], 3);
        Assert.Equal(0, building.GetUnitsCount(UnitType.None));
    }

    /// <summary>
    /// Moves are applied in call order: the translation first, then the rotation about the origin.
    /// Swapping them would put the elements elsewhere.
    /// </summary>
    [Fact]
    public void Moves_accumulate_on_every_element_as_later_move_times_earlier()
    {
        var copy = new BlueprintEditableBlock(TwoCannons(), 0);
        var t = Matrix4x4.CreateTranslation(2, 1, 0);
        var r = MatrixHelper.TRS(Vector2.Zero, -90f, Vector2.One);
        copy.ChangePlace(t);
        copy.ChangePlace(r);

        // The nesting mirrors the order in which the copy multiplies. Matrices are compared
        // exactly, and regrouping the products could change the last float digits.
        var expected = MatrixHelper.Compose(r, MatrixHelper.Compose(t, Source));
        var all = copy.parts.Select(p => p.matrix).Concat(copy.joints.Select(j => j.matrix)).Concat(copy.anchors.Select(a => a.matrix));
        Assert.All(all, m => Assert.Equal(expected, m));
        // The cannons were placed without a matrix of their own, so the two moves alone remain.
        Assert.Equal(MatrixHelper.Compose(r, t), copy.GetUnits(UnitType.Cannon)!.First().matrix);
        // Moving the elements leaves the anchor point where it was.
        Assert.Equal(Vector2.Zero, copy.anchorPoint);
    }

    [Fact]
    public void A_static_block_has_no_units_and_follows_its_object()
    {
        var part = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { localPosition = new Vector2(0.5f, 0) };
        var block = new StaticBlueprintBlock("Roof", new BlueprintGrid("Roof", 1, 1, fill: true), [part], [], [new BlueprintAnchor()]);
        // The block is moved after construction, so the checks below show that anchor point, grid
        // and parts are read from the current position.
        block.localPosition = new Vector2(4, 2);

        Assert.Equal(UnitGroup.None, block.blockType);
        Assert.Equal(new Vector2(4, 2), block.anchorPoint);
        Assert.Equal(new Vector2Int(4, 2), block.grid.position);
        // The part's own offset 0.5 is added to the block's column 4.
        Assert.Equal(new Vector3(4.5f, 2, 0), block.parts.Single().matrix.Translation);
        // A static block has no id among the placed blocks, so its parts carry -1.
        Assert.Equal((-1, 1, 100), (block.parts.Single().blockId, block.anchorsCount, block.power));
        Assert.Equal(0, block.GetUnitsCount(UnitType.King));
        // Unlike an editable copy asked for None, a static block answers with an empty sequence,
        // not null.
        Assert.Empty(block.GetUnits(UnitType.King)!);
        Assert.Empty(block.energyСonsumers);
        Assert.Empty(block.tierProducers);
    }

    [Fact]
    public void The_shipped_static_blocks_stand_on_one_cell_with_positive_parts_and_bottom_anchors()
    {
        var blocks = Resources.Load<BlocksStorage>(ConfigManager.StoragesFolder + "BlocksStorage")!;
        // Roofs and merlons obey the same rules and are checked together. The lists are asserted
        // non-empty because the loop would otherwise pass without testing anything.
        var ids = blocks.availableRoofs.Concat(blocks.availableMerlons).ToList();
        Assert.NotEmpty(blocks.availableRoofs);
        Assert.NotEmpty(blocks.availableMerlons);
        foreach (var id in ids)
        {
            var block = blocks.Get(id);
            Assert.NotNull(block);
            // The grid must have one cell in total, and that cell must be enabled.
            Assert.Equal((1, 1), (block.blueprintGrid.GetEnabledFlagsCount(), block.grid.count));
            Assert.All(block.templateParts, p => Assert.All(p.shape.pathes, path => Assert.True(path.area > 0, $"{id}: a contour is not positive")));
            Assert.All(block.templateParts, p => Assert.False(p.materialId.isEmpty));
            // Anchors sit on the halves of the bottom edge, tied to a part that holds them.
            Assert.Equal([new Vector2(0.25f, 0), new Vector2(0.75f, 0)], block.anchors.Select(a => MatrixHelper.MultiplyPoint(a.matrix, Vector2.Zero)));
            Assert.All(block.anchors, a => Assert.NotNull(a.blueprint!.connectedPart.blueprint));
        }

        var basements = Resources.Load<BasementsStorage>(ConfigManager.StoragesFolder + "BasementsStorage")!;
        for (int width = 1; width <= 10; width++)
        {
            // Each width from 1 to 10 needs its own basement, as wide as asked and placed one unit
            // below the castle's origin.
            var basement = basements.GetBasement(width)!;
            Assert.Equal(width, basement.shape.aabb.Width, 3);
            Assert.Equal(-1f, basement.localPosition.Y);
        }
        // A width with no basement gives null, which the caller must expect.
        Assert.Null(basements.GetBasement(11));
    }

    /// <summary>
    /// Joints and anchors refer to parts of the same block. After reading, those references must
    /// lead to the new block's own parts, not to extra copies, hence the identity checks.
    /// </summary>
    [Fact]
    public void A_static_block_read_back_keeps_its_joint_and_anchor_bindings()
    {
        var left = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { name = "Left" };
        var right = new BlueprintPart(BlueprintShapes.Square(1, 0), "Wood") { name = "Right" };
        var hinge = new BlueprintPartsJoint();
        hinge.connectedParts.AddRange([left, right]);
        var joint = new BlueprintBlocksJoint();
        // The right part is given first, against the order of the part list, so a connection
        // restored by list order would be caught.
        joint.AddConnection(right, left, new Vector2(1, 0.5f));
        var anchor = new BlueprintAnchor { connectedPartComponent = right, localPosition = new Vector2(1.75f, 0) };
        var block = new StaticBlueprintBlock("Pair", new BlueprintGrid("Pair", 2, 1, fill: true), [left, right], [joint, hinge], [anchor]);

        var read = Json.Deserialize<StaticBlueprintBlock>(Json.Serialize(block))!;

        var parts = read.templateParts;
        Assert.Equal(["Left", "Right"], parts.Select(p => p.name));
        var connection = read.joints.Select(j => j.blueprint!).OfType<BlueprintBlocksJoint>().Single().GetConnections().Single();
        Assert.Same(parts[1], connection.firstPart);
        Assert.Same(parts[0], connection.secondPart);
        Assert.Equal(new Vector2(1, 0.5f), connection.positionInFirstPart);
        // The hinge must also keep its parts in the order in which they were added.
        Assert.Equal(parts, read.templateJoints.OfType<BlueprintPartsJoint>().Single().connectedParts);
        Assert.Same(parts[1], read.anchors.Single().blueprint!.connectedPart.blueprint);
        Assert.Equal(2, read.blueprintGrid.GetEnabledFlagsCount());
    }
}
