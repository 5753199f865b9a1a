/*
 * Pins down how a block is stored and copied: its JSON text and matrix layout, what a clone
 * shares, the order of grid flags and the packing of tier and star. TwoPartBlock builds the small
 * hand-written block that the round-trip and clone tests start from, and
 * UnreadableStoredBlocksTests damages the same block, so a change to its parts, joint, anchor or
 * grid also alters the messages expected there. The tests work on plain objects and need no game
 * world.
 */
using System.Numerics;
using DynamicBlocks;
using DynamicBlocks.Blocks.Content;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Gameplay.Blueprints;
using Shapes;

namespace Game.Tests.Blocks;

public class StoredBlockTests
{
    /// <summary>A two-part block: a 2 × 1 grid, a hinge between the parts, an anchor on the right part.</summary>
    internal static SerializedBlock TwoPartBlock(UnitType unit = UnitType.Cannon, int level = 0, int continuousTier = 7, string formId = "Single")
    {
        // A unit square. The second part gets it through CreateCopy, so the two parts do not hold
        // the same Shape object.
        var square = Shape.CreateFromVertices(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, true);
        // The numbers fit together: the 0.5 scale squeezes the two-cell width onto 0 to 1, the
        // second part's quarter turn about (2, 0) lays its square over the right cell, the joint
        // sits on the border at x = 1, and the anchor lies 0.05 inside the right edge at x = 2.
        return new SerializedBlock
        {
            uuid = "0b7f3c2e-8d4a-4e51-9c3b-2f6a1d9e4b70",
            serializationVersion = 1,
            seed = 42,
            form = new SerializedForm
            {
                id = formId,
                seed = 3,
                blockMatrix = Matrix4x4.CreateScale(0.5f, 1f, 1f),
                grid = new SerializedGrid { position = new Vector2Int(0, 0), width = 2, height = 1, flags = [true, true] },
                parts =
                [
                    new SerializedPart { position = new Vector2(0, 0), scale = Vector2.One, shape = square, trianglulationId = "Square",
                        shapePrecalculations = new SerializedShapePrecalculations { longerAABB = new Rect(0, 0, 1, 1), longerAngle = 0 } },
                    new SerializedPart { position = new Vector2(2, 0), rotation = 90, scale = Vector2.One, shape = square.CreateCopy(),
                        shapePrecalculations = new SerializedShapePrecalculations { longerAABB = new Rect(0, -1, 1, 1), longerAngle = -90 } },
                ],
                joints = [new SerializedJoint { worldPosition = new Vector2(1, 0.5f), partIndices = [0, 1] }],
                anchors = [new SerializedAnchor { worldPosition = new Vector2(1.95f, 0.25f), partIndex = 1 }],
                structuresHealth = 20,
                formHealth = 80,
                unitPlacement = new SerializedUnitPlacement { hasValue = true, cellPosition = new Vector2Int(1, 0), verticalOffset = -0.2f },
            },
            unit = new SerializedUnit { unitType = unit, level = level },
            parameters = new SerializedBlockParameters { continuousTier = continuousTier, powerConsumption = 12, manaConsumption = -4 },
        };
    }

