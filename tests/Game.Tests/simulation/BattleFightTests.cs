/*
 * Runs whole headless battles between the first two buildable shipped castles and checks that they
 * end with a winner and depend on the seed. The battles of a test share one host, booted in the
 * field and disposed after the test.
 */
using Gameplay.Blueprints;
using Tools.BattleRunner;

namespace Game.Tests.Simulation;

public sealed class BattleFightTests : IDisposable
{
    private readonly HeadlessBattle m_battle = HeadlessBattle.Boot();

    public void Dispose() => m_battle.Dispose();

    private BattleResult Fight(int seed)
    {
        var castles = m_battle.BuildableShippedCastles();
        return m_battle.Run(m_battle.LoadCastle(castles[0]), m_battle.LoadCastle(castles[1]), seed, "Meadow");
    }

    [Fact]
    public void A_whole_battle_of_two_shipped_castles_ends_with_a_winner_and_repeats_from_its_seed()
    {
        var first = Fight(1);
        Assert.NotNull(first.winner);
        Assert.True(first.steps < 30_000, "the battle did not end");
        Assert.True((first.winner == PlayerId.Player ? first.opponentKings : first.playerKings) == 0f, "the loser still has a king");

        var again = Fight(1);
        // Fails too if anything left over in the shared host from the first battle alters the
        // second.
        Assert.Equal(first.ToString(), again.ToString());

        var other = Fight(2);
        Assert.NotEqual(first.eventLogHash, other.eventLogHash);
    }
}
