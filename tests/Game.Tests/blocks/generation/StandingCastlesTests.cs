using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Serialization;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Tools.BattleRunner;
using Settings = DynamicBlocks.Blocks.DynamicBlockGenerator.GenerationSettings;

namespace Game.Tests.Blocks.Generation;

/// <summary>
/// Castles left alone for ten seconds, no shot fired: parts move under 0.05 while they settle, under
/// 0.02 afterwards, turn under 5 degrees, and every king is kept.
/// </summary>
public class StandingCastlesTests
{
    private const string Generated = "generated";

    /// <summary>
    /// A one-block-wide tower in column 4 of <paramref name="count"/> blocks: blocks of one kind, each a
    /// frame of a floor and two posts held to the next by hinges, and the shipped king block on top.
    /// "generated" stacks one-cell blocks of the block generator, every one with its own seed.
    /// </summary>
    private static BlueprintDataCastle Tower(HeadlessBattle battle, string kind, int count)
    {
        var managers = battle.managers;
        var cache = new BlocksCache(managers);
        var castle = new BlueprintDataCastle(managers, new SerializableCastleData(BlueprintDataCastle.CastleGridId, null, 0), cache);
        var generator = new DynamicBlockGenerator(managers);
        int seed = 0, y = 0;
        SerializedBlock Next(int i)
        {
            if (kind != Generated) return Shipped(managers, kind, i);
            while (true)
            {
                var block = generator.Generate(new Settings { playerStage = 6, seed = seed++, unitType = UnitType.Cannon })!;
                if (block.form!.grid is { width: 1, height: 1 }) return block;
            }
        }
        for (int i = 0; i < count; i++)
        {
            var block = cache.GetDynamic(i == count - 1 ? Shipped(managers, "King", i) : Next(i));
            Assert.True(castle.CanPlaceBlock(block, new Vector2Int(4, y), 0), $"block {i} does not fit at row {y}");
            castle.PlaceBlock(block, new Vector2Int(4, y), 0);
            y += block.grid!.height;
        }
        castle.PrepareToPlay();
        return castle;
    }

    /// <summary>A shipped block under a uuid of its own, so that one kind can be placed several times.</summary>
    private static SerializedBlock Shipped(Game.App.Managers.LazyManagers managers, string id, int copy)
    {
        var record = managers.configs.config.presavedBlocks.Single(b => b.id == id);
        var block = Json.Deserialize<SerializedBlock>(record.serializedData!)!;
        block.uuid = $"{block.uuid}-{copy}";
        return block;
    }

    [Theory]
    [InlineData("Wall1x1", 2)]
    [InlineData("Wall1x1", 4)]
    [InlineData("Shield", 2)]
    [InlineData("Shield", 4)]
    [InlineData(Generated, 2)]
    [InlineData(Generated, 4)]
    public void A_tower_one_block_wide_stands(string kind, int count)
    {
        using var battle = HeadlessBattle.Boot();
        var standing = StandingCheck.Measure(battle, () => Tower(battle, kind, count), seed: 1);
        Assert.True(standing.stands, $"{count - 1} × {kind} under a king: {standing}");
    }

    /// <summary>
    /// Opponents of every stage of the shipped configuration, two seeds each and two castles to a battle,
    /// each measured on its own. The thousand-seed sweep of one stage is the generated-standing
    /// benchmark (bench/results/generated-standing.csv).
    /// </summary>
    [Fact]
    public void Generated_opponents_of_every_stage_stand()
    {
        using var battle = HeadlessBattle.Boot();
        int stages = battle.managers.configs.config.opponentGenerationStates.Length;
        Assert.True(stages > 1, "the shipped configuration has opponent stages");
        var failures = new List<string>();
        for (int stage = 0; stage < stages; stage++)
        {
            // Seeds move with the stage so that the sample is not the same two castles grown larger.
            int seed = 2 * stage + 1;
            var (left, right) = StandingCheck.Measure(battle, battle.LoadCastle(Opponent(seed, stage)), battle.LoadCastle(Opponent(seed + 1, stage)), seed);
            if (!left.stands) failures.Add($"{Opponent(seed, stage)}: {left}");
            if (!right.stands) failures.Add($"{Opponent(seed + 1, stage)}: {right}");
        }
        Assert.Empty(failures);
    }

    private static string Opponent(int seed, int stage) => $"{HeadlessBattle.GeneratedPrefix}{seed}:{stage}";

    /// <summary>
    /// A column of ten walls fills the grid's height, so its roof stands above the top row: in battle
    /// the roof's parts are jointed to the top wall, and the castle stands.
    /// </summary>
    [Fact]
    public void A_roof_above_a_full_height_column_is_held_to_it_in_battle()
    {
        using var battle = HeadlessBattle.Boot();
        var managers = battle.managers;
        var cache = new BlocksCache(managers);
        BlueprintDataCastle Castle()
        {
            var castle = new BlueprintDataCastle(managers, new SerializableCastleData(BlueprintDataCastle.CastleGridId, null, 0), cache);
            for (int y = 0; y < 10; y++) castle.PlaceBlock(cache.GetDynamic(Shipped(managers, "Wall1x1", y)), new Vector2Int(4, y), 0);
            castle.PlaceBlock(cache.GetDynamic(Shipped(managers, "King", 10)), new Vector2Int(6, 0), 0);
            castle.PrepareToPlay();
            return castle;
        }
        var sample = Castle();
        var roof = sample.blocks.Cast<BlueprintDataCastle.BlockData>().Single(b => b.isAutoBlock && b.position.y == 10);
        int top = sample.GetCell(4, 9)!.firstBlock!.gameplayBlockId;

        int held = 0;
        var standing = StandingCheck.Measure(battle, () => Castle(), seed: 1, started: simulation =>
        {
            foreach (var joint in simulation.jointsSystem.entities)
            {
                var blocks = new[] { joint.firstPart?.identificator.blockId, joint.secondPart?.identificator.blockId };
                if (joint.firstPart?.playerId == PlayerId.Player && blocks.Contains(roof.gameplayBlockId) && blocks.Contains(top)) held++;
            }
        });
        Assert.True(held > 0, "the roof stands loose on the column");
        Assert.True(standing.stands, standing.ToString());
    }
}
