/*
 * Tests the small value types that say who owns a game element and where it stands. PlayerId gives
 * each side its layers and facing, Identificator adds a group and a block to a side, and
 * IdentificatorMask filters identificators. Placed pairs a blueprint with a matrix and block id,
 * and can change the blueprint's static type without losing either.
 */
using System.Numerics;
using Engine.Objects;
using Gameplay.Blueprints;

namespace Game.Tests.Blueprints;

public class SidesAndIdentitiesTests
{
    /// <summary>
    /// Side 0 has its own set of layers. Ids 1, -1 and 7 share the other set, so an unknown side
    /// behaves like the opponent here. For side 0, 1 &lt;&lt; 25 is 0x2000000 and 1 &lt;&lt; 23 is
    /// 0x800000, which add up to 0x2800000; unit layer 29 adds 0x20000000.
    /// </summary>
    [Theory]
    [InlineData(0, 25, 23, 27, 29, 31, 0x2800000, 0x22800000, 1)]
    [InlineData(1, 24, 22, 26, 28, 30, 0x1400000, 0x11400000, -1)]
    [InlineData(-1, 24, 22, 26, 28, 30, 0x1400000, 0x11400000, -1)]
    [InlineData(7, 24, 22, 26, 28, 30, 0x1400000, 0x11400000, -1)]
    public void Sides_own_their_layers_masks_and_facing(int id, int main, int secondary, int shield, int unit, int bullet, int parts, int destroyable, int direction)
    {
        var side = new PlayerId(id);
        Assert.Equal((main, secondary, shield, unit, bullet), (side.partMainLayer, side.partSecondaryLayer, side.shieldLayer, side.unitLayer, side.bulletLayer));
        Assert.Equal(parts, side.partsLayerMask);
        Assert.Equal(destroyable, side.destroyableLayerMask);
        Assert.Equal(direction, side.defaultDirection);
        // The masks are made of the layers they name.
        Assert.Equal((1 << main) | (1 << secondary), side.partsLayerMask);
        Assert.Equal(side.partsLayerMask | (1 << unit), side.destroyableLayerMask);
    }

    [Fact]
    public void Sides_compare_by_id_print_their_id_and_list_the_two_players()
    {
        Assert.Equal(new PlayerId(1), PlayerId.Opponent);
        Assert.True(new PlayerId(-1) == PlayerId.None);
        Assert.NotEqual(PlayerId.Player, PlayerId.None);
        Assert.Equal(["Player0", "Player1", "Player-1"], new[] { PlayerId.Player, PlayerId.Opponent, PlayerId.None }.Select(p => p.ToString()));

        var players = PlayerId.players;
        Assert.Equal([PlayerId.Player, PlayerId.Opponent], players.ToArray());
        // Enumerated a second time on purpose: the sequence must start over, not come back empty.
        Assert.Equal([PlayerId.Player, PlayerId.Opponent], players.ToArray());
        using var enumerator = players.GetEnumerator();
        Assert.Throws<NotSupportedException>(enumerator.Reset);
    }

    [Fact]
    public void Identities_are_copied_with_one_field_changed()
    {
        // Group and block default to -1, meaning none, when the constructor is not given them.
        Assert.Equal(new Identificator(PlayerId.None, -1, -1), Identificator.None);
        Assert.Equal(new Identificator(PlayerId.Player, -1, -1), new Identificator(PlayerId.Player));
        Assert.Equal(new Identificator(PlayerId.Player, 4, -1), new Identificator(PlayerId.Player, 4));

        var id = new Identificator(PlayerId.Player, 3, 7);
        // SetPlayer returns a changed copy in spite of its name. The original id still holds
        // Player, as the next line relies on.
        Assert.Equal(new Identificator(PlayerId.Opponent, 3, 7), id.SetPlayer(PlayerId.Opponent));
        Assert.Equal(new Identificator(PlayerId.Player, 3, 9), id.InBlock(9));
    }

