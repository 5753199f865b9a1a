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
/// Castles left alone for ten seconds, no shot fired, each against its mirror image: parts move under
/// 0.05 while they settle, under 0.01 afterwards, turn under 5 degrees, and every king is kept.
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
    /// Opponents of stage 6 that stand with room to spare; the generated-standing benchmark measures a
    /// thousand seeds, of which about a fifth still creep a little past 0.01 in the last five seconds.
    /// </summary>
    private static readonly int[] s_standingSeeds =
        [1, 2, 3, 5, 9, 11, 13, 18, 21, 22, 24, 25, 27, 30, 32, 33, 39, 40, 44, 45, 47, 49, 51, 52, 53, 54, 55, 56, 57, 60, 61, 62, 63, 64, 66, 67, 69, 70, 71, 72];

    [Fact]
    public void Generated_opponents_stand_against_their_mirror_images()
    {
        using var battle = HeadlessBattle.Boot();
        var failures = new List<string>();
        foreach (int seed in s_standingSeeds)
        {
            string id = $"{HeadlessBattle.GeneratedPrefix}{seed}:6";
            var standing = StandingCheck.Measure(battle, () => battle.LoadCastle(id), seed);
            if (!standing.stands) failures.Add($"{id}: {standing}");
        }
        Assert.Empty(failures);
    }
}
