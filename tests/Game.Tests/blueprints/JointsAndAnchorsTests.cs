/*
 * Exercises how joints and anchors find the parts they belong to, and how bullet blueprints fill
 * their fields. Parts are mostly unit squares, so the expected points can be worked out by hand.
 * Autoconnect looks through the parts of the block that owns the joint or anchor, so those tests
 * first build a StaticBlueprintBlock and discard it; constructing it is what links them.
 * Connect2Parts and GetConnections need no such block.
 */
using System.Numerics;
using Gameplay.Blueprints;

namespace Game.Tests.Blueprints;

public class JointsAndAnchorsTests
{
    /// <summary>
    /// Allows a distance of 0.02, because the joining points are computed from geometry and need
    /// not be exact.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_squares_side_by_side_are_joined_at_both_ends_of_their_shared_edge()
    {
        var first = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone");
        // The second square covers x from 1 to 2, so the shared edge runs from (1, 0) to (1, 1).
        var second = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { localPosition = new Vector2(1, 0) };
        var joint = new BlueprintBlocksJoint();

        joint.Connect2Parts(first, second);

        // Sorted so that the test does not depend on the order in which the two ends are found.
        var points = joint.GetConnections().Select(c => c.positionInFirstPart).OrderBy(p => p.Y).ToList();
        Assert.Equal(2, points.Count);
        AssertClose(new Vector2(1, 0), points[0]);
        AssertClose(new Vector2(1, 1), points[1]);
        Assert.All(joint.GetConnections(), c =>
        {
            Assert.Same(first, c.firstPart);
            Assert.Same(second, c.secondPart);
            // Connect2Parts is given parts only, so neither side of the connection carries a block
            // id.
            Assert.Null(c.firstBlockId);
            Assert.Null(c.secondBlockId);
        });
    }

    [Fact]
    public void Connection_points_are_in_the_first_parts_own_coordinates()
    {
        // The squares meet along y = 4, from (5, 4) to (6, 4). Subtracting the first part's
        // position (5, 3) gives the expected (0, 1) and (1, 1).
        var first = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { localPosition = new Vector2(5, 3) };
        var second = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { localPosition = new Vector2(5, 4) };
        var joint = new BlueprintBlocksJoint();
        joint.Connect2Parts(first, second);

        var points = joint.GetConnections().Select(c => c.positionInFirstPart).OrderBy(p => p.X).ToList();
        AssertClose(new Vector2(0, 1), points[0]);
        AssertClose(new Vector2(1, 1), points[1]);
    }

    [Fact]
    public void Parts_farther_apart_than_twice_the_radius_are_not_joined()
    {
        // The gap between the squares is 0.25. The default radius leaves them apart, while 0.2
        // reaches across because twice 0.2 is 0.4. The same joint is reused, so an earlier empty
        // result must not block a later connection.
        var first = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone");
        var second = new BlueprintPart(BlueprintShapes.Square(1.25f, 0), "Stone");
        var joint = new BlueprintBlocksJoint();
        joint.Connect2Parts(first, second);
        Assert.Empty(joint.GetConnections());

        joint.autoConnectRadius = 0.2f;
        joint.Connect2Parts(first, second);
        Assert.Equal(2, joint.GetConnections().Count());
    }

    [Fact]
    public void Autoconnect_joins_each_pair_of_the_parts_near_the_joint()
    {
        var a = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone");
        var b = new BlueprintPart(BlueprintShapes.Square(1, 0), "Stone");
        var far = new BlueprintPart(BlueprintShapes.Square(5, 0), "Stone");
        // The joint sits in the middle of the edge shared by a and b, while the nearest side of
        // the third square is 4 units away.
        var joint = new BlueprintBlocksJoint { localPosition = new Vector2(1, 0.5f) };
        _ = new StaticBlueprintBlock("b", new BlueprintGrid(), [a, b, far], [joint]);
        // Plants a connection that Autoconnect has to throw away: the expected count of 2 is the
        // two ends of the a and b edge, with nothing left from this one.
        joint.AddConnection(far, a, Vector2.Zero);

        joint.Autoconnect();

        Assert.Equal(2, joint.connections.Count);
        Assert.All(joint.connections, c => Assert.Equal((a, b), ((BlueprintPart)c.firstPart!, (BlueprintPart)c.secondPart!)));
    }