    /// <summary>
    /// A field left out of a mask matches any value. Block id -1 is not such a wildcard: a mask
    /// that holds it accepts only identificators outside a block, so block 0 is refused. When
    /// several fields are held, all must match.
    /// </summary>
    public static TheoryData<IdentificatorMask, Identificator, bool> MaskCases => new()
    {
        { new IdentificatorMask(), new Identificator(PlayerId.None, -1, -1), true },
        { new IdentificatorMask(groupId: 3), new Identificator(PlayerId.Player, 3, 7), true },
        { new IdentificatorMask(groupId: 3), new Identificator(PlayerId.Opponent, 3, -1), true },
        { new IdentificatorMask(groupId: 3), new Identificator(PlayerId.Player, 4, 7), false },
        { new IdentificatorMask(blockId: -1), new Identificator(PlayerId.Player, 3, -1), true },
        { new IdentificatorMask(blockId: -1), new Identificator(PlayerId.Player, 3, 0), false },
        { new IdentificatorMask(PlayerId.Opponent), new Identificator(PlayerId.Opponent, 1, 2), true },
        { new IdentificatorMask(PlayerId.Opponent), new Identificator(PlayerId.Player, 1, 2), false },
        { new IdentificatorMask(PlayerId.Player, 1, 2), new Identificator(PlayerId.Player, 1, 2), true },
        { new IdentificatorMask(PlayerId.Player, 1, 2), new Identificator(PlayerId.Player, 1, 3), false },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void A_mask_matches_on_the_fields_it_holds(IdentificatorMask mask, Identificator identificator, bool suitable) =>
        Assert.Equal(suitable, mask.IsSuitable(identificator));

    /// <summary>
    /// Usable both as a unit and as a weapon, so casting between the two views succeeds.
    /// </summary>
    private sealed class Weapon : IBlueprintWeapon
    {
        public UnitType unitType => UnitType.Cannon;
        public float damage => 5;
    }

    /// <summary>
    /// A unit that is no weapon, for the cast that finds nothing.
    /// </summary>
    private sealed class King : IBlueprintUnit
    {
        public UnitType unitType => UnitType.King;
    }

    /// <summary>
    /// A component that is not a unit, so creating a placed unit from it must fail.
    /// </summary>
    private sealed class Plain : Component
    {
    }

    private sealed class AuthoredUnit : Component, IBlueprintUnit
    {
        public UnitType unitType => UnitType.Shield;
    }

    [Fact]
    public void Placed_elements_cast_to_other_views_keeping_their_place()
    {
        var matrix = Matrix4x4.CreateTranslation(2, 3, 0);
        // Starts from the wider unit view and narrows to the weapon view, carrying matrix and
        // block id along.
        var weapon = new Placed<IBlueprintUnit>(new Weapon(), matrix, 4).Cast<IBlueprintWeapon>();
        Assert.Equal(5, weapon.blueprint!.damage);
        Assert.Equal((matrix, 4), (weapon.matrix, weapon.blockId));

        var notWeapon = new Placed<IBlueprintUnit>(new King(), matrix, 6).Cast<IBlueprintWeapon>();
        // A failed cast gives a null blueprint instead of throwing, so callers have to check it.
        // The place is kept even then.
        Assert.Null(notWeapon.blueprint);
        Assert.Equal((matrix, 6), (notWeapon.matrix, notWeapon.blockId));

        // Without a matrix the element stands at the identity; the 1 is the block id.
        Assert.Equal(Matrix4x4.Identity, new Placed<IBlueprintUnit>(new King(), 1).matrix);
    }

    [Fact]
    public void Placed_from_an_authored_component_stands_where_its_object_stands()
    {
        new Engine.Loop.GameLoop();
        var parent = new GameObject("Block");
        parent.Transform.LocalPosition = new Vector2(1, 0);
        var unit = new GameObject("Unit", parent.Transform).AddComponent<AuthoredUnit>();
        unit.Transform.LocalPosition = new Vector2(0, 2);

        // The position is read at this call, after both transforms are set. The matrix is the
        // world one: parent (1, 0) plus local (0, 2) puts the origin at (1, 2).
        var placed = Placed<IBlueprintUnit>.Create(unit, 3);
        Assert.Same(unit, placed.blueprint);
        Assert.Equal(new Vector2(1, 2), MatrixHelper.MultiplyPoint(placed.matrix, Vector2.Zero));
        Assert.Equal(3, placed.blockId);

        var plain = new GameObject("Plain").AddComponent<Plain>();
        // Create is stricter than Cast: a component of the wrong type throws, and so does null.
        Assert.Throws<InvalidCastException>(() => Placed<IBlueprintUnit>.Create(plain, 0));
        Assert.Throws<ArgumentNullException>(() => Placed<IBlueprintUnit>.Create(null!, 0));
    }
}
