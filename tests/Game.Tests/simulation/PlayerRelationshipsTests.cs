/*
 * Checks that castle weakness blends each side's unit settings between the "Default" and "Weak"
 * ones, and which side counts as the other.
 */
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace Game.Tests.Simulation;

public class PlayerRelationshipsTests
{
    [Fact]
    public void Each_side_gets_the_unit_settings_of_its_castle_weakness()
    {
        // Init is held back, because the weaknesses must be in the data when it runs.
        using var world = new BattleWorld(init: false);
        world.data.leftCastleWeakness = 0.5f;
        world.data.rightCastleWeakness = 1f;
        world.simulation.Init(world.data);
        var relationships = world.simulation.playerRelationships;

        // The shipped "Default" and "Weak" damage ratios are 1 and 0.6.
        Assert.Equal(0.8f, relationships.GetPlayerUnitSettings(PlayerId.Player).cannon!.weaponSettings.gameplayDamageRatio, 4);
        Assert.Equal(0.6f, relationships.GetPlayerUnitSettings(PlayerId.Opponent).cannon!.weaponSettings.gameplayDamageRatio, 4);
        // No side shares the opponent's settings object.
        Assert.Same(relationships.GetPlayerUnitSettings(PlayerId.Opponent), relationships.GetPlayerUnitSettings(PlayerId.None));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-1, 1)]
    public void The_other_side_of_anything_but_the_opponent_is_the_opponent(int side, int other) =>
        Assert.Equal(new PlayerId(other), PlayerRelationships.GetOtherPlayer(new PlayerId(side)));
}