    [Fact]
    public void A_parts_joint_joins_every_pair_at_its_own_position()
    {
        // Three unit squares in a row, at x = 0, 1 and 2. The last two touch the joint's x, but
        // this kind of joint pairs whatever is in connectedParts without testing distance.
        var parts = Enumerable.Range(0, 3).Select(i => new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { localPosition = new Vector2(i, 0) }).ToArray();
        var joint = new BlueprintPartsJoint { localPosition = new Vector2(1, 0.5f) };
        joint.connectedParts.AddRange(parts);

        var connections = joint.GetConnections().ToList();

        // Pairs come in list order with the earlier part first, so three parts give three pairs
        // and none is repeated in reverse.
        Assert.Equal([(0, 1), (0, 2), (1, 2)], connections.Select(c => (Array.IndexOf(parts, c.firstPart), Array.IndexOf(parts, c.secondPart))));
        // The joint's position is re-expressed in the first part of each pair. For the pair (1, 2)
        // that is (1, 0.5) minus (1, 0), giving (0, 0.5).
        Assert.Equal([new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f)], connections.Select(c => c.positionInFirstPart));
        using var enumerator = joint.GetConnections().GetEnumerator();
        // The sequence cannot be rewound; to walk it again, call GetConnections again.
        Assert.Throws<NotSupportedException>(enumerator.Reset);
    }

    [Fact]
    public void A_parts_joint_autoconnects_to_the_parts_containing_it()
    {
        var a = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone");
        var b = new BlueprintPart(BlueprintShapes.Square(0.5f, 0), "Stone");
        var c = new BlueprintPart(BlueprintShapes.Square(3, 0), "Stone");
        // The point (0.75, 0.5) lies inside a, which spans x 0 to 1, and inside b, which spans 0.5
        // to 1.5, but well short of c at 3.
        var joint = new BlueprintPartsJoint { localPosition = new Vector2(0.75f, 0.5f), jointType = JointType.Fixed };
        _ = new StaticBlueprintBlock("b", new BlueprintGrid(), [a, b, c], [joint]);

        joint.Autoconnect();

        Assert.Equal([a, b], joint.connectedParts);
        // The icon name follows jointType, so changing the type changes the gizmo.
        Assert.Equal("FixedJoint", joint.gizmoIcon);
    }

    /// <summary>
    /// The cell's two diagonals split it into four triangles, numbered 0 right, 1 bottom, 2 left
    /// and 3 top. The two diagonal rows pin down which side wins a tie.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.5f, 0)]
    [InlineData(0.5f, 0.1f, 1)]
    [InlineData(0.1f, 0.5f, 2)]
    [InlineData(0.5f, 0.9f, 3)]
    [InlineData(0.25f, 0.25f, 2)] // on the diagonal x = y, below the other diagonal: left
    [InlineData(0.75f, 0.75f, 3)] // on the diagonal x = y, above the other diagonal: top
    [InlineData(3.25f, -1.9f, 1)] // in-cell (0.25, 0.1)
    public void An_anchor_faces_the_cell_side_it_lies_toward(float x, float y, int rotation)
    {
        var anchor = new BlueprintAnchor { localPosition = new Vector2(x, y) };
        Assert.Equal(rotation, anchor.GetRotation());
        // The cell position is the distance from the floor, not from zero: -1.9 lies 0.1 above -2,
        // so (3.25, -1.9) becomes (0.25, 0.1). The result stays below 1, so a point belongs to one
        // cell only.
        var inCell = anchor.GetInCellPosition();
        Assert.InRange(inCell.X, 0f, 0.9999f);
        Assert.InRange(inCell.Y, 0f, 0.9999f);
    }

    [Fact]
    public void An_anchor_without_a_part_is_placed_at_the_identity_and_one_inside_two_parts_takes_the_later()
    {
        // With no part found, the placed result is still usable: a null blueprint, the identity
        // matrix and -1 as block id.
        var lone = new BlueprintAnchor().connectedPart;
        Assert.Null(lone.blueprint);
        Assert.Equal((Matrix4x4.Identity, -1), (lone.matrix, lone.blockId));

        var first = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone");
        var second = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { localPosition = new Vector2(0.5f, 0) };
        // Both squares contain this point, since they cover x 0 to 1 and 0.5 to 1.5. The one later
        // in the block's list wins, so reordering parts can move an anchor to another part.
        var anchor = new BlueprintAnchor { localPosition = new Vector2(0.75f, 0.5f) };
        _ = new StaticBlueprintBlock("b", new BlueprintGrid(), [first, second], [], [anchor]);
        anchor.Autoconnect();

        Assert.Same(second, anchor.connectedPart.blueprint);
        Assert.Equal(Matrix4x4.CreateTranslation(0.5f, 0, 0), anchor.connectedPart.matrix);
        // In-cell (0.75, 0.5) lies in the right-hand triangle. The gizmo name carries no file
        // extension here.
        Assert.Equal("AnchorRight", anchor.gizmoIcon);
    }

    [Fact]
    public void A_connection_keeps_only_authored_parts()
    {
        // The properties accept the interface but hold only a BlueprintPart; another
        // implementation reads back as null instead of throwing.
        var connection = new ComponentJointConnection { firstPart = new BlueprintPart(), secondPart = new TestPart() };
        Assert.NotNull(connection.firstPart);
        Assert.Null(connection.secondPart);
    }

    /// <summary>
    /// Implements the interface without being a BlueprintPart, which is all the test above needs;
    /// its members return fillers.
    /// </summary>
    private sealed class TestPart : IBlueprintPart
    {
        public Shapes.Shape shape => Shapes.Shape.CreateEmpty();
        public CastlePartMaterialId materialId => default;
        public CastlePartMaterial material => new("x");
        public InitialMatrices initialMatrices => null!;
        public float? durability => null;
        public IPartPrecalculatedMeshesData? precalculatedMeshesData => null;
        public DynamicBlocks.Serialization.SerializedPart Serialize() => new();
    }
}

