/*
 * Tests whole castles made by CastleGenerator, both for opponents through Generate and for the
 * player through GenerateForPlayer. Most tests open an InventoryWorld first, which supplies the
 * profile and block templates, then generate from fixed seeds and inspect the blocks, joints and
 * counts of the result. The king fallback is tested in a HeadlessBattle instead, since it changes
 * the configuration and then fights with the castle. Opponents come out with one basement, player
 * castles with none, and a player castle without a usable king is empty.
 */
using DynamicBlocks.Generation;
using DynamicBlocks.Serialization;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Tools.BattleRunner;

namespace Game.Tests.Blocks.Generation;

public class CastleGeneratorTests
{
    /// <summary>
    /// Reduces a castle to comparable text: position, rotation, king count and grid size of its
    /// blocks. Ids are left out because two runs of one seed give different ones, and automatic
    /// blocks are skipped.
    /// </summary>
    private static List<string> Layout(BlueprintDataCastle castle) => castle.blocks
        .Cast<BlueprintDataCastle.BlockData>()
        .Where(b => !b.isAutoBlock)
        .Select(b => $"{b.position} r{b.rotation} {b.block.GetUnitsCount(UnitType.King)} {b.block.grid!.width}x{b.block.grid.height}")
        .ToList();

    [Fact]
    public void The_same_seed_gives_the_same_castle_under_new_uuids()
    {
        using var world = new InventoryWorld();
        var a = new CastleGenerator().Generate(1234, 5, 0);
        var b = new CastleGenerator().Generate(1234, 5, 0);
        Assert.Equal(Layout(a), Layout(b));
        Assert.True(Layout(a).Count >= 2);
        // The ids must be disjoint although the layouts match, so two copies of one opponent can
        // be told apart by block.
        Assert.Empty(a.dynamicBlocks.Select(x => x.id).Intersect(b.dynamicBlocks.Select(x => x.id)));
        Assert.NotEqual(Layout(a), Layout(new CastleGenerator().Generate(1235, 5, 0)));
    }

