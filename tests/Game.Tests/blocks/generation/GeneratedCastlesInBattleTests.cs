/*
 * Checks generated castles through the headless battle: that a fight against a shipped castle ends
 * and can be repeated, and that the text naming a generated castle is parsed strictly.
 */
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
        // One seed drives both the opponent's layout and the battle, and both castles are loaded
        // anew for each fight, so nothing carries over between runs.
        BattleResult Fight(int seed) =>
            battle.Run(battle.LoadCastle(player), battle.LoadCastle($"generated:{seed}:6"), seed, "Meadow");

        var first = Fight(11);
        Assert.NotNull(first.winner);
        Assert.True(first.steps < 30_000, "the battle did not end");
        Assert.Equal(first.ToString(), Fight(11).ToString());
        Assert.NotEqual(first.eventLogHash, Fight(12).eventLogHash);
        Assert.Equal(
            new CastleGenerator().Generate(11, 6, 0).blocks.Select(b => b.position),
            battle.LoadCastle("generated:11:6").blocks.Select(b => b.position));
    }

    /// <summary>
    /// The rejected forms are an empty seed, one that is no number, a surplus third part and a
    /// negative stage.
    /// </summary>
    [Theory]
    [InlineData("generated:")]
    [InlineData("generated:x")]
    [InlineData("generated:1:2:3")]
    [InlineData("generated:1:-2")]
    public void A_generated_castle_needs_a_whole_seed_and_stage(string spec)
    {
        using var battle = HeadlessBattle.Boot();
        Assert.Throws<ArgumentException>(() => battle.LoadCastle(spec));
    }
}