public class BlueprintBulletTests
{
    [Fact]
    public void A_mortar_bullet_explodes_and_cuts_no_slices_and_a_cannon_bullet_cuts_until_made_a_ghost()
    {
        // After the type come damage, the ultimate flag, gravity scale, radius ratio, the minimum
        // and maximum damage ratios, and scale. Several neighbours are floats, so swapped
        // arguments would still compile; the distinct values here expose that.
        var mortar = BlueprintBullet.MortarBullet(UnitType.Mortar, 12f, true, 0.5f, 2f, 0.1f, 0.9f, 1.5f);
        Assert.Equal((true, 0f, 2f, 1.5f, true, UnitType.Mortar), (mortar.hasExplosion, mortar.slicesCountRatio, mortar.radiusRatio, mortar.scale, mortar.isUltimate, mortar.weaponType));
        Assert.Equal((12f, 0.5f, 0.1f, 0.9f), (mortar.initialDamage, mortar.gravityScale, mortar.minNormalizedInvertedDamageRatio, mortar.maxNormalizedDamageRatio));

        // Unlike the mortar factory, this one takes a slice ratio (3) before the radius ratio
        // (0.5).
        var cannon = BlueprintBullet.CannonBullet(UnitType.GhostCannon, 5f, false, 1f, 3f, 0.5f, 0.2f, 0.8f, 1f);
        Assert.Equal((false, false, 0f, 3f, 0.5f), (cannon.hasExplosion, cannon.isGhost, cannon.ghostCooldown, cannon.slicesCountRatio, cannon.radiusRatio));
        cannon.isGhost = true;
        cannon.ghostCooldown = 0.4f;
        // Ghost state is set on the class and read through the interface, so both must share the
        // same storage.
        IBlueprintBullet view = cannon;
        Assert.Equal((true, 0.4f), (view.isGhost, view.ghostCooldown));
    }
}
