/*
 * Plays one battle twice with the same castles and seed, first headless and then with a view
 * attached through the run's hooks, and compares the two results as text. The view is built before
 * the simulation starts and updated after each step, so drawing that disturbed the simulation
 * would show up as a different result.
 */
using Game.Battle.View;
using Tools.BattleRunner;

namespace Game.Tests.Battle.View;

public sealed class DrawnBattleTests : IDisposable
{
    private readonly HeadlessBattle m_battle = HeadlessBattle.Boot();

    public void Dispose() => m_battle.Dispose();

    [Fact]
    public void A_battle_drawn_by_the_view_plays_exactly_as_the_headless_one()
    {
        var castles = m_battle.BuildableShippedCastles();
        // The shortest whole battle of the two largest castles.
        const int seed = 3;
        var headless = m_battle.Run(m_battle.LoadCastle(castles[0]), m_battle.LoadCastle(castles[1]), seed, "Meadow");

        GameplayView? view = null;
        int shards = 0, effects = 0;
        var drawn = m_battle.Run(m_battle.LoadCastle(castles[0]), m_battle.LoadCastle(castles[1]), seed, "Meadow",
            beforeInit: (data, simulation) =>
            {
                view = BattleViewTemplates.Instantiate();
                view.Init(data, simulation);
            },
            afterStep: _ =>
            {
                view!.CustomUpdate(HeadlessBattle.FixedStep);
                // Shards and effects can vanish again before the battle ends, so the peaks are
                // kept. The check on them below rules out a match won by a view that drew nothing.
                shards = Math.Max(shards, view.shardsView!.entities.Count);
                effects = Math.Max(effects, view.effectsView!.entities.Count);
            });

        Assert.Equal(headless.ToString(), drawn.ToString());
        Assert.True(shards > 0 && effects > 0, $"the battle showed {shards} shards and {effects} effects at most");
    }
}
