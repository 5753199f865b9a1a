using DynamicBlocks.Generation;
using Gameplay.Blueprints;
using Tools.BattleRunner;

namespace Game.Tests.Blocks.Generation;

public class GeneratedCastlesInBattleTests
{
    [Fact]
    public void A_generated_opponent_fights_a_shipped_castle_to_the_end_and_repeats_from_its_seeds()
    {
        using var battle = HeadlessBattle.Boot();
        var player = battle.BuildableShippedCastles()[0];
        BattleResult Fight(int seed) =>
            battle.Run(battle.LoadCastle(player), new CastleGenerator().Generate(seed, 6, 0), seed, "Meadow");

        var first = Fight(11);
        Assert.NotNull(first.winner);
        Assert.True(first.steps < 30_000, "the battle did not end");
        Assert.Equal(first.ToString(), Fight(11).ToString());
        Assert.NotEqual(first.eventLogHash, Fight(12).eventLogHash);
    }
}