    [Fact]
    public void A_block_read_back_from_its_text_equals_it_field_by_field_with_64_bit_coordinates_exact()
    {
        var block = TwoPartBlock();
        // 2^53 + 1 is the first whole number a double cannot hold; it would come back as 2^53. The
        // other coordinate, -(2^53 + 3), is odd and beyond that bound too, so a detour through
        // double anywhere would change both.
        long far = (1L << 53) + 1;
        var path = block.form!.parts![0].shape!.pathes[0];
        // Reaches the private vertex list by its name, so renaming m_vertices makes this lookup
        // return null and the test fail here.
        var points = (List<IntegerPoint>)typeof(Shapes.Path).GetField("m_vertices", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(path)!;
        points[2] = new IntegerPoint(far, -far - 2);

        string json = Json.Serialize(block);
        var read = Json.Deserialize<SerializedBlock>(json)!;

        // The key's spelling belongs to the stored format; correcting it would leave existing
        // texts unread.
        Assert.Contains("\"trianglulationId\":\"Square\"", json, StringComparison.Ordinal);
        Assert.Contains($"{far}", json, StringComparison.Ordinal);
        // Writing the read block again covers the fields that have no assertion of their own
        // below.
        Assert.Equal(json, Json.Serialize(read));
        var readPoints = read.form!.parts![0].shape!.pathes[0];
        Assert.Equal(block.form.parts[0].shape!, read.form.parts[0].shape!);
        Assert.Equal(block.form.blockMatrix, read.form.blockMatrix);
        Assert.Equal(new Vector2(1.95f, 0.25f), read.form.anchors![0].worldPosition);
        Assert.Equal((UnitType.Cannon, 7, -4), (read.unit!.unitType, read.parameters!.continuousTier, read.parameters.manaConsumption));
        Assert.Equal(new Rect(0, -1, 1, 1), read.form.parts[1].shapePrecalculations!.longerAABB);
        // Block equality goes by uuid, as the clone test shows, so the field checks above carry
        // the proof.
        Assert.Equal(block, read);
    }

    [Fact]
    public void The_block_matrix_is_stored_column_by_column_and_earlier_row_vector_keys_read_the_same()
    {
        // The scale is applied first and the translation after it, so the offset stays (3, 4)
        // instead of becoming (6, 4).
        var block = new SerializedBlock { form = new SerializedForm { blockMatrix = MatrixHelper.Compose(Matrix4x4.CreateTranslation(3, 4, 0), Matrix4x4.CreateScale(2, 1, 1)) } };
        string json = Json.Serialize(block);
        Assert.Contains("\"blockMatrix\":{\"m00\":2,\"m10\":0,\"m20\":0,\"m30\":0,\"m01\":0,\"m11\":1,", json, StringComparison.Ordinal);
        Assert.Contains("\"m03\":3,\"m13\":4,\"m23\":0,\"m33\":1}", json, StringComparison.Ordinal);

        // In row-vector form the translation stands in M41 and M42, which must land in m03 and
        // m13. Keys left out, such as M13, read as zero, and IsIdentity has no effect on the
        // result.
        var earlier = Json.Deserialize<SerializedForm>("""{"blockMatrix":{"IsIdentity":false,"M11":2,"M12":0,"M22":1,"M33":1,"M41":3,"M42":4,"M44":1}}""")!;
        Assert.Equal(block.form!.blockMatrix, earlier.blockMatrix);
        Assert.Equal(default, Json.Deserialize<SerializedForm>("{}")!.blockMatrix);
    }

    [Fact]
    public void A_clone_is_a_new_block_sharing_form_and_parameters_with_its_own_unit()
    {
        var source = TwoPartBlock(level: 2);
        source.sourceRewardId = "Box";
        var clone = source.Clone();

        Assert.NotEqual(source.uuid, clone.uuid);
        Assert.Equal(36, clone.uuid!.Length);
        Assert.NotEqual(source, clone);
        // A block does not equal its own uuid given as a string.
        Assert.False(source.Equals("0b7f3c2e-8d4a-4e51-9c3b-2f6a1d9e4b70"));
        Assert.Same(source.form, clone.form);
        Assert.Same(source.parameters, clone.parameters);
        Assert.NotSame(source.unit, clone.unit);
        Assert.Equal((1, "Box", 42), (clone.serializationVersion, clone.sourceRewardId, clone.seed));

        // The unit is copied, so a level can be set on a clone directly. The parameters are
        // shared, which is why InventoryWorld.Template replaces that record instead of editing it.
        clone.unit!.level = 5;
        Assert.Equal(2, source.unit!.level);

        var units = CloneableHelper.Clone([source.unit, clone.unit]);
        Assert.Equal([2, 5], units.Select(u => u.level));
        Assert.NotSame(source.unit, units[0]);
        // A block holding nothing but the same uuid is equal and hashes alike: content plays no
        // part in equality.
        Assert.Equal(source, new SerializedBlock { uuid = source.uuid });
        Assert.Equal(source.GetHashCode(), new SerializedBlock { uuid = source.uuid }.GetHashCode());
    }

    [Fact]
    public void A_stored_grid_is_row_major()
    {
        // The single set flag has index 5 = 2 * 2 + 1, which is row 2, column 1. The grid's
        // position (1, 2) shifts neither the flag lookup nor the aabb, which starts at zero.
        var grid = new DynamicBlueprintGrid(new SerializedGrid { position = new Vector2Int(1, 2), width = 2, height = 3, flags = [false, false, false, false, false, true] });
        Assert.True(grid.GetFlag(1, 2));
        Assert.False(grid.GetFlag(0, 2));
        Assert.False(grid.GetFlag(2, 0));
        Assert.True(grid.IsOutOfBounds(-1, 0));
        Assert.Equal(("Dynamic", 6, 1, new Vector2Int(1, 2), new Rect(0, 0, 2, 3)), (grid.id, grid.count, grid.GetEnabledFlagsCount(), grid.position, grid.aabb));
    }

    /// <summary>
    /// A tier holds five stars: continuous = tier * 5 + star, with tier raised to at least 0 and
    /// star held to 0 to 4. So (-2, 7) becomes (0, 4) = 4, (3, -1) becomes (3, 0) = 15, and (1, 2)
    /// gives 7.
    /// </summary>
    [Theory]
    [InlineData(-2, 7, 4)]
    [InlineData(3, -1, 15)]
    [InlineData(1, 2, 7)]
    public void A_tier_packs_whole_tier_and_star(int tier, int star, int continuous) =>
        Assert.Equal(continuous, new Tier(tier, star).continuousTier);

    [Fact]
    public void Tier_setters_keep_the_other_half()
    {
        // 12 is tier 2, star 2. Star 9 is cut to 4, giving 2 * 5 + 4 = 14; tier 4 with star 2
        // gives 22.
        var tier = new Tier(12);
        Assert.Equal((2, 2), (tier.tier, tier.star));
        tier.star = 9;
        Assert.Equal(14, tier.continuousTier);
        tier = new Tier(12) { tier = 4 };
        Assert.Equal(22, tier.continuousTier);
        tier.continuousTier = -3;
        Assert.Equal(0, tier.continuousTier);
        tier.tier = -1;
        Assert.Equal(0, tier.continuousTier);
        // Only the setters and the two-part constructor clamp; a continuous value given to the
        // constructor is kept, even below zero.
        Assert.Equal(-5, new Tier(-5).continuousTier);
    }
}