    [Fact]
    public void Across_a_thousand_seeds_every_opponent_is_sound_prepared_and_has_a_king()
    {
        using var world = new InventoryWorld();
        var failures = new List<string>();
        for (int seed = 0; seed < 1000; seed++)
        {
            // The stage runs through 0 to 11 and the last argument through -1, 0 and 1, so the
            // seeds cover different stages as well as different layouts.
            var castle = new CastleGenerator().Generate(seed * 7919, seed % 12, seed % 3 - 1);
            castle.CheckIncorrectCells(out bool collisions, out bool outOfBounds, out int kings, out _, out int sound);
            bool unturned = castle.blocks.All(b => b.rotation == 0);
            // Failures are collected rather than asserted at once, so a single run names each seed
            // that breaks a rule. Soundness is a count of blocks and has to equal the number of
            // blocks in the castle.
            if (collisions || outOfBounds || kings < 1 || sound != castle.blocks.Count() || !unturned
                || castle.basementsCount != 1 || castle.serializableCastleData.seed != 0)
                failures.Add($"seed {seed * 7919}: collisions {collisions}, out {outOfBounds}, kings {kings}, sound {sound}, unturned {unturned}");
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// Configurations under which no attempt gives a king: every stage draws no king, or a king is
    /// never made. The opponent still gets a king, and it is there in battle.
    /// </summary>
    [Theory]
    [InlineData("no king drawn")]
    [InlineData("no king made")]
    public void An_opponent_has_a_king_whatever_the_configuration(string how)
    {
        using var battle = HeadlessBattle.Boot();
        // The live configuration is altered before LoadCastle, because the opponent is generated
        // during that call from its seed 5 and stage 3.
        var config = battle.managers.configs.config;
        if (how == "no king drawn")
            foreach (var state in config.opponentGenerationStates) state.kingsCount = [0];
        else
            config.units.Single(u => u.id == "King").chancePerStage = [0f];

        var castle = battle.LoadCastle($"{HeadlessBattle.GeneratedPrefix}5:3");
        Assert.Equal(1, castle.GetUnitsCount(UnitType.King));
        castle.CheckIncorrectCells(out bool collisions, out bool outOfBounds, out int kings, out _, out _);
        Assert.False(collisions || outOfBounds);
        Assert.Equal(1, kings);

        // A hundred steps are enough here: the point is that the king exists once the battle runs,
        // not who wins.
        var result = battle.Run(battle.LoadCastle("Castle1"), castle, 1, "Meadow", maxSteps: 100);
        Assert.True(result.opponentKings > 0f, result.ToString());
    }

    [Fact]
    public void Every_two_blocks_of_a_generated_castle_that_share_an_edge_are_joined()
    {
        using var world = new InventoryWorld();
        for (int seed = 0; seed < 40; seed++)
        {
            // Joints are turned into pairs of block ids with the smaller first, so the order of a
            // connection's two sides does not matter. A side without a block becomes -1 and sorts
            // to the front.
            var castle = new CastleGenerator().Generate(seed, seed % 12, 0);
            var joined = castle.anchorJoints.SelectMany(j => j.GetConnections())
                .Select(c => (Math.Min(c.firstBlockId ?? -1, c.secondBlockId ?? -1), Math.Max(c.firstBlockId ?? -1, c.secondBlockId ?? -1)))
                .ToHashSet();
            // Roofs and merlons are held from below only.
            int Id(int x, int y) => castle.GetCell(x, y)?.firstBlock is { isAutoBlock: false } block ? block.gameplayBlockId : -1;
            for (int x = 0; x < 10; x++)
                for (int y = 0; y < 10; y++)
                    foreach (var (nx, ny) in new[] { (x + 1, y), (x, y + 1) })
                    {
                        int a = Id(x, y), b = Id(nx, ny);
                        if (a >= 0 && b >= 0 && a != b) Assert.Contains((Math.Min(a, b), Math.Max(a, b)), joined);
                    }
            // At least one joint must have a side that belongs to no block.
            Assert.Contains(joined, pair => pair.Item1 == -1);
        }
    }

    [Fact]
    public void The_players_castle_keeps_to_the_kings_capacity_and_is_not_prepared()
    {
        using var world = new InventoryWorld();
        var offered = new List<SerializedBlock>
        {
            world.Template("King", level: 2), world.Template("King", level: 1), world.Template("King", level: 3),
            world.Template("Cannon", level: 1), world.Template("Shield", level: 1),
        };

        // The capacity is read from the profile, so it is set before each call. Three kings are
        // offered, yet a capacity of 1 lets one in.
        world.profile.castle.kingsCapacity = 1;
        var castle = new CastleGenerator().GenerateForPlayer(offered, 5);
        Assert.Equal(1, castle.GetUnitsCount(UnitType.King));
        Assert.Equal(0, castle.basementsCount);
        Assert.Equal(0, castle.serializableCastleData.seed);

        world.profile.castle.kingsCapacity = 0;
        Assert.False(new CastleGenerator().GenerateForPlayer(offered, 5).hasBlocks);
        Assert.False(new CastleGenerator().GenerateForPlayer([], 5).hasBlocks);
        world.profile.castle.kingsCapacity = 3;
        // Skipping three leaves the cannon and the shield. Without a king the castle stays empty,
        // whatever the capacity.
        Assert.False(new CastleGenerator().GenerateForPlayer(offered.Skip(3), 5).hasBlocks);
    }

    [Fact]
    public void A_castle_whose_first_block_cannot_stand_is_made_again_from_the_next_seed()
    {
        using var world = new InventoryWorld();
        world.profile.castle.kingsCapacity = 1;
        var floating = world.Template("King", level: 1);
        var grid = floating.form!.grid!;
        // The form is rebuilt with its other values carried over, so the floating king differs
        // from the template in its grid alone. The flags start with the bottom row: the lower cell
        // is empty and the upper one filled, so nothing touches the ground.
        floating.form = new SerializedForm
        {
            id = floating.form.id,
            blockMatrix = floating.form.blockMatrix,
            parts = floating.form.parts,
            joints = floating.form.joints,
            anchors = floating.form.anchors,
            unitPlacement = floating.form.unitPlacement,
            grid = new SerializedGrid { width = grid.width, height = 2, flags = [false, true] },
        };
        var standing = world.Template("King", level: 1);

        // With a capacity of 1 either king may be drawn. Where the floating one comes up the
        // attempt yields no castle, so finding the standing king for all twelve seeds shows that
        // generation tries again.
        for (int seed = 0; seed < 12; seed++)
        {
            var castle = new CastleGenerator().GenerateForPlayer([floating, standing], seed);
            Assert.Equal(standing.uuid, Assert.Single(castle.dynamicBlocks).id);
        }
    }
}
